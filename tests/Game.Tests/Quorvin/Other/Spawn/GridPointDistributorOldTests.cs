/*
 * Checks how GridPointDistributor_Old lays a square grid over the map in X and Z and hands out
 * points from the cells least in use. Each test builds its own distributor and calls Initialize
 * before asking for cells or points, apart from the test that shows what a distributor without
 * that call returns. The first argument of GetPoint is the chance of a random pick: 0 picks by
 * occupancy, 1 picks at random. PointToCell gives access to the counters the tests read.
 * TwoPointsPerQuadrant, with a busy count of 4, gives a 2 × 2 grid of 50 m cells holding two
 * points each.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class GridPointDistributorOldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private static readonly Bounds Map = Bounds.FromMinMax(Vector3.Zero, new Vector3(100f, 10f, 100f));

    public GridPointDistributorOldTests()
    {
        // xUnit creates a new instance of the class for each case, so the random picks start from
        // the same seed in each one, whatever ran before.
        GameRandom.Seed(12345);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The side is the root rounded down, but at least 1: 20 has the root 4.47 and gives 4, while 0
    /// is raised to 1. The point list can be empty because the busy count alone sets the side.
    /// </summary>
    [Theory]
    [InlineData(20, 4)]
    [InlineData(3, 1)]
    [InlineData(0, 1)]
    [InlineData(16, 4)]
    [InlineData(25, 5)]
    public void GridSideIsTheWholeRootOfTheBusyCount(int maxBusyPointsCount, int expected)
    {
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(Array.Empty<IDistributablePoint>(), maxBusyPointsCount, Map);

        Assert.Equal(expected, distributor.GridSize);
    }

    /// <summary>
    /// A busy count of 16 gives 4 × 4 cells of 25 m. 99.9 / 25 = 3.996 falls in cell 3, and exactly
    /// 25 starts cell 1. 100 / 25 = 4 is one past the end and is pulled back to 3, as is 150; -5 is
    /// raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(100f, 100f, 3, 3)]
    [InlineData(99.9f, 0f, 3, 0)]
    [InlineData(25f, 50f, 1, 2)]
    [InlineData(-5f, 150f, 0, 3)]
    public void PositionsMapIntoTheGridClamped(float x, float z, int expectedX, int expectedZ)
    {
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(Array.Empty<IDistributablePoint>(), 16, Map);

        Assert.Equal((expectedX, expectedZ), distributor.GetCellIndices(x, z));
    }

    [Fact]
    public void WithoutABoxTheGridCoversTheActiveTerrain()
    {
        // The terrain runs from -200 to 200 in X and from 100 to 500 in Z, so a busy count of 4
        // gives cells of 200 m.
        ActiveTerrain.Set(new Vector3(-200f, 0f, 100f), new Vector3(400f, 50f, 400f));
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(Array.Empty<IDistributablePoint>(), 4);

        Assert.Equal(new Vector3(0f, 25f, 300f), distributor.MapBounds.Center);
        Assert.Equal((0, 0), distributor.GetCellIndices(-200f, 100f));
        // X 0 lies exactly on the border and belongs to the upper cell, (0 + 200) / 200 = 1. Z 299
        // is one metre short of it, 199 / 200, and stays in cell 0.
        Assert.Equal((1, 0), distributor.GetCellIndices(0f, 299f));
        Assert.Equal((1, 1), distributor.GetCellIndices(200f, 500f));
    }

    /// <summary>
    /// X is 5 at both ends of the box, so there is no width to divide by and the X index has to be
    /// 0 for any position. Z works as usual: 100 is the far edge and is clamped to 3.
    /// </summary>
    [Fact]
    public void BoxWithoutWidthPutsEveryPositionInTheFirstRow()
    {
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(Array.Empty<IDistributablePoint>(), 16, Bounds.FromMinMax(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 100f)));

        Assert.Equal((0, 3), distributor.GetCellIndices(80f, 100f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RequestsSpreadOverTheLeastOccupiedCells(int seed)
    {
        // Replaces the seed set in the constructor, so the spread has to hold for different random
        // choices among equal cells.
        GameRandom.Seed(seed);
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);

        var firstRound = new HashSet<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            // Each pick raises the count of its cell, so the next request finds a lower count
            // elsewhere; four requests visit the four quadrants once each.
            IDistributablePoint point = distributor.GetPoint(0f)!;
            firstRound.Add(distributor.GetCellIndices(point.Position.X, point.Position.Z));
        }

        Assert.Equal(4, firstRound.Count);
        Assert.All(points, p => Assert.Equal(1, distributor.PointToCell(p).BusyPointsCount));
        // Occupancy divides by the eight points of the whole distributor, not by the two in the
        // cell, hence 1 / 8 and not 1 / 2.
        Assert.All(points, p => Assert.Equal(1f / 8f, distributor.PointToCell(p).Occupancy));
    }

    [Fact]
    public void CellWhosePointsThePredicateRejectsIsPassedOver()
    {
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);
        distributor.OccupyPoint(points[0]);

        // The only cells with no point in use hold nothing the predicate takes, so a busier cell is chosen.
        IDistributablePoint? point = distributor.GetPoint(0f, p => p.Position.X < 50f && p.Position.Z < 50f);

        Assert.Same(points[1], point);
        Assert.Equal(2, distributor.PointToCell(points[1]).BusyPointsCount);
        // Both points of the accepted quadrant are now in use, so the search ends with null rather
        // than with a point the predicate rejects.
        Assert.Null(distributor.GetPoint(0f, p => p.Position.X < 50f && p.Position.Z < 50f));
    }

    [Fact]
    public void PointsAreHandedOutOnceUntilFreed()
    {
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);

        var handedOut = new List<IDistributablePoint>();
        for (int i = 0; i < points.Count; i++)
        {
            handedOut.Add(distributor.GetPoint(0f)!);
        }

        Assert.Equal(points.Count, handedOut.Distinct().Count());
        Assert.Null(distributor.GetPoint(0f));

        Assert.True(distributor.FreePoint(points[5]));
        // The freed point is the only candidate, so the pick is certain even though the order of
        // picks is random.
        Assert.Same(points[5], distributor.GetPoint(0f));
    }

    [Fact]
    public void RandomPointMayBeInUseAndChangesNoCount()
    {
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);
        foreach (TestPoint point in points)
        {
            distributor.OccupyPoint(point);
        }

        Assert.NotNull(distributor.GetRandomPoint());
        // A chance of 1 takes the random path, which neither needs a free point nor occupies the
        // one it returns. With a chance of 0 the result would be null here, as all eight points
        // are in use.
        Assert.NotNull(distributor.GetPoint(1f));
        Assert.All(points, p => Assert.Equal(2, distributor.PointToCell(p).BusyPointsCount));
    }

    /// <summary>
    /// The number of tries is the smaller of the point count and 20: 8 points give 8 tries, 30
    /// points give 20. The predicate rejects everything and counts its calls, which makes the limit
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(30, 20)]
    public void RandomPointGivesUpAfterAtMostTwentyTries(int pointsCount, int expectedTries)
    {
        var points = new List<IDistributablePoint>();
        for (int i = 0; i < pointsCount; i++)
        {
            points.Add(new TestPoint(i, new Vector3(i, 0f, i)));
        }

        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);
        int tries = 0;

        Assert.Null(distributor.GetRandomPoint(_ => { tries++; return false; }));
        Assert.Equal(expectedTries, tries);
    }

    [Fact]
    public void EmptyDistributorGivesNothing()
    {
        // Without Initialize there are neither cells nor points, and the requests have to answer
        // with null or an empty sequence rather than throw.
        var distributor = new GridPointDistributor_Old();

        Assert.Null(distributor.GetPoint(0f));
        Assert.Null(distributor.GetRandomPoint());
        Assert.Empty(distributor.GetPoints(3, 0f));
    }

    [Fact]
    public void SequenceEndsWhenNoFreePointIsLeft()
    {
        // Three of the four cells hold one point each and cell (0, 1) holds none. It stays the
        // least used cell throughout, yet must not stop the search.
        var points = new List<IDistributablePoint>
        {
            new TestPoint(0, new Vector3(10f, 0f, 10f)),
            new TestPoint(1, new Vector3(60f, 0f, 10f)),
            new TestPoint(2, new Vector3(60f, 0f, 60f)),
        };
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);

        // Five points are asked for and three exist: the sequence ends early instead of filling up
        // with nulls.
        List<IDistributablePoint?> taken = distributor.GetPoints(5, 0f).ToList();

        Assert.Equal(3, taken.Count);
        Assert.Equal(points.ToHashSet<IDistributablePoint?>(), taken.ToHashSet());
    }

    [Fact]
    public void SequenceTakesNothingUntilWalked()
    {
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);

        // The sequence is lazy, so the call alone occupies nothing; points are taken as it is
        // enumerated.
        IEnumerable<IDistributablePoint?> sequence = distributor.GetPoints(3, 0f);
        Assert.All(points, p => Assert.Equal(0, distributor.PointToCell(p).BusyPointsCount));

        Assert.Equal(3, sequence.Count());
        // Walking the same sequence again runs the picks anew and takes three more points, which
        // leaves two of the eight for the last request.
        Assert.Equal(3, sequence.Count());
        Assert.Equal(2, distributor.GetPoints(8, 0f).Count());
    }

    [Fact]
    public void FreeAndOccupyReportWhetherTheyChangedAnything()
    {
        List<TestPoint> points = TwoPointsPerQuadrant();
        var distributor = new GridPointDistributor_Old();
        distributor.Initialize(points, 4, Map);
        // The same Cell object is read after each call, so its counters have to be updated in
        // place.
        GridPointDistributor_Old.Cell cell = distributor.PointToCell(points[0]);

        Assert.False(distributor.FreePoint(points[0]));
        Assert.True(distributor.OccupyPoint(points[0]));
        Assert.False(distributor.OccupyPoint(points[0]));
        Assert.Equal(1, cell.BusyPointsCount);
        Assert.True(distributor.FreePoint(points[0]));
        Assert.Equal(0, cell.BusyPointsCount);
        Assert.Equal(8, cell.TotalPointsCount);
    }

    /// <summary>
    /// Points 2n and 2n + 1 share a quadrant, in the order (0, 0), (0, 1), (1, 0), (1, 1), and
    /// tests rely on these indices. The second point of a pair sits at 25 or 75, on the same side
    /// of the 50 m border as the first.
    /// </summary>
    private static List<TestPoint> TwoPointsPerQuadrant()
    {
        var points = new List<TestPoint>();
        int id = 0;
        foreach (float x in new[] { 20f, 70f })
        {
            foreach (float z in new[] { 20f, 70f })
            {
                points.Add(new TestPoint(id++, new Vector3(x, 0f, z)));
                points.Add(new TestPoint(id++, new Vector3(x + 5f, 0f, z + 5f)));
            }
        }

        return points;
    }

    private sealed class TestPoint : IDistributablePoint
    {
        private readonly int id;

        public TestPoint(int id, Vector3 position)
        {
            this.id = id;
            Position = position;
        }

        public Vector3 Position { get; }

        // A fixed hash keeps the free sets in the same order on every run.
        public override int GetHashCode() => id;

        /// <summary>
        /// Equality stays by reference, so two points with the same id, and thus the same hash,
        /// still count as different points in a set.
        /// </summary>
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override string ToString() => "P" + id;
    }
}
