/*
 * Checks how a distributor ranks and picks spawn points from their free time and from squared
 * distances to other points. Each test builds points on the X axis with At and hands them to an
 * Owner, which passes them and its two events to Setup; after that the test reads the
 * distributor's map, priorities or choices. Occupying and freeing go through the Owner, because it
 * changes the point's busy flag and then tells the distributor. The random source is seeded before
 * each test, as xUnit makes a new instance of the class for each one.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class RelativeSpawnDistributorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// random source is seeded.
    /// </summary>
    private readonly HeadlessHost host = new();

    public RelativeSpawnDistributorTests()
    {
        GameRandom.Seed(4242);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With room for one entry, a farther point pushes out a nearer one: p0 first holds p10 at 100
    /// and then p30 at 900. For p30 the order is reversed: p0 at 900 comes first, and p10 at 400
    /// can't displace it.
    /// </summary>
    [Fact]
    public void FullListOfConsultedPointsGivesUpItsFirstNearerPoint()
    {
        SpawnPoint p0 = At(0f);
        SpawnPoint p10 = At(10f);
        SpawnPoint p30 = At(30f);
        var owner = new Owner(new RelativeSpawnDistributor { ComputePointsCount = 1 }, p0, p10, p30);
        IReadOnlyDictionary<RelativeSpawnDistributor.ISpawnPoint, RelativeSpawnDistributor.SpawnPointComputePoints> map =
            owner.Distributor.SpawnPointToComputePoints;

        AssertHeld(map[p0], (p30, 900f));
        AssertHeld(map[p10], (p30, 400f));
        AssertHeld(map[p30], (p0, 900f));
        Assert.Equal(900f, map[p0].FarthestPointSqrDistance);
        Assert.Equal(400f, map[p10].FarthestPointSqrDistance);
        Assert.Equal(900f, map[p30].FarthestPointSqrDistance);
        // The maximum is the largest of the three farthest distances: 900, 400 and 900.
        Assert.Equal(900f, owner.Distributor.MaxOccupancy);
    }

    [Fact]
    public void ReplacingPointTakesThePlaceOfTheOneItReplaces()
    {
        SpawnPoint p0 = At(0f);
        SpawnPoint p1 = At(1f);
        SpawnPoint p2 = At(2f);
        SpawnPoint p10 = At(10f);
        var owner = new Owner(new RelativeSpawnDistributor { ComputePointsCount = 2 }, p0, p1, p2, p10);

        // p1 (1) and p2 (4) fill both slots; p10 (100) then goes into the slot of p1, the first
        // one nearer than it, so p10 is listed ahead of p2.
        AssertHeld(owner.Distributor.SpawnPointToComputePoints[p0], (p10, 100f), (p2, 4f));
    }

    [Fact]
    public void NoConsultedPointsWithACountOfZero()
    {
        var owner = new Owner(new RelativeSpawnDistributor { ComputePointsCount = 0 }, At(0f), At(5f));

        // With nothing consulted, the farthest distance stays at 0, while the nearest busy
        // distance stays at float.MaxValue, which stands for no known busy point.
        Assert.All(owner.Distributor.SpawnPointToComputePoints.Values, p =>
        {
            Assert.Empty(p.ComputePoints);
            Assert.Equal(0f, p.FarthestPointSqrDistance);
            Assert.Equal(float.MaxValue, p.NearestBusyPointSqrDistance);
        });
        Assert.Equal(0f, owner.Distributor.MaxOccupancy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void WithoutFreeTimeEveryPointTakesTheStartWeight(float startRandomWeight)
    {
        var owner = new Owner(new RelativeSpawnDistributor { StartRandomWeight = startRandomWeight }, At(0f), At(10f), At(30f));

        // All free times are 0, so there is no longest time to divide by and the time share falls
        // back to StartRandomWeight. No point is busy either, so the occupancy share is its full
        // 1.
        Dictionary<RelativeSpawnDistributor.ISpawnPoint, RelativeSpawnDistributor.SpawnPointPriority> priorities =
            owner.Distributor.CalculateSpawnPointPriorities();

        Assert.Equal(3, priorities.Count);
        Assert.All(priorities.Values, p =>
        {
            Assert.Equal(startRandomWeight, p.PriorityFromTime);
            Assert.Equal(1f, p.PriorityFromOccupancy);
            Assert.Equal(startRandomWeight + 1f, p.Priority);
        });
    }

    [Fact]
    public void SharesFollowFreeTimeAndTheNearestBusyPoint()
    {
        // Squared distances: a-b 225, b-c 225, a-c 900; b is busy and has been free longest.
        SpawnPoint a = At(0f, freeTime: 2f);
        SpawnPoint b = At(15f, freeTime: 8f);
        SpawnPoint c = At(30f, freeTime: 4f);
        var owner = new Owner(new RelativeSpawnDistributor { ComputePointsCount = 2, TimeWeight = 0.5f }, a, b, c);
        owner.Occupy(b);

        Dictionary<RelativeSpawnDistributor.ISpawnPoint, RelativeSpawnDistributor.SpawnPointPriority> priorities =
            owner.Distributor.CalculateSpawnPointPriorities();

        // Busy b gets no entry, yet its free time of 8 still sets the scale: a gets 2 / 8 × 0.5 =
        // 0.125 and c gets 4 / 8 × 0.5 = 0.25. The occupancy value of 0.25 equals 225 / 900, the
        // squared distance to b over MaxOccupancy.
        Assert.Equal(new RelativeSpawnDistributor.ISpawnPoint[] { a, c }, priorities.Keys);
        Assert.Equal(0.125f, priorities[a].PriorityFromTime, 1e-6f);
        Assert.Equal(0.25f, priorities[a].PriorityFromOccupancy, 1e-6f);
        Assert.Equal(0.375f, priorities[a].Priority, 1e-6f);
        Assert.Equal(0.25f, priorities[c].PriorityFromTime, 1e-6f);
        Assert.Equal(0.25f, priorities[c].PriorityFromOccupancy, 1e-6f);
    }

    [Fact]
    public void FreeEventClearsTheNearestBusyDistance()
    {
        SpawnPoint a = At(0f);
        SpawnPoint b = At(15f);
        var owner = new Owner(new RelativeSpawnDistributor(), a, b);

        owner.Occupy(b);
        Assert.Equal(225f, owner.Distributor.SpawnPointToComputePoints[a].NearestBusyPointSqrDistance);

        // b was the only busy point, so freeing it leaves a with no busy neighbour to measure.
        owner.Free(b);
        Assert.Equal(float.MaxValue, owner.Distributor.SpawnPointToComputePoints[a].NearestBusyPointSqrDistance);
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(14f, false)]
    [InlineData(15.01f, true)]
    public void BlockingCentreAtTheRadiusOrNearerBlocks(float distance, bool expected)
    {
        var distributor = new RelativeSpawnDistributor();
        // The far centre comes first, so a result of false shows that the search goes on past a
        // centre that doesn't block. The limit of 15 is inclusive: 15 blocks, 15.01 doesn't.
        var centres = new[] { new Vector3(100f, 0f, 100f), new Vector3(distance, 0f, 0f) };

        Assert.Equal(expected, distributor.IsSpawnAllowed(Vector3.Zero, centres));
        Assert.True(distributor.IsSpawnAllowed(Vector3.Zero, null));
        Assert.True(distributor.IsSpawnAllowed(Vector3.Zero, Array.Empty<Vector3>()));
    }

    [Fact]
    public void BlockedRejectedAndBusyPointsAreNoCandidates()
    {
        SpawnPoint blocked = At(0f);
        SpawnPoint rejected = At(100f);
        SpawnPoint busy = At(200f);
        SpawnPoint open = At(300f);
        var owner = new Owner(new RelativeSpawnDistributor(), blocked, rejected, busy, open);
        owner.Occupy(busy);

        // The choice is random, so a single draw could hit the open point by luck; twenty draws
        // make a wrongly admitted point likely to show. The blocked point lies 5 from the centre,
        // the second fails the predicate and the third is occupied.
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(open, owner.Distributor.SelectSpawnPoint(p => p != rejected, new[] { new Vector3(5f, 0f, 0f) }));
        }
    }

    [Fact]
    public void NoCandidateGivesNull()
    {
        SpawnPoint only = At(0f);
        var owner = new Owner(new RelativeSpawnDistributor(), only);
        owner.Occupy(only);

        Assert.Null(owner.Distributor.SelectSpawnPoint());
        // A distributor that was never set up has no points and also answers null instead of
        // throwing.
        Assert.Null(new RelativeSpawnDistributor().SelectSpawnPoint());
    }

    [Fact]
    public void SequenceRunsOutOfCandidatesAndThenYieldsNull()
    {
        SpawnPoint a = At(0f);
        SpawnPoint b = At(50f);
        var owner = new Owner(new RelativeSpawnDistributor(), a, b);

        // Nothing is occupied between steps, so the sequence itself must remember what it has
        // yielded. With two points the third step has none left and yields null, which keeps the
        // length at 3.
        List<RelativeSpawnDistributor.ISpawnPoint?> chosen = owner.Distributor.SelectSpawnPoints(3).ToList();

        Assert.Equal(3, chosen.Count);
        Assert.Equal(new HashSet<RelativeSpawnDistributor.ISpawnPoint?> { a, b }, chosen.Take(2).ToHashSet());
        Assert.Null(chosen[2]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void OccupyingAChosenPointLowersItsNeighboursForTheNextStep(int seed)
    {
        // Twins share a spot: once one is taken the other's occupancy share drops to 0, so with the
        // free-time share off the far point must come next.
        GameRandom.Seed(seed);
        SpawnPoint twin1 = At(0f, freeTime: 1f);
        SpawnPoint twin2 = At(0f, freeTime: 1f);
        SpawnPoint far = At(40f, freeTime: 1f);
        var owner = new Owner(new RelativeSpawnDistributor { ComputePointsCount = 2, TimeWeight = 0f }, twin1, twin2, far);

        var chosen = new List<RelativeSpawnDistributor.ISpawnPoint?>();
        // The sequence must be computed lazily: Occupy runs between two steps, and the second
        // choice has to see its effect. Calling ToList first would choose both points before
        // either is busy.
        foreach (RelativeSpawnDistributor.ISpawnPoint? point in owner.Distributor.SelectSpawnPoints(2))
        {
            chosen.Add(point);
            owner.Occupy((SpawnPoint)point!);
        }

        Assert.Contains(far, chosen);
        Assert.Equal(2, chosen.Distinct().Count());
    }

    [Fact]
    public void MaxOccupancyIsFixedAtItsFirstRead()
    {
        SpawnPoint a = At(0f);
        SpawnPoint b = At(10f);
        var owner = new Owner(new RelativeSpawnDistributor(), a, b);
        Assert.Equal(100f, owner.Distributor.MaxOccupancy);

        // Moving b and recalculating raises the farthest distance from 10² = 100 to 50² = 2500,
        // but MaxOccupancy keeps the value from the read above.
        b.Position = new Vector3(50f, 0f, 0f);
        owner.Distributor.CalculateComputePoints();

        Assert.Equal(2500f, owner.Distributor.SpawnPointToComputePoints[a].FarthestPointSqrDistance);
        Assert.Equal(100f, owner.Distributor.MaxOccupancy);
    }

    /// <summary>
    /// Ids double as hash codes, so points that share a dictionary get distinct ones; the counter
    /// runs on across tests.
    /// </summary>
    private static int nextId;

    private static SpawnPoint At(float x, float freeTime = 0f) => new(nextId++, new Vector3(x, 0f, 0f), freeTime);

    /// <summary>
    /// Compares order as well as content, so a test can pin down which slot a point holds.
    /// </summary>
    private static void AssertHeld(
        RelativeSpawnDistributor.SpawnPointComputePoints computePoints,
        params (RelativeSpawnDistributor.ISpawnPoint Point, float SqrDistance)[] expected)
    {
        Assert.Equal(expected, computePoints.ComputePoints.Select(p => (p.Key, p.Value)).ToArray());
    }

    /// <summary>The owner's side: the points, and the two events the distributor listens to.</summary>
    private sealed class Owner
    {
        /// <summary>
        /// Both handlers are fields because Setup takes them by ref, which a property wouldn't
        /// allow; the distributor attaches its listeners through these references.
        /// </summary>
        private RelativeSpawnDistributor.EventHandler? pointOccupied;
        private RelativeSpawnDistributor.EventHandler? pointFreed;

        public Owner(RelativeSpawnDistributor distributor, params SpawnPoint[] points)
        {
            Distributor = distributor;
            distributor.Setup(points, ref pointOccupied, ref pointFreed);
        }

        public RelativeSpawnDistributor Distributor { get; }

        public void Occupy(SpawnPoint point)
        {
            // The flag changes before the event is raised, so a listener that asks IsBusy sees the
            // new state.
            point.IsPointBusy = true;
            pointOccupied?.Invoke(point);
        }

        public void Free(SpawnPoint point)
        {
            point.IsPointBusy = false;
            pointFreed?.Invoke(point);
        }
    }

    private sealed class SpawnPoint : RelativeSpawnDistributor.ISpawnPoint
    {
        private readonly int id;
        /// <summary>
        /// Fixed for the point's life: occupying or freeing doesn't reset it, so expected shares
        /// can be worked out by hand.
        /// </summary>
        private readonly float freeTime;

        public SpawnPoint(int id, Vector3 position, float freeTime)
        {
            this.id = id;
            Position = position;
            this.freeTime = freeTime;
        }

        /// <summary>
        /// Settable so that a test can move a point after Setup.
        /// </summary>
        public Vector3 Position { get; set; }

        public bool IsPointBusy { get; set; }

        public Vector3 GetPosition() => Position;

        public bool IsBusy() => IsPointBusy;

        public float FreeTime() => freeTime;

        // A fixed hash keeps dictionary order the same on every run.
        public override int GetHashCode() => id;

        /// <summary>
        /// Identity, not position, makes points equal, so twins on one spot stay separate
        /// dictionary keys.
        /// </summary>
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override string ToString() => "S" + id + "@" + Position.X;
    }
}
