/*
 * Exercises the static NavMesh queries (paths, nearest point, raycast, closest edge, area names
 * and costs) against small worlds whose answers can be worked out by hand. A typical test
 * describes ground, obstacles, volumes or links in a NavMeshBuildSources, bakes and activates it
 * through NavTestWorld, then queries NavMesh and checks the result. Activation must come before
 * the query, since the queries read the one active mesh rather than an argument. That mesh is
 * shared state, so the constructor clears it before each test. Expected distances rest on the
 * baked agent radius, which holds the mesh edge 0.5 m away from a box's sides.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

public class NavMeshQueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own host. The field is
    /// initialised before the constructor body, so the host exists by the time the mesh is cleared.
    /// </summary>
    private readonly HeadlessHost host = new();

    public NavMeshQueryTests()
    {
        NavMesh.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void PathAroundAWallBendsAtItsEndsAndKeepsClear()
    {
        // A wall across the middle with a gap only at the top end.
        var sources = new NavMeshBuildSources();
        // The box is centred at z = 16 and 32 m deep, so it spans z 0-32 and x 19-21, and the only
        // way round is beyond z = 32.
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 16f), new Vector3(2f, 2f, 32f)));
        NavMeshBuildObstacle wall = sources.Obstacles[0];
        NavTestWorld.BakeAndActivate(sources);
        var path = new NavMeshPath();

        bool found = NavMesh.CalculatePath(new Vector3(10f, 0f, 10f), new Vector3(30f, 0f, 10f), NavMesh.AllAreas, path);

        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The least possible is the start, one bend on each side of the wall's end, and the goal.
        Assert.True(path.CornerCount >= 4, $"corners {path.CornerCount}");
        ReadOnlySpan<Vector3> corners = path.Corners;
        MathAssertNear(new Vector3(10f, 0f, 10f), corners[0]);
        MathAssertNear(new Vector3(30f, 0f, 10f), corners[^1]);
        for (int i = 1; i < corners.Length - 1; i++)
        {
            // Turning points hug the wall's far end, at least the agent radius (less a cell) away.
            Assert.True(corners[i].Z > 32f, $"corner {corners[i]}");
        }

        for (int i = 1; i < corners.Length; i++)
        {
            // No leg passes through the wall.
            Vector3 a = corners[i - 1];
            Vector3 b = corners[i];
            // The longest legs are about 24 m, so a hundredth of a leg is roughly 0.25 m, well
            // below the wall's 2 m thickness.
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                Vector3 p = Vector3.Lerp(a, b, t);
                bool isInside = MathF.Abs(p.X - wall.Center.X) < 1f && p.Z < 32f;
                Assert.False(isInside, $"leg {a} -> {b} crosses the wall at {p}");
            }
        }

        // Up to the wall's end, across it and back down: about 24 + 3 + 24.
        Assert.InRange(path.GetLength(), 50f, 53f);
    }

    [Fact]
    public void PathToAnIslandIsPartialAndEndsOnTheShoreNearestTheGoal()
    {
        // Deep water all round an island: the island is its own region.
        NavMeshBuildSources sources = NavTestWorld.Lake(new Vector3(28f, 0f, 20f), 9f, 3f, maxDepth: 1f);
        sources.AreaVolumes.Add(NavMeshAreaVolume.Circle(new Vector3(28f, 0f, 20f), 3f, -10f, NavMesh.WalkableArea));
        // The old height field must be held in a local. Had the lambda read sources.HeightField,
        // it would find itself there after the assignment and recurse without end.
        var islandGround = sources.HeightField!;
        sources.HeightField = new NavMeshHeightField((x, z) =>
            Vector2.Distance(new Vector2(x, z), new Vector2(28f, 20f)) < 3f ? 0f : islandGround.Sample(x, z));
        NavMeshData data = NavTestWorld.BakeAndActivate(sources);
        var path = new NavMeshPath();

        // Proves that the goal does lie on the mesh, so the partial result comes from the missing
        // connection and not from a missing goal.
        Assert.True(NavMesh.SamplePosition(new Vector3(28f, 0f, 20f), out NavMeshHit island, 0.5f, NavMesh.AllAreas));
        bool found = NavMesh.CalculatePath(new Vector3(5f, 0f, 20f), new Vector3(28f, 0f, 20f), NavMesh.AllAreas, path);

        // A partial path still counts as found; the status alone tells it from a complete one.
        Assert.True(found);
        Assert.True(island.Hit);
        Assert.True(data.RegionCount >= 2);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Vector3 end = path.Corners[^1];

        // It stops at the edge of the deep ring, as near the island as the mainland gets.
        float fromIsland = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(28f, 20f));
        Assert.InRange(fromIsland, 8f, 9.5f);
        var back = new NavMeshPath();
        // Walking back from the end point shows that it is a real place on the mainland's mesh,
        // not just a point between regions.
        NavMesh.CalculatePath(end, new Vector3(5f, 0f, 20f), NavMesh.AllAreas, back);
        Assert.Equal(NavMeshPathStatus.Complete, back.Status);
    }

    [Fact]
    public void AreaMaskKeepsThePathOutOfWaterAndCostsSteerIt()
    {
        // A shallow lake in the way: straight through it with every area, round it without water.
        NavMeshBuildSources sources = NavTestWorld.Lake(new Vector3(20f, 0f, 20f), 8f, 1f);
        NavTestWorld.BakeAndActivate(sources);
        var through = new NavMeshPath();
        var around = new NavMeshPath();
        var filtered = new NavMeshPath();
        Vector3 from = new(8f, 0f, 20f);
        Vector3 to = new(32f, 0f, 20f);
        // Masks hold one bit per area index: Walkable is 0, so this is 1.
        int groundMask = 1 << NavMesh.GetAreaFromName("Walkable");

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, through);
        NavMesh.CalculatePath(from, to, groundMask, around);
        var filter = new NavMeshQueryFilter { AreaMask = NavMesh.AllAreas };
        // The filter still allows water but makes it dear. At ten per metre the straight line
        // costs about 8 + 16 * 10 = 168, against some 30 for going round on land.
        filter.SetAreaCost(NavMesh.WaterArea, 10f);
        NavMesh.CalculatePath(from, to, filter, filtered);

        Assert.Equal(NavMeshPathStatus.Complete, through.Status);
        Assert.Equal(2, through.CornerCount);
        Assert.Equal(NavMeshPathStatus.Complete, around.Status);
        // Skirting a circle of radius 8 from 12 m out on either side takes about 29.6 m against 24
        // m straight, which leaves the 4 m margin some room.
        Assert.True(around.GetLength() > through.GetLength() + 4f);
        AssertPathAvoids(around, new Vector3(20f, 0f, 20f), 8f);
        AssertPathAvoids(filtered, new Vector3(20f, 0f, 20f), 8f);
    }

    [Fact]
    public void WaterCellsSitHalfAMetreBelowTheSurfaceAndDeepWaterIsNotWalkable()
    {
        NavMeshBuildSources sources = NavTestWorld.Lake(new Vector3(20f, 0f, 20f), 10f, 4f, maxDepth: 2f);
        NavTestWorld.BakeAndActivate(sources);

        // Shallow rim: water area, surface lowered by 0.5.
        Assert.True(NavMesh.SamplePosition(new Vector3(29.5f, 0f, 20f), out NavMeshHit shallow, 1f, NavMesh.AllAreas));
        // A hit reports its area as a mask with one bit set, not as the area index.
        Assert.Equal(1 << NavMesh.WaterArea, shallow.Mask);
        Assert.Equal(-0.5f, shallow.Position.Y, 2);

        // The middle is 4 deep: nothing there, and no water point within a metre.
        Assert.False(NavMesh.SamplePosition(new Vector3(20f, 0f, 20f), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 20f), out NavMeshHit dry, 0.2f, NavMesh.AllAreas));
        Assert.Equal(1 << NavMesh.WalkableArea, dry.Mask);
        Assert.Equal(0f, dry.Position.Y, 3);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void SlopesSteeperThanTheLimitAreNotWalkable(float degrees, bool isWalkable)
    {
        // A ramp rising along x between x = 15 and x = 25, flat on both sides.
        float gradient = MathF.Tan(degrees * Mathf.Deg2Rad);
        var sources = new NavMeshBuildSources
        {
            HeightField = new NavMeshHeightField((x, z) => Math.Clamp(x - 15f, 0f, 10f) * gradient),
        };
        NavTestWorld.BakeAndActivate(sources, 60f);
        // The probe sits at the middle of the ramp, at half its height. The flat ground is then 5
        // m away on either side, far outside the 0.3 m search radius, and cannot be found in place
        // of a slope that is too steep.
        float y = 5f * gradient;

        bool found = NavMesh.SamplePosition(new Vector3(20f, y, 30f), out NavMeshHit hit, 0.3f, NavMesh.AllAreas);

        Assert.Equal(isWalkable, found);
        if (isWalkable)
        {
            Assert.Equal(y, hit.Position.Y, 1);
            // The vertical part of a unit normal is the cosine of the slope: about 0.87 at 30
            // degrees and 0.77 at 40.
            Assert.Equal(MathF.Cos(degrees * Mathf.Deg2Rad), hit.Normal.Y, 2);
        }
    }

    /// <summary>
    /// The radius is measured in space, height included. Raised 0.5 m, the nearest point is 1.3 to
    /// 1.6 m away, so 1.0 fails and 2.0 succeeds. Raised 3 m, it is 3.2 to 3.4 m away, so 3.1 fails
    /// and 3.6 succeeds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.5f, 1.0f, false)]
    [InlineData(0.5f, 2.0f, true)]
    [InlineData(3.0f, 3.1f, false)]
    [InlineData(3.0f, 3.6f, true)]
    public void SamplePositionFindsTheNearestPointOnlyWithinTheRadius(float height, float radius, bool isFound)
    {
        // A 2 m wide pillar at (20, 20), and the query from its centre, raised: the nearest mesh
        // point is where the cells kept clear of the pillar by the agent radius begin, 1.2-1.5 m out.
        var sources = new NavMeshBuildSources();
        sources.Obstacles.Add(NavMeshBuildObstacle.Cylinder(new Vector3(20f, 2f, 20f), 1f, 4f));
        NavTestWorld.BakeAndActivate(sources);
        Vector3 query = new(20f, height, 20f);

        bool found = NavMesh.SamplePosition(query, out NavMeshHit hit, radius, NavMesh.AllAreas);

        Assert.Equal(isFound, found);
        // The Hit flag must agree with the return value, on failure as well.
        Assert.Equal(isFound, hit.Hit);
        if (found)
        {
            Assert.True(hit.Distance <= radius);
            Assert.Equal(Vector3.Distance(query, hit.Position), hit.Distance, 4);
            float flat = Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), new Vector2(20f, 20f));
            Assert.InRange(flat, 1.2f, 1.5f);
        }
    }

    [Fact]
    public void SamplePositionFailsForAMaskWithoutTheAreaAndWithoutAMesh()
    {
        NavTestWorld.BakeAndActivate(NavTestWorld.Lake(new Vector3(20f, 0f, 20f), 6f, 1f));

        // Shifting the water bit once more gives the bit of area 4, which nothing in this world
        // uses, so the mesh underfoot is passed over.
        Assert.False(NavMesh.SamplePosition(new Vector3(20f, 0f, 20f), out _, 1f, 1 << NavMesh.WaterArea << 1));
        // With only ground allowed, the water at the query point is skipped and the nearest hit is
        // the shore of the lake, about 6 m out.
        Assert.True(NavMesh.SamplePosition(new Vector3(20f, 0f, 20f), out NavMeshHit ground, 20f, 1 << NavMesh.WalkableArea));
        Assert.InRange(Vector2.Distance(new Vector2(ground.Position.X, ground.Position.Z), new Vector2(20f, 20f)), 5.5f, 6.3f);

        // Without an active mesh the query has to return false, however large the radius.
        NavMesh.Clear();
        Assert.False(NavMesh.SamplePosition(new Vector3(20f, 0f, 20f), out _, 100f, NavMesh.AllAreas));
    }

    [Fact]
    public void RaycastStopsAtTheEdgeOfTheMeshAndPassesOpenGround()
    {
        var sources = new NavMeshBuildSources();
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(2f, 2f, 10f)));
        NavTestWorld.BakeAndActivate(sources);

        // Raycast returns true when something stops the ray, so true here means the way is
        // blocked.
        bool isBlocked = NavMesh.Raycast(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), out NavMeshHit hit, NavMesh.AllAreas);
        bool isOpen = NavMesh.Raycast(new Vector3(10f, 0f, 30f), new Vector3(30f, 0f, 30f), out NavMeshHit free, NavMesh.AllAreas);

        Assert.True(isBlocked);
        Assert.True(hit.Hit);
        // The box begins at x = 19 and the agent radius takes another 0.5 m, so the ray stops at
        // 18.5, 8.5 m from its start. The normal points back at the caller.
        Assert.Equal(18.5f, hit.Position.X, 2);
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.False(isOpen);
        Assert.False(free.Hit);
        // An unobstructed ray reports its own end point as the position.
        Assert.Equal(30f, free.Position.X, 3);
    }

    [Fact]
    public void ClosestEdgeIsTheNearestBoundaryWithANormalIntoTheMesh()
    {
        var sources = new NavMeshBuildSources();
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(2f, 2f, 10f)));
        NavTestWorld.BakeAndActivate(sources);

        // At z = 21 the probe is beside the box's long side (z 15-25), so the nearest edge lies
        // straight along x, from 17 to 18.5, and z stays unchanged.
        bool found = NavMesh.FindClosestEdge(new Vector3(17f, 0f, 21f), out NavMeshHit hit, NavMesh.AllAreas);

        Assert.True(found);
        Assert.Equal(18.5f, hit.Position.X, 2);
        Assert.Equal(21f, hit.Position.Z, 2);
        Assert.Equal(1.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void LinksJoinSeparatePartsAndTheirAreaMustBeInTheMask()
    {
        // A wall of not-walkable ground splits the map; a jump link crosses it.
        var sources = new NavMeshBuildSources();
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 20f), new Vector3(4f, 0f, 40f), 10f, NavMesh.NotWalkableArea));
        // The volume covers x 18-22, so both link ends stand 1 m outside it, on walkable ground.
        // No area is given: the link counts as Jump, which the masked query below relies on.
        sources.Links.Add(new NavMeshLinkData(new Vector3(17f, 0f, 30f), new Vector3(23f, 0f, 30f)) { IsBidirectional = false });
        NavMeshData data = NavTestWorld.BakeAndActivate(sources);
        var path = new NavMeshPath();
        Vector3 west = new(10f, 0f, 10f);
        Vector3 east = new(30f, 0f, 10f);

        NavMesh.CalculatePath(west, east, NavMesh.AllAreas, path);
        Vector3[] corners = new Vector3[8];
        int count = path.GetCornersNonAlloc(corners);

        // The link merges both sides into one region although it can only be crossed one way, so a
        // shared region does not promise a complete path.
        Assert.Equal(1, data.RegionCount);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Start, link entry, link exit and goal.
        Assert.Equal(4, count);
        Assert.Equal(17f, corners[1].X, 1);
        Assert.Equal(23f, corners[2].X, 1);

        // Clearing the jump bit leaves both sides walkable but closes the link, so the path can
        // only get as near as the west side allows.
        NavMesh.CalculatePath(west, east, NavMesh.AllAreas & ~(1 << NavMesh.JumpArea), path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);

        // One way only.
        NavMesh.CalculatePath(east, west, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void PathToPointsOffTheMeshIsInvalid()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        var path = new NavMeshPath();

        // The goal hangs 50 m above flat ground. Unlike a goal that is merely out of reach, one
        // off the mesh yields no corners and a false result.
        bool found = NavMesh.CalculatePath(new Vector3(10f, 0f, 10f), new Vector3(10f, 50f, 10f), NavMesh.AllAreas, path);

        Assert.False(found);
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        var sources = new NavMeshBuildSources();
        for (int i = 0; i < 12; i++)
        {
            // The pillars stand in three rows at z = 10, 19 and 28, spread from x = 5 to 34.7, so
            // the queries have obstacles to work round.
            sources.Obstacles.Add(NavMeshBuildObstacle.Cylinder(new Vector3(5f + (i * 2.7f), 1f, 10f + ((i % 3) * 9f)), 0.6f, 2f));
        }

        NavTestWorld.BakeAndActivate(sources);
        var path = new NavMeshPath();
        void RunQueries()
        {
            NavMesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(38f, 0f, 38f), NavMesh.AllAreas, path);
            NavMesh.SamplePosition(new Vector3(20f, 1f, 20f), out _, 5f, NavMesh.AllAreas);
            NavMesh.Raycast(new Vector3(2f, 0f, 20f), new Vector3(38f, 0f, 20f), out _, NavMesh.AllAreas);
            NavMesh.FindClosestEdge(new Vector3(20f, 0f, 20f), out _, NavMesh.AllAreas);
        }

        // The first run may allocate while buffers grow to the size these queries need; only the
        // runs after it are measured.
        RunQueries();
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            RunQueries();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AreasAreNamedAndCostsDefaultToOne()
    {
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(1, NavMesh.GetAreaFromName("Not Walkable"));
        Assert.Equal(2, NavMesh.GetAreaFromName("Jump"));
        Assert.Equal(3, NavMesh.GetAreaFromName("Water"));
        // An unknown name gives -1 rather than an exception. Check for it before building a mask:
        // in C# 1 << -1 is legal and sets the top bit.
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
        Assert.Equal(1f, NavMesh.GetAreaCost(NavMesh.WaterArea));
        // In two's complement -1 has every bit set, so it lets all areas through.
        Assert.Equal(-1, NavMesh.AllAreas);
    }

    /// <summary>
    /// Measures whole legs and not just corners, because a leg between two corners outside the
    /// circle can still cut across it. Distances are taken on the ground plane, so the lowered
    /// water surface plays no part.
    /// </summary>
    private static void AssertPathAvoids(NavMeshPath path, Vector3 center, float radius)
    {
        ReadOnlySpan<Vector3> corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            float distance = NavTestWorld.FlatDistanceToSegment(center, corners[i - 1], corners[i]);
            // The 0.1 m slack allows a corner to sit slightly inside the ideal circle.
            Assert.True(distance >= radius - 0.1f, $"leg {corners[i - 1]} -> {corners[i]} passes {distance} from the centre");
        }
    }

    /// <summary>
    /// Compares by distance in space, so the tolerance covers all three axes together.
    /// </summary>
    private static void MathAssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
