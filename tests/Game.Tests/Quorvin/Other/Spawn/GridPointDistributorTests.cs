/*
 * Checks GridPointDistributor, which keeps several grids over one area: level 0 has 2 × 2 cells
 * and each further level doubles the side. A request goes from the coarsest level down through the
 * least occupied cells to a free point, and taking or freeing a point changes the count of its
 * cell on each level. The tests follow this through GetCellIndex, which takes the level first, and
 * GetOccupancy, which takes it last. Lattice supplies evenly spaced points, and a RandomSource
 * with a fixed seed makes the picks repeatable.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public class GridPointDistributorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // 80 × 80 m; with 16 points in use the finest level is 4 × 4 cells of 20 m.
    private static readonly Bounds Area = Bounds.FromMinMax(Vector3.Zero, new Vector3(80f, 10f, 80f));

    /// <summary>
    /// The level count is the smallest whose finest grid has at least as many cells as there may be
    /// points in use: 4, 16, 64, then 256. So 16 still fits two levels, 17 needs three and 170
    /// needs four, while 0 still gets one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(16, 2)]
    [InlineData(17, 3)]
    [InlineData(170, 4)]
    public void LevelsCoverTheMostPointsInUse(int maxBusyPointsCount, int expectedLevels)
    {
        var distributor = new GridPointDistributor();
        distributor.Initialize(Lattice(8), maxBusyPointsCount, Area, new RandomSource(1));

        Assert.Equal(expectedLevels, distributor.DetailLevelsCount);
        // Side of the finest grid: 2, 4, 8 or 16 for one to four levels.
        int finest = 2 << (expectedLevels - 1);
        // The far edge, 80, divides to an index one past the last cell, and positions outside the
        // area go further still; both have to be clamped to the border cells.
        Assert.Equal((finest - 1, finest - 1), distributor.GetCellIndex(expectedLevels - 1, 80f, 80f));
        Assert.Equal((0, finest - 1), distributor.GetCellIndex(expectedLevels - 1, -500f, 500f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void PointsInUseSpreadOnePerFinestCellBeforeAnyCellGetsASecond(int seed)
    {
        // Four points in each of the 16 finest cells.
        List<TestPoint> points = Lattice(8);
        var distributor = new GridPointDistributor();
        distributor.Initialize(points, 16, Area, new RandomSource(seed));

        var cells = new List<(int X, int Z)>();
        // There are exactly as many requests as finest cells, so a single repeated cell would mean
        // that another was missed.
        for (int i = 0; i < 16; i++)
        {
            IDistributablePoint point = distributor.GetPoint()!;
            cells.Add(distributor.GetCellIndex(1, point.Position.X, point.Position.Z));
        }

        Assert.Equal(16, cells.Distinct().Count());
        for (int x = 0; x < 2; x++)
        {
            for (int z = 0; z < 2; z++)
            {
                // Coarse counts add up the cells beneath them: 16 points in use, spread evenly,
                // make 4 for each quadrant.
                Assert.Equal(4, distributor.GetOccupancy((x, z), 0));
            }
        }
    }

    [Fact]
    public void EveryPointIsHandedOutOnceUntilFreedThenAgain()
    {
        List<TestPoint> points = Lattice(8);
        var distributor = new GridPointDistributor();
        distributor.Initialize(points, 16, Area, new RandomSource(5));

        var taken = new HashSet<IDistributablePoint>();
        // The 16 passed to Initialize sizes the grid and does not limit the picks: all 64 points
        // come out before null ends the loop.
        while (distributor.GetPoint() is IDistributablePoint point)
        {
            Assert.True(taken.Add(point));
        }

        Assert.Equal(points.Count, taken.Count);

        TestPoint returned = points[10];
        Assert.True(distributor.FreePoint(returned));
        Assert.False(distributor.FreePoint(returned));
        // It is the only free point, so it has to come back whatever the seed.
        Assert.Same(returned, distributor.GetPoint());
        Assert.Null(distributor.GetPoint());
    }

    [Fact]
    public void FreeingUndoesTheCountsAndOccupyThenFreeChangesNothing()
    {
        List<TestPoint> points = Lattice(8);
        var distributor = new GridPointDistributor();
        distributor.Initialize(points, 16, Area, new RandomSource(9));

        // The seed decides which point is picked, so the cells to check are worked out from its
        // position.
        IDistributablePoint point = distributor.GetPoint()!;
        (int X, int Z) fine = distributor.GetCellIndex(1, point.Position.X, point.Position.Z);
        (int X, int Z) coarse = distributor.GetCellIndex(0, point.Position.X, point.Position.Z);
        Assert.Equal(1, distributor.GetOccupancy(fine, 1));
        Assert.Equal(1, distributor.GetOccupancy(coarse, 0));

        Assert.True(distributor.FreePoint(point));
        Assert.Equal(0, distributor.GetOccupancy(fine, 1));
        Assert.Equal(0, distributor.GetOccupancy(coarse, 0));

        Assert.True(distributor.OccupyPoint(points[0]));
        // A refused occupation must not be counted: the occupancy stays 1, and one FreePoint
        // brings both levels back to 0.
        Assert.False(distributor.OccupyPoint(points[0]));
        Assert.Equal(1, distributor.GetOccupancy((0, 0), 0));
        Assert.True(distributor.FreePoint(points[0]));
        Assert.Equal(0, distributor.GetOccupancy((0, 0), 0));
        Assert.Equal(0, distributor.GetOccupancy((0, 0), 1));
    }

    [Fact]
    public void APredicateSteersAroundQuadrantsAndNoAcceptedPointChangesNothing()
    {
        List<TestPoint> points = Lattice(8);
        var distributor = new GridPointDistributor();
        // A busy count of 4 gives a single level, so the cells are the 40 m quadrants and the
        // predicate below accepts points of (1, 0) alone.
        distributor.Initialize(points, 4, Area, new RandomSource(11));

        // After the first point of the accepted quadrant, the others hold no accepted point and are passed over.
        for (int i = 0; i < 3; i++)
        {
            IDistributablePoint point = distributor.GetPoint(p => p.Position.X > 40f && p.Position.Z < 40f)!;
            Assert.Equal((1, 0), distributor.GetCellIndex(0, point.Position.X, point.Position.Z));
        }

        // Without fake occupancy a failed search leaves the counts as they were: 3 in the accepted
        // quadrant, 0 in the other three.
        Assert.Null(distributor.GetPoint(_ => false));
        Assert.Equal(3, distributor.GetOccupancy((1, 0), 0));
        Assert.Equal(0, distributor.GetOccupancy((0, 0), 0) + distributor.GetOccupancy((0, 1), 0) + distributor.GetOccupancy((1, 1), 0));
    }

    [Fact]
    public void FakeOccupancyMakesEmptyBranchesLookBusierThanTheOnesWithPoints()
    {
        // Four levels (16 × 16 finest cells of 5 m); every point stands in finest cell (0, 0).
        var points = new List<TestPoint> { new(1f, 1f), new(2f, 2f) };
        var distributor = new GridPointDistributor();
        distributor.Initialize(points, 256, Area, new RandomSource(13), useFakeOccupancy: true);

        // A search accepting nothing walks every finest cell; each empty one counts once up its path.
        Assert.Null(distributor.GetPoint(_ => false));

        // This cell holds points, so it gets no fake count even though the predicate rejected both
        // of them.
        Assert.Equal(0, distributor.GetOccupancy((0, 0), 3));
        Assert.Equal(1, distributor.GetOccupancy((5, 9), 3));
        // A level 2 cell covers 2 × 2 finest cells, here three of them empty. A quadrant covers 8
        // × 8 = 64, hence 63 around the points and 64 elsewhere.
        Assert.Equal(3, distributor.GetOccupancy((0, 0), 2));
        Assert.Equal(63, distributor.GetOccupancy((0, 0), 0));
        Assert.Equal(64, distributor.GetOccupancy((1, 1), 0));

        // The least busy branch now leads straight to the points, so no empty cell is reached again.
        Assert.NotNull(distributor.GetPoint());
        // 63 fake counts plus the point just taken, which is counted on its path like any other.
        Assert.Equal(64, distributor.GetOccupancy((0, 0), 0));
        Assert.Equal(64, distributor.GetOccupancy((1, 0), 0));
        Assert.Equal(1, distributor.GetOccupancy((0, 0), 3));
        Assert.Equal(1, distributor.GetOccupancy((5, 9), 3));
    }

    [Fact]
    public void PointsOutsideTheAreaAreFiledInTheNearestBorderCell()
    {
        // In the finest 4 × 4 grid X -30 is clamped to 0 and Z 500 to 3. Halving those indices
        // gives quadrant (0, 1), where the pick is counted.
        var outside = new TestPoint(-30f, 500f);
        var distributor = new GridPointDistributor();
        distributor.Initialize(new[] { outside }, 16, Area, new RandomSource(2));

        Assert.Contains(outside, distributor.GetFreePoints((0, 3)));
        Assert.Same(outside, distributor.GetPoint());
        Assert.Equal(1, distributor.GetOccupancy((0, 1), 0));
    }

    [Fact]
    public void WithoutABoxTheActiveTerrainIsCovered()
    {
        ActiveTerrain.Set(new Vector3(100f, 0f, 100f), new Vector3(200f, 20f, 400f));
        var distributor = new GridPointDistributor();
        // With no box given, the bounds come from the terrain's corner and size: the centre is 100
        // + 200 / 2 = 200 in X and 100 + 400 / 2 = 300 in Z.
        distributor.Initialize(Lattice(2), 4);

        Assert.Equal(new Vector3(200f, 10f, 300f), distributor.MapBounds.Center);
        Assert.Equal(new Vector3(200f, 20f, 400f), distributor.MapBounds.Size);
        ActiveTerrain.Reset();
    }

    /// <summary>side × side points over the area, 10 m apart, starting 5 m in.</summary>
    private static List<TestPoint> Lattice(int side)
    {
        var points = new List<TestPoint>(side * side);
        for (int x = 0; x < side; x++)
        {
            for (int z = 0; z < side; z++)
            {
                // Z runs fastest, so a point's index is x * side + z: points[10] of side 8 is (15,
                // 25). The 5 m offset keeps the points off the 20 m and 40 m cell borders.
                points.Add(new TestPoint(5f + (x * 10f), 5f + (z * 10f)));
            }
        }

        return points;
    }
}
