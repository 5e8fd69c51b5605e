using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

public class NavMeshBuilderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public NavMeshBuilderTests()
    {
        NavMesh.Clear();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0.3f, false)]
    [InlineData(-1f, 0.35f, false)]
    [InlineData(0f, 2f, true)]
    [InlineData(1.5f, 3f, true)]
    [InlineData(2.5f, 6f, false)]
    public void ObstaclesBlockOnlyWhereTheyReachIntoTheAgentsHeightBand(float minY, float maxY, bool isBlocking)
    {
        // Agent height 2, step height 0.4: low rocks are stepped over, high canopies walked under.
        var sources = new NavMeshBuildSources();
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, (minY + maxY) * 0.5f, 20f), new Vector3(3f, maxY - minY, 3f)));
        NavMeshData data = NavTestWorld.Bake(sources);

        Assert.Equal(isBlocking, data.GetAreaAt(new Vector3(20f, 0f, 20f)) < 0);
    }

    [Fact]
    public void BlockedCellsAreGrownByTheAgentRadius()
    {
        var sources = new NavMeshBuildSources();
        sources.Obstacles.Add(NavMeshBuildObstacle.Cylinder(new Vector3(20f, 1f, 20f), 1f, 2f));
        var wide = NavTestWorld.Settings();
        wide.AgentRadius = 1.5f;

        NavMeshData narrow = NavTestWorld.Bake(sources);
        NavMeshData broad = NavTestWorld.Bake(sources, settings: wide);

        // Probes at cell centres, by their distance from the trunk's surface: 0.77 m is clear for a
        // 0.5 m agent; 0.27 m and 1.26 m are not clear for a 1.5 m one, 2.26 m is.
        Assert.Equal(NavMesh.WalkableArea, narrow.GetAreaAt(new Vector3(21.75f, 0f, 20.25f)));
        Assert.True(narrow.GetAreaAt(new Vector3(20.75f, 0f, 20.25f)) < 0);
        Assert.True(broad.GetAreaAt(new Vector3(21.25f, 0f, 20.25f)) < 0);
        Assert.True(broad.GetAreaAt(new Vector3(22.25f, 0f, 20.25f)) < 0);
        Assert.Equal(NavMesh.WalkableArea, broad.GetAreaAt(new Vector3(23.25f, 0f, 20.25f)));

        // The edge of the baked rectangle counts as blocked too.
        Assert.True(narrow.GetAreaAt(new Vector3(0.25f, 0f, 20f)) < 0);
        Assert.Equal(NavMesh.WalkableArea, narrow.GetAreaAt(new Vector3(0.75f, 0f, 20f)));
    }

    [Fact]
    public void CliffsBetweenFlatTerracesAreNotWalkable()
    {
        // Two flat terraces 3 m apart in height, joined by a vertical step at x = 20.
        var cliff = new NavMeshBuildSources
        {
            HeightField = new NavMeshHeightField((x, z) => x < 20f ? 0f : 3f),
        };
        NavMeshData data = NavTestWorld.BakeAndActivate(cliff);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(10f, 0f, 20f), new Vector3(30f, 3f, 20f), NavMesh.AllAreas, path);

        Assert.True(data.GetAreaAt(new Vector3(19.75f, 0f, 20f)) < 0);
        Assert.True(data.GetAreaAt(new Vector3(20.25f, 3f, 20f)) < 0);
        Assert.Equal(2, data.RegionCount);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void RegionUpdateBakesChangedSourcesIntoTheTouchedTiles()
    {
        var sources = new NavMeshBuildSources();
        NavMeshData data = NavTestWorld.BakeAndActivate(sources);
        int version = data.Version;
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);

        // A rock is added after the bake: nothing changes until its region is rebuilt.
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(2f, 2f, 6f)));
        Assert.Equal(NavMesh.WalkableArea, data.GetAreaAt(new Vector3(20f, 0f, 20f)));
        NavMeshBuilder.UpdateRegion(data, sources, new Bounds(new Vector3(20f, 0f, 20f), new Vector3(3f, 3f, 7f)));

        Assert.True(data.GetAreaAt(new Vector3(20f, 0f, 20f)) < 0);
        Assert.True(data.Version > version);
        NavMesh.CalculatePath(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), NavMesh.AllAreas, path);
        Assert.True(path.CornerCount > 2);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(1, data.RegionCount);
    }

    [Fact]
    public void ATileBakedWithoutGroundTakesGroundAgainWhenItsRegionIsRebuilt()
    {
        // A rock over the whole middle tile (cells 32-48): the bake leaves it no node and no portal.
        var sources = new NavMeshBuildSources();
        NavMeshBuildObstacle rock = NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(10f, 2f, 10f));
        sources.Obstacles.Add(rock);
        NavMeshData data = NavTestWorld.BakeAndActivate(sources);
        Assert.True(data.GetAreaAt(new Vector3(20f, 0f, 20f)) < 0);

        sources.Obstacles.Remove(rock);
        NavMeshBuilder.UpdateRegion(data, sources, new Bounds(new Vector3(20f, 0f, 20f), new Vector3(12f, 3f, 12f)));

        Assert.Equal(NavMesh.WalkableArea, data.GetAreaAt(new Vector3(20f, 0f, 20f)));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(5f, 0f, 20f), new Vector3(35f, 0f, 20f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void BakeMergesOpenGroundIntoFewNodesAcrossTiles()
    {
        NavMeshData data = NavTestWorld.Bake(new NavMeshBuildSources(), 40f);

        // 80 x 80 cells in 16-cell tiles: one rectangle per tile on open ground.
        Assert.Equal(25, data.TileCount);
        Assert.Equal(25, data.NodeCount);
        Assert.Equal(1, data.RegionCount);
        Assert.Equal(0f, data.Bounds.Min.X);
        Assert.Equal(40f, data.Bounds.Max.Z);
    }

    [Fact]
    public void EmptyRectangleIsRefused()
    {
        NavMeshData? data = NavMeshBuilder.Build(new NavMeshBuildSettings(), new NavMeshBuildSources(), new Bounds(Vector3.Zero, Vector3.Zero));

        Assert.Null(data);
    }
}
