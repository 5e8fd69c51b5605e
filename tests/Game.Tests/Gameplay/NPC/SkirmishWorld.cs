using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// A flat 40 m mesh with a few habitats and no other squads, creatures that can strike, one ally kind
/// (a deer) and the ally spawner: only the skirmishes asked for live here.
/// </summary>
internal sealed class SkirmishWorld
{
    public static readonly Vector3[] Centres = [new(10f, 0f, 10f), new(30f, 0f, 12f), new(20f, 0f, 30f)];

    public SkirmishWorld(int skirmishCountMax)
    {
        CreatureWorld.Bake(new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) });
        Squads = new SquadWorld(Centres, zoneSize: 4f, creatureFactory: _ => MakeCreature());
        Population.squadCountMin = new IntPBI(0, 0);
        Population.squadCountMax = new IntPBI(0, 0);
        Population.minibossCountMax = new IntPBI(0, 0);
        Population.CurMinibossLimit = 0;
        // The wolf's fighting parts hear squads turn to fight it.
        var parts = new List<IInitializable>();
        Player.GameObject.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        CombatRig.Singleton<TargetDistributionSystem>();
        Allies = CombatRig.Manager<AllyManager>();
        Scheme = new AllyScheme("deer_friend", "Deer") { template = "Deer" };
        Allies.Schemes.Add(Scheme);
        Spawner = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        _ = new GameObject("Spawned", Spawner.Transform);
        Spawner.hungryCountMax = 0;
        Spawner.skirmishCountMax = skirmishCountMax;
        Spawner.InitializeSingleton();
    }

    public SquadWorld Squads { get; }

    public AllyManager Allies { get; }

    public AllyScheme Scheme { get; }

    public AllySpawner Spawner { get; }

    public EnemyPopulation Population => Squads.Population;

    public Player Player => Squads.Player;

    public SquadSpawnData AllyRecord => Assert.Single(Spawner.SkirmishAllySpawnDatas);

    public SquadSpawnData EnemyRecord => Assert.Single(Spawner.SkirmishEnemySpawnDatas);

    public void PlaceCamera(Vector3 position) => Squads.PlaceCamera(position);

    /// <summary>The wolf put down at a point, facing +z.</summary>
    public void PlaceWolf(Vector3 position) => Player.Transform.Position = position;

    /// <summary>A creature that strikes (1.2 s attacks), takes damage and can be stunned, on a 0.5 m agent.</summary>
    private static NPC MakeCreature() => CreatureWorld.BareCreature(Vector3.Zero, root =>
    {
        root.AddComponent<Animator>().Controller = CombatRig.Controller(AttackAnimationController.AnimatorType.NPC);
        root.AddComponent<NPCDamageDealer>().attackTriggerSelector = new AnimatorTriggerSelector("Attack");
        root.AddComponent<NPCDamageTaker>();
        root.AddComponent<NPCStunController>();
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
    });
}
