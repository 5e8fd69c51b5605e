/*
 * Times a crowd of walking creatures, each pacing between a home and an away point. One Height
 * function feeds the terrain collider, the navigation mesh and the creatures' points, so the three
 * agree on where the ground is. Setup builds the ground and camera before the creatures, then
 * warms up by calling the benchmark method itself. StepCreatures runs a frame and afterwards turns
 * round whoever has arrived, so the walking never ends.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// 300 whole creatures of five kinds (agent, controller, animator and its parameters, the poser,
/// the ground-following graphic, the water probe) on 200 m of rolling ground, walking back and
/// forth in packs: one frame of all of them.
/// </summary>
[MemoryDiagnoser]
public class CreatureBenchmarks
{
    private const float MapSize = 200f;
    private const int GroundLayer = 8;
    private const int PackCount = 10;
    private const int PackSize = 30;

    private static readonly CreatureKind[] kinds = { CreatureKind.Deer, CreatureKind.Boar, CreatureKind.Hare, CreatureKind.Fox, CreatureKind.Wolf };

    /// <summary>
    /// The three lists run in parallel: index i is the same creature in each, so they must be
    /// filled together.
    /// </summary>
    private readonly List<NPC> creatures = new();
    private readonly List<Vector3> homes = new();
    private readonly List<Vector3> aways = new();
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(300);
        // Every manager the game has: a missing one is searched for on each read, which the creatures' parts make.
        GameObject managers = CoreSceneBuilder.AddManagers(null);
        PlayerManager player = managers.GetComponentInChildren<PlayerManager>()!;
        // Must name the layer BuildGround gives the terrain, or the creatures' ground checks would
        // miss it.
        player._colliderLayerMask = 1 << GroundLayer;
        player.waterLayerMask = 1 << 4;
        BuildGround();
        // Called before any creature exists, so a subclass's camera is there from their first
        // frame.
        AddCamera();

        var templates = new Prefab[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            templates[i] = CreatureTemplate.Create(kinds[i]);
        }

        // The fixed seed repeats the same layout and speeds each run. An extra draw in the loop
        // would shift all the later ones.
        var random = new Random(5);
        for (int pack = 0; pack < PackCount; pack++)
        {
            // Centres lie between 20 and 140, homes up to 15 further, and away points 35 more on X
            // and 25 on Z. The furthest is therefore about (190, 180), still inside the 200 m
            // mesh.
            var center = new Vector3(20f + ((float)random.NextDouble() * 120f), 0f, 20f + ((float)random.NextDouble() * 120f));
            for (int k = 0; k < PackSize; k++)
            {
                Vector3 home = OnGround(center + new Vector3((float)random.NextDouble() * 15f, 0f, (float)random.NextDouble() * 15f));
                Vector3 away = OnGround(home + new Vector3(35f, 0f, 25f));
                // Ten packs over five kinds give each kind two packs, or 60 creatures.
                NPC npc = templates[pack % templates.Length].Instantiate(home, Quaternion.Identity).GetComponent<NPC>()!;
                npc.Spawn(null);
                npc.NavMeshAgent!.Speed = 3f + ((float)random.NextDouble() * 4f);
                npc.NavMeshAgent.SetDestination(away);
                creatures.Add(npc);
                homes.Add(home);
                aways.Add(away);
            }
        }

        // A minute of walking: every creature has turned back a few times, so the path buffers have their size.
        for (int i = 0; i < 3000; i++)
        {
            StepCreatures();
        }

        int walking = 0;
        for (int i = 0; i < creatures.Count; i++)
        {
            walking += creatures[i].NavMeshAgent!.IsOnNavMesh ? 1 : 0;
        }

        if (walking != creatures.Count)
        {
            throw new InvalidOperationException($"Only {walking} of {creatures.Count} creatures are on the mesh.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>No camera here: every model is at full detail, the worst case.</summary>
    protected virtual void AddCamera()
    {
    }

    [Benchmark(Description = "Creatures: 300 walking, one frame")]
    public int StepCreatures()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        for (int i = 0; i < creatures.Count; i++)
        {
            NavMeshAgent agent = creatures[i].NavMeshAgent!;
            if (!agent.PathPending && agent.RemainingDistance < 1f)
            {
                // The destination tells which way the creature was going. Within 2 m of its away
                // point (4 is the square) it goes home, otherwise away. The two ends are about 43
                // m apart, so they cannot be confused, and the tolerance allows for a destination
                // moved slightly.
                agent.SetDestination(Vector3.DistanceSquared(agent.Destination, aways[i]) < 4f ? homes[i] : aways[i]);
            }
        }

        return creatures.Count;
    }

    private static Vector3 OnGround(Vector3 point) => new(point.X, Height(point.X, point.Z), point.Z);

    private static float Height(float x, float z) => 3f * Mathf.PerlinNoise(x / 40f, z / 40f);

    private static void BuildGround()
    {
        // 200 m at 1 m spacing needs 201 samples, so that the far edge has one too.
        int size = (int)MapSize + 1;
        var field = new HeightField(size, 1f);
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                field.SetHeight(x, z, Height(x, z));
            }
        }

        var terrain = new GameObject("Terrain") { Layer = GroundLayer };
        terrain.AddComponent(new TerrainCollider { Data = field });
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField(Height) };
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 64 };
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(MapSize, 20f, MapSize)))!);
    }
}
