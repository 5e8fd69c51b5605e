/*
 * Checks the world made from the default seed: its size, markers, water, ground, caves, jump links
 * and forest. The constructor takes a world that was generated in this process and puts its
 * navigation into the shared NavMesh, which the marker, water and cave tests then query; Dispose
 * clears it again. Most tests only read the world, so one generated world can serve them all.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class WorldGeneratorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>How far a marker may lie from the navigation it is meant to stand on.</summary>
    private const float MarkerReach = 1f;

    private readonly WorldData world;

    public WorldGeneratorTests()
    {
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        world = Generated();
        // NavMesh is static, so the queries in the tests answer for this world only after this
        // call.
        NavMesh.SetData(world.Navigation);
    }

    /// <summary>
    /// The process's world when it was generated here, else (the test host read it from the cache the
    /// test assemblies share) one generated once for these tests.
    /// </summary>
    internal static WorldData Generated()
    {
        // The seed has to be set before GetWorld, which takes no seed of its own.
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        WorldData kept = MainSceneBuilder.GetWorld();
        return kept.IsFromCache ? Fresh.Value : kept;
    }

    /// <summary>
    /// Generating is slow, so this waits until a cached world makes it necessary and then serves
    /// all later callers.
    /// </summary>
    private static readonly Lazy<WorldData> Fresh = new(() => WorldGenerator.Generate(WorldGenerator.DefaultSeed));


    public void Dispose()
    {
        NavMesh.Clear();
        host.Dispose();
    }

    [Fact]
    public void TheSameSeedGivesTheSameWorldAndAnotherSeedAnother()
    {
        // A fresh run of the generator, not the kept world, since comparing that with itself would
        // prove nothing.
        WorldData again = WorldGenerator.Generate(WorldGenerator.DefaultSeed);
        // Only the hash of this world is read, so the navigation is not baked.
        WorldData other = WorldGenerator.Generate(WorldGenerator.DefaultSeed + 1, isNavigationBaked: false);

        Assert.Equal(world.ComputeHash(), again.ComputeHash());
        Assert.Equal(world.Markers.Count, again.Markers.Count);
        Assert.Equal(world.Props.Count, again.Props.Count);
        Assert.NotEqual(world.ComputeHash(), other.ComputeHash());
    }

    [Fact]
    public void TheTerrainIsAboutOneAndAHalfKilometresOfTwoMetreCells()
    {
        Assert.InRange(world.Size, 1400f, 1600f);
        Assert.Equal(2f, world.CellSize);
        Assert.True(world.Heights.MaxHeight - world.Heights.MinHeight > 40f, "hills and valleys");
        Assert.NotNull(world.Navigation);
        Assert.True(world.NavigationBakeMilliseconds > 0.0);
    }

    [Fact]
    public void EveryMarkerLiesOnTheWalkableNavigation()
    {
        // Misses are collected rather than asserted one at a time, so a failure lists all the
        // markers that are off.
        var misses = new List<string>();
        for (int i = 0; i < world.Markers.Count; i++)
        {
            SpawnMarkerData marker = world.Markers[i];
            // Only walkable ground is searched, so a marker over water passes only if walkable
            // ground lies within a metre.
            bool isFound = NavMesh.SamplePosition(marker.Position, out NavMeshHit hit, MarkerReach, WorldNavigation.WalkableMask);
            if (!isFound || hit.Mask != WorldNavigation.WalkableMask || hit.Distance > MarkerReach)
            {
                misses.Add($"{marker.Kind} at {marker.Position}");
            }
        }

        Assert.Empty(misses);
    }

    /// <summary>
    /// The numbers are lower bounds, also for the kinds with 1; more markers than that still pass.
    /// </summary>
    [Theory]
    [InlineData(SpawnMarkerKind.PlayerSpawn, 1)]
    [InlineData(SpawnMarkerKind.Habitat, 130)]
    [InlineData(SpawnMarkerKind.Food, 150)]
    [InlineData(SpawnMarkerKind.Heap, 120)]
    [InlineData(SpawnMarkerKind.Chest, 30)]
    [InlineData(SpawnMarkerKind.Scroll, 20)]
    [InlineData(SpawnMarkerKind.Key, 15)]
    [InlineData(SpawnMarkerKind.Gem, 25)]
    [InlineData(SpawnMarkerKind.Waypoint, 20)]
    [InlineData(SpawnMarkerKind.BossSpawn, 1)]
    [InlineData(SpawnMarkerKind.BossDeath, 1)]
    public void TheWorldSetsAsideEnoughMarkersOfEachKind(SpawnMarkerKind kind, int atLeast)
    {
        int count = world.Markers.Count(m => m.Kind == kind);

        Assert.True(count >= atLeast, $"{count} {kind} markers");
    }

    [Fact]
    public void HabitatsOfEveryKindAreSpreadApart()
    {
        List<SpawnMarkerData> habitats = world.Markers.Where(m => m.Kind == SpawnMarkerKind.Habitat).ToList();

        foreach (HabitatKind kind in new[] { HabitatKind.Forest, HabitatKind.Meadow, HabitatKind.Shore, HabitatKind.Rocks })
        {
            Assert.Contains(habitats, h => h.Habitat == kind);
        }

        for (int i = 0; i < habitats.Count; i++)
        {
            for (int j = i + 1; j < habitats.Count; j++)
            {
                // Each pair is looked at once. The check leaves height out while the message
                // includes it, so habitats 59 m apart on the map and 20 m in height are reported
                // as 62.3 m.
                Vector3 d = habitats[i].Position - habitats[j].Position;
                Assert.True(new Vector2(d.X, d.Z).Length() > 60f, $"habitats {i} and {j} are {d.Length():F1} m apart");
            }
        }
    }

    [Fact]
    public void ThePlayerSpawnIsOnDryWalkableGroundNearALake()
    {
        Vector3 spawn = world.PlayerSpawn;

        Assert.Equal(0f, world.WaterDepthAt(spawn.X, spawn.Z));
        Assert.Null(world.WaterAt(spawn.X, spawn.Z));
        Assert.NotEqual(GroundKind.Rock, world.GroundKindAt(spawn.X, spawn.Z));
        // The Y of a unit normal is the cosine of the slope, so above cos 20 = 0.94 means a slope
        // under 20 degrees.
        Assert.True(world.SampleNormal(spawn.X, spawn.Z).Y > MathF.Cos(20f * Mathf.Deg2Rad), "gentle ground");
        Assert.Equal(NavMesh.WalkableArea, world.Navigation!.GetAreaAt(spawn));
        // The distance runs to the middle of the lake's box, not to its shore.
        Assert.Contains(world.WaterBodies, w => w.Kind == WaterBodyKind.Lake && Distance2D(w.BoxCenter, spawn) < 150f);
        Assert.DoesNotContain(world.Props, p => p.IsObstacle && Distance2D(new Vector2(p.Position.X, p.Position.Z), spawn) < 20f);
    }

    [Fact]
    public void SomeFoodMarkersLieNearWaterAndTheMeasuredDistanceFindsIt()
    {
        // The search reaches 32 m and gives positive infinity when it meets no water. Both
        // outcomes must occur among the food markers, and 0 must not, since that means standing in
        // water.
        float[] distances = [.. world.Markers.Where(m => m.Kind == SpawnMarkerKind.Food).Select(m => world.ShoreDistanceAt(m.Position.X, m.Position.Z, 32f))];
        Assert.Contains(distances, d => d <= 16f);
        Assert.Contains(distances, float.IsPositiveInfinity);
        Assert.All(distances, d => Assert.True(float.IsPositiveInfinity(d) || (d > 0f && d <= 32f), "distance " + d));

        WaterBodyData lake = world.WaterBodies.First(w => w.Kind == WaterBodyKind.Lake);
        // The mean of the outline's points stands for a spot inside the lake, where the distance
        // to water is 0.
        Vector2 inside = lake.Outline.Aggregate(Vector2.Zero, (sum, p) => sum + p) / lake.Outline.Length;
        Assert.Equal(0f, world.ShoreDistanceAt(inside.X, inside.Y, 32f));
    }

    [Fact]
    public void LakesAreSwimDeepInTheMiddleAndShallowAtTheShore()
    {
        List<WaterBodyData> lakes = world.WaterBodies.Where(w => w.Kind == WaterBodyKind.Lake).ToList();
        Assert.True(lakes.Count >= 3);
        foreach (WaterBodyData lake in lakes)
        {
            Vector2 middle = Centroid(lake.Outline);
            Assert.True(world.WaterDepthAt(middle.X, middle.Y) > 1.5f, $"{lake.Name} middle");

            // Somewhere near each shore the water only comes up to a wolf's knees.
            bool hasShallows = false;
            for (int k = 0; k < lake.Outline.Length && !hasShallows; k++)
            {
                // Goes 6 % of the way from the shore to the middle: 3 m in for a point 50 m from
                // it. One shallow spot is enough for a lake, so the loop ends at the first.
                Vector2 p = Vector2.Lerp(lake.Outline[k], middle, 0.06f);
                float depth = world.WaterDepthAt(p.X, p.Y);
                hasShallows = depth > 0.05f && depth < 0.6f;
            }

            Assert.True(hasShallows, $"{lake.Name} shallows");
        }
    }

    [Fact]
    public void TheSwampIsShallowAndTheRiverSwimmable()
    {
        // Single also fails on a second swamp, and the same goes for the river below.
        WaterBodyData swamp = Assert.Single(world.WaterBodies, w => w.IsSwamp);
        Vector2 middle = Centroid(swamp.Outline);
        Assert.InRange(world.WaterDepthAt(middle.X, middle.Y), 0.2f, 1f);

        WaterChannelData river = Assert.Single(world.Channels, c => c.Kind == WaterBodyKind.River);
        Vector3 mid = river.Points[river.Points.Length / 2];
        Assert.True(world.WaterDepthAt(mid.X, mid.Z) > 1f);
        Assert.Contains(world.Channels, c => c.Kind == WaterBodyKind.Stream);
    }

    [Fact]
    public void WaterIsBakedAsTheWaterAreaHalfAMetreUnderItsSurfaceExceptTheSwamp()
    {
        WaterBodyData lake = world.WaterBodies.First(w => w.Kind == WaterBodyKind.Lake);
        Vector2 middle = Centroid(lake.Outline);
        var above = new Vector3(middle.X, lake.SurfaceHeight, middle.Y);

        // Asks at the surface with a reach of 1 m, enough to find the water area that lies a
        // little below it; the height found must then match that offset to two decimals.
        Assert.True(NavMesh.SamplePosition(above, out NavMeshHit hit, 1f, WorldNavigation.WaterMask));
        Assert.Equal(WorldNavigation.WaterMask, hit.Mask);
        Assert.Equal(lake.SurfaceHeight - WorldNavigation.WaterSurfaceOffset, hit.Position.Y, 2);

        WaterBodyData swamp = world.WaterBodies.Single(w => w.IsSwamp);
        Vector2 bog = Centroid(swamp.Outline);
        // The swamp is waded through on foot, so its middle must belong to the walkable area
        // although water stands there.
        Assert.Equal(NavMesh.WalkableArea, world.Navigation!.GetAreaAt(new Vector3(bog.X, 0f, bog.Y)));
    }

    [Fact]
    public void ShoresAreSandAndSteepFacesRock()
    {
        WaterBodyData lake = world.WaterBodies.First(w => w.Kind == WaterBodyKind.Lake);
        int sand = lake.Outline.Count(p => world.GroundKindAt(p.X, p.Y) == GroundKind.Sand);
        // More than half is enough, since steep or rocky stretches of shore need not be sand.
        Assert.True(sand > lake.Outline.Length / 2, $"{sand} of {lake.Outline.Length} shore points are sand");
        Vector2 beach = lake.Outline.First(p => world.GroundKindAt(p.X, p.Y) == GroundKind.Sand);
        Assert.Equal(WorldTags.Sand, world.GroundTagAt(beach.X, beach.Y));
        Assert.Equal(WorldTags.Terrain, world.GroundTagAt(world.PlayerSpawn.X, world.PlayerSpawn.Z));

        int rock = 0;
        int steep = 0;
        // Samples 200 by 200 points, 6 m apart, over the middle 1200 m of the map.
        for (float z = -600f; z < 600f; z += 6f)
        {
            for (float x = -600f; x < 600f; x += 6f)
            {
                // Steeper than 50 degrees: the normal's Y is below 0.64. More than 60 % of such
                // points must be rock.
                if (world.SampleNormal(x, z).Y < MathF.Cos(50f * Mathf.Deg2Rad))
                {
                    steep++;
                    rock += world.GroundKindAt(x, z) == GroundKind.Rock ? 1 : 0;
                }
            }
        }

        Assert.True(steep > 0, "a few cliffs");
        Assert.True(rock > steep * 0.6f, $"{rock} of {steep} steep points are rock");
    }

    [Fact]
    public void NoTrunkRockOrLogStandsInOpenWater()
    {
        // Dead trees may stand in water, and depths up to 5 cm are let pass for the rest.
        List<PropPlacement> wet = world.Props
            .Where(p => p.IsObstacle && p.Kind != PropKind.DeadTree && world.WaterDepthAt(p.Position.X, p.Position.Z) > 0.05f)
            .ToList();

        Assert.Empty(wet);
    }

    [Fact]
    public void CavesAreEnterableAndOneBelongsToTheBoss()
    {
        Assert.True(world.Caves.Count(c => !c.IsForBoss) >= 4);
        CaveData bossCave = Assert.Single(world.Caves, c => c.IsForBoss);
        Assert.NotNull(world.BossZone);
        // The cave may lie up to 20 m outside the zone's circle and still count as the boss's.
        Assert.True(Distance2D(new Vector2(bossCave.Center.X, bossCave.Center.Z), world.BossZone!.Center) < world.BossZone.Radius + 20f);

        var path = new NavMeshPath();
        foreach (CaveData cave in world.Caves)
        {
            // The route from the start to the end of the escape must exist on walkable ground
            // alone, without jumps or water, and reach its end: a path that is found but not
            // Complete fails.
            bool isFound = NavMesh.CalculatePath(cave.EscapeStartPoint, cave.EscapeEndPoint, WorldNavigation.WalkableMask, path);
            Assert.True(isFound && path.Status == NavMeshPathStatus.Complete, $"{cave.Name}: {path.Status}");
            Assert.Equal(NavMesh.WalkableArea, world.Navigation!.GetAreaAt(cave.PlayerSpawnPoint));
        }
    }

    [Fact]
    public void JumpLinksAreBakedIntoTheNavigation()
    {
        Assert.NotEmpty(world.JumpLinks);
        // The links must be in the baked navigation too, not only in the world's list.
        Assert.True(world.Navigation!.LinkCount > 0);
        Assert.All(world.JumpLinks, link => Assert.Equal(NavMesh.JumpArea, link.Area));
    }

    [Fact]
    public void TheForestHasThousandsOfTreesOfEveryKindAndOpenMeadows()
    {
        Assert.True(world.Props.Count(p => p.Kind is PropKind.Conifer or PropKind.Broadleaf or PropKind.DeadTree) > 5000);
        // Goes through the enum itself, so a new kind of prop that the generator never places
        // fails here.
        foreach (PropKind kind in Enum.GetValues<PropKind>())
        {
            Assert.Contains(world.Props, p => p.Kind == kind);
        }

        // Meadow habitats lie in the open, forest habitats among the trees.
        double meadow = TrunksAround(HabitatKind.Meadow);
        double forest = TrunksAround(HabitatKind.Forest);
        // Forests need more than twice the trunks of meadows: 3 around meadows ask for more than 6
        // around forests.
        Assert.True(meadow * 2.0 < forest, $"trunks within 20 m: {meadow:F1} around meadows, {forest:F1} around forests");
    }

    /// <summary>
    /// Average number of living trees within 20 m of a marker of this habitat, dead ones left out.
    /// Average throws on an empty sequence, so the world must have at least one such marker.
    /// </summary>
    private double TrunksAround(HabitatKind habitat)
    {
        List<Vector2> trunks = world.Props
            .Where(p => p.Kind is PropKind.Conifer or PropKind.Broadleaf)
            .Select(p => new Vector2(p.Position.X, p.Position.Z))
            .ToList();
        return world.Markers
            .Where(m => m.Habitat == habitat)
            .Average(m => trunks.Count(t => Distance2D(t, m.Position) < 20f));
    }

    /// <summary>
    /// Compares a map point, whose Y is the world's Z, with a world position whose height is
    /// dropped.
    /// </summary>
    private static float Distance2D(Vector2 a, Vector3 b) => Vector2.Distance(a, new Vector2(b.X, b.Z));

    /// <summary>
    /// Mean of the points, not of the area, so a stretch with dense points pulls it closer. It
    /// needs at least one point: an empty outline would give NaN.
    /// </summary>
    private static Vector2 Centroid(Vector2[] points)
    {
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 p in points)
        {
            sum += p;
        }

        return sum / points.Length;
    }
}
