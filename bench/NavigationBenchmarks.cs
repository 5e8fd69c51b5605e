/*
 * Bakes a navigation mesh from a generated landscape and times three uses of it: a long path
 * query, a repeated bake and a frame of walking agents. Setup runs in a fixed order: the sources
 * feed the bake, the baked data is kept here and installed in the static NavMesh, and only then
 * are end points and agents placed, since their heights are sampled from that data. The lists
 * agents, homes and aways are parallel: index i holds one agent and its two ends. Fixed random
 * seeds give the same map and packs on each run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Bench;

/// <summary>
/// Navigation on a 1.5 km map of rolling hills with 5,000 trees and rocks and a few lakes: a path
/// between far corners, the bake of the whole map, and 300 agents stepping one frame.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const float MapSize = 1500f;
    private const int ObstacleCount = 5000;
    private const int PackCount = 10;
    private const int PackSize = 30;

    private readonly NavMeshPath path = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<Vector3> homes = new();
    private readonly List<Vector3> aways = new();
    private NavMeshBuildSources sources = new();
    private NavMeshBuildSettings settings = new();
    private NavMeshData? data;
    private Vector3 from;
    private Vector3 to;

    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        sources = CreateSources();
        settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 64 };
        data = NavMeshBuilder.Build(settings, sources, MapBounds());
        NavMesh.SetData(data);
        from = OnGround(new Vector3(5f, 0f, 5f));
        to = OnGround(new Vector3(MapSize - 5f, 0f, MapSize - 5f));
        SpawnAgents();

        // Let every agent get its first path and speed up.
        for (int i = 0; i < 30; i++)
        {
            StepAgents();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Navigation: path between far corners")]
    public int CrossMapPath()
    {
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    /// <summary>
    /// Bakes from the same sources as the setup but only counts the nodes; the result is not passed
    /// to NavMesh.SetData, so the installed mesh stays as it was. A null bake counts as 0.
    /// </summary>
    [Benchmark(Description = "Navigation: bake the whole map")]
    public int BakeWholeMap() => NavMeshBuilder.Build(settings, sources, MapBounds())?.NodeCount ?? 0;

    [Benchmark(Description = "Navigation: 300 agents, one frame")]
    public int StepAgents()
    {
        Runtime.Step(1f / 60f);

        // Agents walk back and forth between two points, so the frame keeps paths and arrivals in it.
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent agent = agents[i];
            // An agent still waiting for a path is passed over, so it is not given another
            // destination before the last one has been worked out.
            if (!agent.PathPending && agent.RemainingDistance < 1f)
            {
                // The current destination tells which way the agent was going: within 1 m of its
                // away point it turns home, otherwise it goes out again.
                agent.SetDestination(Vector3.DistanceSquared(agent.Destination, aways[i]) < 1f ? homes[i] : aways[i]);
            }
        }

        return agents.Count;
    }

    private static Bounds MapBounds() => Bounds.FromMinMax(Vector3.Zero, new Vector3(MapSize, 200f, MapSize));

    private static NavMeshBuildSources CreateSources()
    {
        // A 1 m height grid of two octaves of noise: hills up to ~30 m, slopes mostly under 20 degrees.
        int size = (int)MapSize + 1;
        // Samples are stored row by row along z. A 1500 m side at 1 m spacing needs 1501 samples,
        // the far edge included, so x = 2, z = 1 lies at index 1503.
        var heights = new float[size * size];
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                heights[(z * size) + x] = (25f * Mathf.PerlinNoise(x / 230f, z / 230f)) + (4f * Mathf.PerlinNoise((x / 47f) + 11.3f, (z / 47f) + 5.1f));
            }
        }

        var result = new NavMeshBuildSources { HeightField = new NavMeshHeightField(heights, size, size, Vector3.Zero, 1f) };
        // One generator serves obstacles and lakes in turn, so an extra draw anywhere moves
        // everything placed after it.
        var random = new Random(7);
        for (int i = 0; i < ObstacleCount; i++)
        {
            // Centres stay 20 m or more from the map's edge, which leaves the path's end points, 5
            // m in from the corners, free of obstacles.
            float x = 20f + ((float)random.NextDouble() * (MapSize - 40f));
            float z = 20f + ((float)random.NextDouble() * (MapSize - 40f));
            float y = result.HeightField.Sample(x, z);
            // Every third obstacle is a box, giving 1,667 boxes and 3,333 cylinders.
            if (i % 3 == 0)
            {
                var size3 = new Vector3(1f + ((float)random.NextDouble() * 3f), 1.5f, 1f + ((float)random.NextDouble() * 3f));
                result.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(x, y + 0.75f, z), size3, (float)random.NextDouble() * 360f));
            }
            else
            {
                result.Obstacles.Add(NavMeshBuildObstacle.Cylinder(new Vector3(x, y + 4f, z), 0.25f + ((float)random.NextDouble() * 0.5f), 8f));
            }
        }

        for (int i = 0; i < 6; i++)
        {
            float x = 150f + ((float)random.NextDouble() * 1200f);
            float z = 150f + ((float)random.NextDouble() * 1200f);
            // The water level lies 0.2 m above the ground at the lake's centre, so the hills
            // decide how much of the circle lies below it.
            float surface = result.HeightField.Sample(x, z) + 0.2f;
            NavMeshAreaVolume lake = NavMeshAreaVolume.Circle(new Vector3(x, 0f, z), 30f + ((float)random.NextDouble() * 40f), surface, NavMesh.WaterArea);
            lake.MaxDepth = 1.5f;
            result.AreaVolumes.Add(lake);
        }

        return result;
    }

    /// <summary>
    /// Ignores the point's own Y and takes the height from the baked data, so it can only be called
    /// once Setup has assigned data.
    /// </summary>
    private Vector3 OnGround(Vector3 point) => new(point.X, data!.SampleHeight(point.X, point.Z), point.Z);

    // Ten packs of thirty spread over the map, each walking 100 m and back.
    private void SpawnAgents()
    {
        var random = new Random(11);
        for (int pack = 0; pack < PackCount; pack++)
        {
            var center = new Vector3(200f + ((float)random.NextDouble() * 1100f), 0f, 200f + ((float)random.NextDouble() * 1100f));
            for (int k = 0; k < PackSize; k++)
            {
                Vector3 home = OnGround(center + new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 20f));
                // From the pack's centre the nearest away point is offset by 80 m and 60 m, which
                // makes 100 m; the random parts of both ends vary each agent's walk around that.
                Vector3 away = OnGround(center + new Vector3(80f + ((float)random.NextDouble() * 20f), 0f, 60f + ((float)random.NextDouble() * 20f)));
                var body = new GameObject("Agent");
                body.Transform.Position = home;
                NavMeshAgent agent = body.AddComponent<NavMeshAgent>();
                agent.ObstacleAvoidanceType = ObstacleAvoidanceType.MediumQuality;
                // Priorities run from 40 to 50 and repeat within the pack, so neighbours mostly
                // differ.
                agent.AvoidancePriority = 40 + (k % 11);
                agent.SetDestination(away);
                agents.Add(agent);
                // The way back leads to the position the agent itself reports, not to the point it
                // was asked to stand on.
                homes.Add(agent.NextPosition);
                aways.Add(away);
            }
        }
    }
}
