/*
 * Gives navigation tests their settings, baked data and agents without each test repeating the
 * set-up. A test starts from build sources, either its own or those of Lake, and passes them to
 * Bake, which covers a square from the origin. BakeAndActivate goes one step further and hands the
 * result to the static NavMesh, so it is the one to use before agents or queries that read the
 * active mesh.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

/// <summary>Small baked worlds for the navigation tests.</summary>
internal static class NavTestWorld
{
    public static NavMeshBuildSettings Settings(float cellSize = 0.5f, int tileSize = 16) => new()
    {
        CellSize = cellSize,
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        MaxSlope = 45f,
        StepHeight = 0.4f,
        TileSize = tileSize,
    };

    /// <summary>A square of flat ground from (0, 0) to (size, size).</summary>
    public static Bounds Square(float size) => Bounds.FromMinMax(Vector3.Zero, new Vector3(size, 10f, size));

    public static NavMeshData Bake(NavMeshBuildSources sources, float size = 40f, NavMeshBuildSettings? settings = null)
    {
        // Null settings fall back to Settings(), and a null build result fails the test here
        // rather than later in the caller.
        NavMeshData? data = NavMeshBuilder.Build(settings ?? Settings(), sources, Square(size));
        Assert.NotNull(data);
        return data!;
    }

    public static NavMeshData BakeAndActivate(NavMeshBuildSources sources, float size = 40f, NavMeshBuildSettings? settings = null)
    {
        NavMeshData data = Bake(sources, size, settings);
        NavMesh.SetData(data);
        return data;
    }

    /// <summary>A lake: ground dips from y = 0 to y = -depth inside a circle; its water surface is at 0.</summary>
    public static NavMeshBuildSources Lake(Vector3 center, float radius, float depth, float maxDepth = float.PositiveInfinity)
    {
        var sources = new NavMeshBuildSources
        {
            HeightField = new NavMeshHeightField((x, z) =>
            {
                float d = MathF.Sqrt(((x - center.X) * (x - center.X)) + ((z - center.Z) * (z - center.Z)));
                // The bank is 2 units wide whatever the radius. With radius 5 and depth 3, d = 4
                // gives y = -1.5, while d = 3 or less gives the full -3.
                return d < radius ? -depth * MathF.Min(1f, (radius - d) / 2f) : 0f;
            }),
        };
        NavMeshAreaVolume water = NavMeshAreaVolume.Circle(center, radius, 0f, NavMesh.WaterArea);
        water.MaxDepth = maxDepth;
        sources.AreaVolumes.Add(water);
        return sources;
    }

    public static NavMeshAgent SpawnAgent(Vector3 position, string name = "Agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>Distance on xz from a point to the segment a-b.</summary>
    public static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var b2 = new Vector2(b.X, b.Z);
        Vector2 ab = b2 - a2;
        // Clamping t keeps the nearest point between a and b. When a and b coincide on xz, t is 0,
        // which avoids dividing by zero and gives the distance to a.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p2, a2 + (ab * t));
    }
}
