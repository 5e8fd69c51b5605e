/*
 * Times one runtime frame in which a single fox keeps up with a steadily moving wolf. Setup builds
 * the managers, floor and wolf, then the spawners, and only after the first creature placement
 * puts the fox in through a spawn record and hands it to the ally spawner. It then sets the static
 * move input and runs until the fox has settled, throwing if it has not. Frame relies on that
 * input staying set, and Cleanup clears it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Bench;

/// <summary>
/// A companion fox, a whole creature of the game's rig made by the enemy spawner from the game's ally
/// kind, following the wolf as it walks a wide circle on a baked floor: the squad's senses and rules,
/// the follow state's paths and speed, the follow grid, the creature's parts and the spawner's
/// companion time, one whole frame. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CompanionBenchmarks
{
    private const float MapSize = 160f;

    private HeadlessHost? host;
    private Squad companion = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(41);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerTuning.AddPlayerManager(root);
        DualStickControlManager controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        PlayerTuning.Apply(controls);
        // Set after Apply, so the joystick mode holds whatever the tuning chose.
        controls.moveMode = DualStickControlManager.MoveMode.Joystick;
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        EnemyManager enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        CreatureCatalogueData catalogue = CreatureCatalogue.CreateDefault();
        CreatureCatalogue.Apply(catalogue, creatures, enemies);
        AllyManager allies = new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        AllyCatalogue.Apply(allies, creatures, null, enemies);
        FamilyManager family = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        FamilyCatalogue.Populate(family);
        // The latest possible date, so no boss comes back during the run to disturb the frame.
        enemies.bossRespawnTime = DateTime.MaxValue;

        var floor = new GameObject("Floor") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 m thick and centred at -0.5, which puts its top at height 0, level with the
        // height field the mesh is baked from. Move one and the other must follow.
        floor.AddComponent<BoxCollider>().Size = new Vector3(MapSize, 1f, MapSize);
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) };
        float half = MapSize / 2f;
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(-half, -10f, -half), new Vector3(half, 10f, half)))!);

        (Player player, PlayerCamera _) = WolfRig.Build();
        host.Step();
        player.Movement!.Teleport(Vector3.Zero, Quaternion.Identity);

        EnemySpawner spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.creatureFactory = CreatureTemplate.MakeForPool;
        spawner.configurePopulation = population => FightBenchmarks.QuietPopulation(population, catalogue);
        spawner.InitializeSingleton();
        Singleton<FamilySpawner>();
        AllySpawner allySpawner = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        _ = new GameObject("Spawned", allySpawner.Transform);
        allySpawner.hungryCountMax = 0;
        allySpawner.skirmishCountMax = 0;
        allySpawner.InitializeSingleton();
        Singleton<FollowPositionDistributor>();
        Singleton<TargetDistributionSystem>();

        // The companion comes once the population's first full respawn is over, as saved companions do.
        host.Step(5);
        if (!spawner.InitialSpawnCompleted)
        {
            throw new InvalidOperationException("The creatures' first placement did not run.");
        }

        AllyScheme fox = allies.IdToScheme[AllyCatalogue.FoxAlly];
        SquadSpawnData record = spawner.Population!.SpawnSquad(fox, null, false);
        NPCSpawnData member = record.squadMembersData[0];
        // About 2.8 m from the origin, where the wolf was teleported, so the fox starts near it.
        // The changed entry is stored back in the list before the occupied cells are recalculated
        // from it, and both come before SpawnObject makes the creature from the record.
        member.position = new Vector3(-2f, 0f, -2f);
        record.squadMembersData[0] = member;
        record.RecalculateOccupiedMapCells();
        spawner.SpawnObject(record);
        companion = record.SpawnedObject ?? throw new InvalidOperationException("The fox did not come out.");
        // A timer this long does not run out during the benchmark, so the companion stays for the
        // whole of it.
        allySpawner.AddCompanion(companion, new Timer(1e9f, Timer.StartState.Full));
        if (companion.AliveMembers.Count != 1)
        {
            throw new InvalidOperationException($"The fox's squad has {companion.AliveMembers.Count} members, template {fox.template}.");
        }

        // Kept only for the error message below: if the fox is lost, it shows which states it went
        // through and at which frame.
        var states = new List<string>();
        companion.changeStateEvent += (_, from, to) => states.Add($"{Time.FrameCount}:{from}->{to}");

        // A wide turn to the right at a walk: the fox runs to its cell and keeps to it.
        Input.MoveInput = new Vector2(0.08f, 0.6f);
        // Long enough for the wolf to get up to speed and the fox to catch up, so the measured
        // frames hold the steady following and not the start.
        host.Step(400);
        if (companion.AliveMembers.Count == 0)
        {
            throw new InvalidOperationException("The fox is gone: " + string.Join(", ", states));
        }

        float distance = Vector3.Distance(companion.AliveMembers[0].Transform.Position, player.Transform.Position);
        // All three must hold: the follow state, at most 6 m between them, and a wolf that really
        // moves. A fox in the right state but 7 m behind still fails, as does one beside a wolf
        // standing still.
        if (companion.CurrentStateId != SquadState.Id.FollowPlayer || distance > 6f || player.Movement.CurForwardMoveSpeed < 1f)
        {
            throw new InvalidOperationException($"The fox is not following: {companion.CurrentStateId}, {distance:0.0} m from the wolf.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The input is static and would outlive this host, so it is put back to zero.
        Input.MoveInput = Vector2.Zero;
        host?.Dispose();
    }

    [Benchmark(Description = "Companion: a fox following the walking wolf, one frame")]
    public SquadState.Id Frame()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        return companion.CurrentStateId;
    }

    private static T Singleton<T>() where T : Singleton<T>, new()
    {
        // Adding the component is not enough here: the singleton is initialised by hand at once,
        // so the next one made can already rely on it.
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }
}
