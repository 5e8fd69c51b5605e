/*
 * Times one frame of a three-member family fighting six boars beside the wolf. Setup takes the
 * floor, wolf, boars and singletons from the shared static helpers of the plain fight, adds the
 * family, and runs 600 frames through the benchmark method itself, so the warm-up follows the same
 * path as the measurement. It then throws unless everyone is in the fight and the newborn's demand
 * is running. The host advances the world, while the squad's combat state is advanced separately
 * by hand.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The family in the wolf's fight: the spouse and a middle-stage cub strike boars of a squad of
/// six around the wolf, and a newborn cub that cannot attack watches the wolf's attacker, growls,
/// and runs a demand whose time ticks while it grows on its own; the wolf's pack feeder tests its
/// buttons every frame. The whole frame, with the target distribution and the squad's fight. Nobody
/// falls: every health is too large for the blows.
/// </summary>
[MemoryDiagnoser]
public class FamilyFightBenchmarks
{
    private const int SquadSize = 6;

    private HeadlessHost? host;
    private SquadCombatState state = null!;
    private FamilySpawner spawner = null!;
    private FamilyMember cub = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(27);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager players = PlayerTuning.AddPlayerManager(root);
        // Huge health without regeneration keeps the fighters standing while each blow still
        // leaves its mark.
        players.healthMaximum.StartValue = 1e6f;
        players.healthRegen.StartValue = 0f;
        players.level = 1;
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        creatures.healthRegen = 0f;
        CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatures, new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>());
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        FamilyManager family = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        FamilyCatalogue.Populate(family);
        family.familyHealthBonusPerc.StartValue = 1e7f;
        // The order counts: the newborn is recorded last because the cub is later picked as the
        // last spawned child. With the spouse from the template, two records give the three
        // members that are checked.
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildMidStage });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage });
        FightBenchmarks.Singleton<EnemySpawner>();
        FightBenchmarks.Singleton<AllySpawner>();
        FightBenchmarks.BuildFloor();

        Player player = FightBenchmarks.BuildWolf();
        PlayerFlockFeeder feeder = player.GameObject.AddComponent<PlayerFlockFeeder>();
        player.FlockFeeder = feeder;
        // The feeder joins after the wolf's parts were initialised, so it has to be initialised on
        // its own.
        feeder.Initialize();
        spawner = new GameObject("FamilySpawner").AddComponent<FamilySpawner>();
        spawner.spouseTemplate = FamilyMemberTemplate.Create();
        spawner.InitializeSingleton();
        // The family gets 100 steps with the wolf before any boar exists.
        host.Step(100);

        var squad = new Squad();
        for (int i = 0; i < SquadSize; i++)
        {
            // Spaces the boars evenly on a circle of 2.5 m round the origin: number 1 stands at 60
            // degrees, about x 2.17 and z 1.25.
            float angle = i * MathF.Tau / SquadSize;
            FightBenchmarks.BuildBoar("Boar" + i, squad, new Vector3(MathF.Sin(angle) * 2.5f, 0f, MathF.Cos(angle) * 2.5f));
        }

        FightBenchmarks.Singleton<TargetDistributionSystem>();
        squad.ChangeState(new SquadCombatState(), SquadState.StateEnterArgs.Empty);
        // The state is kept because Frame updates it directly. The cast relies on the change
        // having taken effect at once.
        state = (SquadCombatState)squad.CurrentState!;
        cub = spawner.SpawnedChildren[^1];
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        int fighting = 0;
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            fighting += member.StateController!.CurStateId == FamilyMemberState.Id.Combat ? 1 : 0;
        }

        // The newborn must be in the combat state too, although it cannot attack; having a target
        // to watch there is what sets it apart.
        bool isWatching = cub.StateController!.CurState is FamilyMemberCombatState { GrowingChildTarget: not null };
        bool hasRunningDemand = cub.DemandsController is { HasDemand: true, IsDemandTimerActive: true };
        if (spawner.SpawnedFamily.Count != 3 || fighting != 3 || !isWatching || !hasRunningDemand || !player.DamageDealer!.IsInCombat)
        {
            throw new InvalidOperationException($"The family is not in the fight: {spawner.SpawnedFamily.Count} members, {fighting} fighting, cub watching {isWatching}, demand running {hasRunningDemand}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Family fight: spouse, cub and newborn beside the wolf against six boars, a demand running, one frame")]
    public float Frame()
    {
        // The host steps first, so the squad's state sees the game time of the frame just run.
        host!.Step();
        state.Update(HeadlessHost.FrameLength, Time.GameTime);
        return cub.DemandsController!.DemandTimer.TimeLeft;
    }
}
