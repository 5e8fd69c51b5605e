/*
 * Builds the world that the family tests run in: baked ground, managers, family content, spawners
 * and, unless refused, the wolf. The constructor's order matters, since the caller's callback runs
 * after the content is filled in and before any spawner exists. Tests then call Settle to get past
 * the spawn teleport and StartFight to put the wolf in combat. Disposing the rig disposes the
 * host.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// A flat 40 m navigation square with the managers and spawners the family reads, the game's family
/// content over a 100-health wolf archetype, and the wolf; members come from the game's template.
/// </summary>
internal sealed class FamilyRig : IDisposable
{
    public static readonly Vector3 WolfStart = new(20f, 0f, 20f);

    private readonly HeadlessHost host = new();

    public FamilyRig(bool withPlayer = true, Action<FamilyManager>? configure = null, float farHeight = float.NaN, float size = 40f)
    {
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.Seed(27);
        // NaN stands for "no far side" and needs IsNaN, as it never equals itself. With a real
        // height the gap world is baked and the size is not used.
        if (float.IsNaN(farHeight))
        {
            CreatureWorld.Bake(new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) }, size);
        }
        else
        {
            CreatureWorld.BakeGapWithLink(farHeight);
        }

        Players = CombatRig.Manager<PlayerManager>();
        Creatures = CombatRig.Manager<NPCManager>();
        CombatRig.Manager<EnemyManager>();
        CombatRig.Manager<AllyManager>();
        Family = CombatRig.Manager<FamilyManager>();
        var wolf = new FighterArchetype(CreatureCatalogue.StrangerWolf) { healthMax = 100f, attackPower = 10f, critChance = 7f };
        Creatures.Archetypes.Add(wolf);
        Creatures.IdToArchetype[wolf.Id] = wolf;
        FamilyCatalogue.Populate(Family);
        // Evens out the schemes, so that each member has the archetype's 100 health, attacks and
        // can be hit. A callback can still override this, as it runs later.
        for (FamilyMemberScheme.Id id = FamilyMemberScheme.Id.ChildStartStage; id <= FamilyMemberScheme.Id.Spouse; id++)
        {
            FamilyMemberScheme scheme = Family.GetScheme(id)!;
            scheme.healthMaxMult = 1f;
            scheme.canAttack = true;
            scheme.canBeTarget = true;
        }

        configure?.Invoke(Family);
        CombatRig.Singleton<EnemySpawner>();
        CombatRig.Singleton<AllySpawner>();
        if (withPlayer)
        {
            SpawnPlayer();
        }

        Spawner = new GameObject("FamilySpawner").AddComponent<FamilySpawner>();
        // The template has to be set before the spawner is initialized.
        Spawner.spouseTemplate = FamilyMemberTemplate.Create();
        Spawner.InitializeSingleton();
    }

    public HeadlessHost Host => host;

    public PlayerManager Players { get; }

    public NPCManager Creatures { get; }

    public FamilyManager Family { get; }

    public FamilySpawner Spawner { get; }

    public Player? Player { get; private set; }

    public FamilyMember Spouse => Spawner.SpawnedSpouse!;

    public Player SpawnPlayer()
    {
        Player = CombatRig.Player(WolfStart);
        return Player;
    }

    /// <summary>Steps until every member has been placed and follows.</summary>
    public void Settle()
    {
        // Fails the test if 5 s are not enough. With no members spawned the condition holds at
        // once.
        Assert.True(host.StepUntil(() => Spawner.SpawnedFamily.All(m => m.StateController!.CurStateId == FamilyMemberState.Id.Follow), 5f));
    }

    /// <summary>A living enemy squad in its fight, and the wolf in combat with it.</summary>
    public Squad StartFight()
    {
        var squad = new Squad();
        CombatRig.Creature("Boar", squad, WolfStart + new Vector3(8f, 0f, 0f));
        CombatRig.SetInCombat(squad, true);
        // Refreshed by hand, so the wolf counts as fighting without a frame having been stepped.
        Player!.DamageDealer!.UpdateInCombatState();
        Assert.True(Player.DamageDealer.IsInCombat);
        return squad;
    }

    public void Dispose() => host.Dispose();
}
