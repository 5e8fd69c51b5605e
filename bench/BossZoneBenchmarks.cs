/*
 * Measures what a waiting boss scene costs, with the long work done once in Setup so that the
 * timed methods meet a settled world. Setup goes from mesh to managers, spawn point, wolf and
 * spawner, since each stage uses what the earlier ones made. It leaves the two squads and the
 * spawn point in fields that the benchmarks share. BossAndConvoyStep drives the squads directly,
 * while WholeFrame goes through the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The boss arena on a flat baked mesh: boss 12 with its convoy of guards waiting at the spawn point
/// and its mirrored convoy places, the wolf watching from outside the zone. One step of both squads
/// (visibility, senses, boss rules, the idle's turn to the places' facing), one whole runtime frame,
/// and the convoy places of a large convoy. All must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BossZoneBenchmarks
{
    private const float Size = 80f;

    private HeadlessHost? host;
    private EnemySpawner spawner = null!;
    private BossSpawnPoint spawnPoint = null!;
    private Squad boss = null!;
    private Squad convoy = null!;
    /// <summary>
    /// Clock for BossAndConvoyStep alone: it starts at zero and grows by one frame length a call,
    /// apart from the runtime's time.
    /// </summary>
    private float time;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(100);
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        // The mesh spans 0 to 80 on X and Z at height 0, so the centre (40, 0, 40) and the wolf's
        // place at Z = 10 both lie inside it.
        NavMesh.SetData(NavMeshBuilder.Build(settings, new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) }, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(Size, 10f, Size))));

        // Awake is held back until all three managers exist, so one that looks for another as it
        // wakes can find it.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        EnemyManager enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        Runtime.ResumeAwake();
        CreatureCatalogueData catalogue = CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatures, enemies);
        enemies.bossRespawnTime = DateTime.MinValue;

        // The arena's points as the world lays them out: three marked guard places, mirrored.
        var centre = new Vector3(Size / 2f, 0f, Size / 2f);
        var pointObject = new GameObject("BossSpawnPoint");
        pointObject.Transform.SetPositionAndRotation(centre, Quaternions.Euler(0f, 200f, 0f));
        var point = new BossSpawnPoint();
        for (int k = 0; k < 3; k++)
        {
            // Angles of 0.25, 0.75 and 1.25 radians, 6 m out: k = 0 gives about (1.48, 0, 5.81).
            // All three fall on the positive X side, leaving the other side to the mirrored
            // places. The positions are local, so the point's yaw turns them too.
            float angle = (k + 0.5f) * 0.5f;
            var marker = new GameObject("ConvoyPoint_" + k, pointObject.Transform);
            marker.Transform.SetLocalPositionAndRotation(new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f), Quaternion.Identity);
            point.convoyPointGOs.Add(marker);
        }

        spawnPoint = pointObject.AddComponent(point);
        new GameObject("BossDeathPoint").AddComponent<BossDeathPoint>().Transform.Position = centre + new Vector3(0f, 0f, 10f);

        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = centre + new Vector3(0f, 10f, -30f);
        Player player = new Prefab("Player", wolf =>
        {
            wolf.AddComponent<Player>();
            wolf.AddComponent<PlayerMovement>();
            wolf.AddComponent<PlayerDamageDealer>();
            wolf.AddComponent<PlayerDamageTaker>();
            wolf.AddComponent<PlayerStunController>();
            wolf.AddComponent<PlayerWaterFinder>();
        }).Instantiate(centre + new Vector3(0f, 0f, -30f), Quaternion.Identity).GetComponent<Player>()!;
        PlayerSpawner.SetSpawned(player);

        var creaturePrefab = new Prefab("Creature", creature =>
        {
            creature.AddComponent<NPC>().GraphicGO = new GameObject("Graphic", creature.Transform);
            creature.AddComponent<NPCController>();
            creature.AddComponent<NavMeshAgent>();
            creature.AddComponent<NPCDamageTaker>();
        });
        spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        // The catalogue's values go in first, then the boss position and yaw are overwritten to
        // match the spawn point above. Both delegates are set before InitializeSingleton, so the
        // population is built with them.
        spawner.configurePopulation = population =>
        {
            CreatureCatalogue.Configure(population, catalogue);
            population.bossSpawnPosition = centre;
            population.bossSpawnYawDegrees = 200f;
        };
        spawner.creatureFactory = _ => creaturePrefab.Instantiate().GetComponent<NPC>();
        spawner.InitializeSingleton();
        host.Step();

        // Boss 12 has the largest convoy.
        EnemyPopulation records = spawner.Population!;
        // NextBoss moves on from the current number, so 11 is set to arrive at 12.
        records.CurBossNumber = 11;
        records.NextBoss();
        host.StepSeconds(12f);
        boss = records.BossSquadSpawnData?.SpawnedObject ?? throw new InvalidOperationException("the boss did not come into the world");
        convoy = records.ConvoySquadSpawnData?.SpawnedObject ?? throw new InvalidOperationException("the convoy did not come into the world");
        // Stops the run when the scene is not the one to be measured: a squad in another state, or
        // a convoy with a single living guard, would give figures for different work.
        if (boss.CurrentStateId != SquadState.Id.BossIdle || convoy.CurrentStateId != SquadState.Id.BossIdle || convoy.AliveMembers.Count < 2)
        {
            throw new InvalidOperationException($"boss {boss.CurrentStateId}, convoy {convoy.CurrentStateId} of {convoy.AliveMembers.Count}: not both waiting");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Boss zone: one step of the waiting boss and convoy squads")]
    public int BossAndConvoyStep()
    {
        time += HeadlessHost.FrameLength;
        boss.Step(HeadlessHost.FrameLength, time);
        convoy.Step(HeadlessHost.FrameLength, time);
        return boss.AliveMembers.Count + convoy.AliveMembers.Count;
    }

    [Benchmark(Description = "Boss zone: one whole runtime frame with boss and convoy waiting")]
    public void WholeFrame() => host!.Step();

    [Benchmark(Description = "Boss zone: the places of a convoy of 12 (beyond the marked places)")]
    public float ConvoyPlaces()
    {
        // Indexes 0 to 11 outrun the three markers even when mirrored to six. Returning the sum
        // keeps the calls from being optimised away.
        float sum = 0f;
        for (int i = 0; i < 12; i++)
        {
            sum += spawnPoint.GetConvoyPoint(i).Position.X;
        }

        return sum;
    }
}
