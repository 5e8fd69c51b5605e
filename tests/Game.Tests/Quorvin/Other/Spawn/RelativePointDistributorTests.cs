/*
 * Checks RelativePointDistributor, which has no grid: a point picked by occupancy adds a weight to
 * itself and to its neighbours within a radius, and later picks go to the free points with the
 * lowest sum. The weight falls in a straight line from 1 at the point to 0 at the radius. The
 * first argument of GetPoint is the chance of a random pick, which adds no weight. FreePoint has
 * to take back exactly what the pick added, so several tests end by comparing occupancies with
 * zero.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public class RelativePointDistributorTests : IDisposable
{
    /// <summary>
    /// Tolerance for sums of weights; where nothing should weigh, the tests compare with 0 exactly.
    /// </summary>
    private const float Precision = 1e-5f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATakenPointWeighsOnItsNeighboursUntilFreed()
    {
        var a = new TestPoint(0f, 0f);
        var b = new TestPoint(3f, 0f);
        var c = new TestPoint(100f, 0f);
        var distributor = new RelativePointDistributor<TestPoint>(new[] { a, b, c }, 10f, new RandomSource(1));

        Assert.Same(a, distributor.GetPoint(0f, p => p == a));
        Assert.Equal(1f, distributor.GetOccupancy(a), Precision);
        // b is 3 m away at radius 10, so it gets 1 - 3 / 10 = 0.7; c, at 100 m, gets nothing.
        Assert.Equal(0.7f, distributor.GetOccupancy(b), Precision);
        Assert.Equal(0f, distributor.GetOccupancy(c));

        // c is the only free point at 0, as b carries 0.7, so the pick does not depend on the
        // seed.
        Assert.Same(c, distributor.GetPoint(0f));

        distributor.FreePoint(a);
        Assert.Equal(0f, distributor.GetOccupancy(a));
        Assert.Equal(0f, distributor.GetOccupancy(b));
        // The weight of c comes from its own pick and has to survive the release of a.
        Assert.Equal(1f, distributor.GetOccupancy(c), Precision);
        Assert.Contains(a, distributor.FreePoints);
        Assert.DoesNotContain(a, distributor.BusyPoints);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(99)]
    public void EachPickIsAmongTheLeastCrowdedSoTheSecondKeepsTheRadiusAway(int seed)
    {
        // Ten points a metre apart on a line, radius 3.
        var points = Enumerable.Range(0, 10).Select(i => new TestPoint(i, 0f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 3f, new RandomSource(seed));

        var taken = new List<TestPoint>();
        for (int i = 0; i < 6; i++)
        {
            // Has to be read before GetPoint, which changes the occupancies and removes the pick
            // from the free points.
            float least = Enumerable.Min(distributor.FreePoints, p => distributor.GetOccupancy(p));
            float before = 0f;
            TestPoint point = distributor.GetPoint(0f)!;
            foreach (TestPoint other in taken)
            {
                float distance = Vector3.Distance(point.Position, other.Position);
                // Works out the occupancy the pick had beforehand from the points already taken:
                // at radius 3 a neighbour 1 m away adds 2 / 3, one 2 m away adds 1 / 3.
                before += distance < 3f ? 1f - (distance / 3f) : 0f;
            }

            Assert.Equal(least, before, Precision);
            taken.Add(point);
        }

        // Wherever the first pick falls on the line of ten, some point at least 3 m away still has
        // occupancy 0, so the second pick has to be one of those.
        Assert.True(Vector3.Distance(taken[0].Position, taken[1].Position) >= 3f, string.Join(" ", taken));

        foreach (TestPoint point in taken)
        {
            distributor.FreePoint(point);
        }

        Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
        Assert.Equal(10, distributor.FreePoints.Count);
    }

    [Fact]
    public void RandomPicksWeighOnNothingAndTheirReleaseNeither()
    {
        var points = Enumerable.Range(0, 5).Select(i => new TestPoint(i, 0f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 10f, new RandomSource(4));

        var taken = new List<TestPoint>();
        while (distributor.GetPoint(1f) is TestPoint point)
        {
            taken.Add(point);
            Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
        }

        Assert.Equal(5, taken.Distinct().Count());
        Assert.Empty(distributor.FreePoints);
        // The distributor has to remember that this pick added no weight: subtracting one on
        // release would push the occupancies below 0. The second release changes nothing, so the
        // point is listed as free once.
        distributor.FreePoint(taken[0]);
        distributor.FreePoint(taken[0]);
        Assert.Single(distributor.FreePoints);
        Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
    }

    [Fact]
    public void AZeroChanceDrawsOnlyThePickOfTheLeastOccupied()
    {
        var points = Enumerable.Range(0, 6).Select(i => new TestPoint(i * 100f, 0f)).ToList();
        var used = new RandomSource(21);
        // Same seed as the source in use, so it foretells the draws. The points are 100 m apart
        // and unoccupied, so all six are candidates and one Next(0, 6) gives the index.
        var replica = new RandomSource(21);
        var distributor = new RelativePointDistributor<TestPoint>(points, 10f, used);

        TestPoint point = distributor.GetPoint(0f)!;

        Assert.Same(points[replica.Next(0, 6)], point);
        // The two sources agree on the next value only if the pick used up exactly one draw, so a
        // chance of 0 must not cost a draw of its own.
        Assert.Equal(replica.NextUInt(), used.NextUInt());
    }

    /// <summary>
    /// A radius of 0 cannot serve as the divisor of distance / radius. No weight is added at all,
    /// not even to the taken point itself, and picks go on until no free point is left.
    /// </summary>
    [Fact]
    public void WithRadiusZeroNothingWeighsAndEveryPickIsAmongAllFreePoints()
    {
        var points = Enumerable.Range(0, 4).Select(i => new TestPoint(i, 0f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 0f, new RandomSource(8));

        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(distributor.GetPoint(0f));
            Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
        }

        Assert.Null(distributor.GetPoint(0f));
    }

    /// <summary>
    /// Chance 0 covers the pick by occupancy and chance 1 the random one; both have to end with
    /// null and leave the free points and weights untouched.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void APredicateAcceptingNoFreePointGivesNoneAndChangesNothing(float randomPointChance)
    {
        var points = Enumerable.Range(0, 3).Select(i => new TestPoint(i, 0f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 5f, new RandomSource(6));

        Assert.Null(distributor.GetPoint(randomPointChance, _ => false));
        Assert.Equal(3, distributor.FreePoints.Count);
        Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
    }

    [Fact]
    public void ManyTakesAndReleasesInMixedOrderLeaveNoCrumbsOfOccupancy()
    {
        // Steps and radius give weights that floats cannot hold exactly, so plain adding and
        // subtracting in different orders could leave small remainders. The final check for
        // exactly 0 allows none.
        var points = Enumerable.Range(0, 12).Select(i => new TestPoint(i * 0.37f, i * 0.11f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 2.3f, new RandomSource(31));

        for (int round = 0; round < 50; round++)
        {
            var taken = new List<TestPoint>();
            // A chance of 0.2 mixes random picks, which add no weight, with weighted ones until
            // all twelve points are taken.
            while (distributor.GetPoint(0.2f) is TestPoint point)
            {
                taken.Add(point);
            }

            // Releases every second pick, then the next loop takes those points again, so weights
            // go in and out in an order unlike that of the picks.
            for (int i = 1; i < taken.Count; i += 2)
            {
                distributor.FreePoint(taken[i]);
            }

            while (distributor.GetPoint(0.2f) is TestPoint)
            {
            }

            // ToList makes a copy first, because FreePoint changes BusyPoints while the loop runs.
            foreach (TestPoint busy in distributor.BusyPoints.Reverse().ToList())
            {
                distributor.FreePoint(busy);
            }
        }

        Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
        Assert.Equal(12, distributor.FreePoints.Count);
        Assert.Empty(distributor.BusyPoints);
    }

    [Fact]
    public void FreeAllPointsClearsUseAndOccupancy()
    {
        var points = Enumerable.Range(0, 4).Select(i => new TestPoint(i, 0f)).ToList();
        var distributor = new RelativePointDistributor<TestPoint>(points, 5f, new RandomSource(2));
        // One pick by occupancy and one at random, so the reset has to handle a point with weight
        // and one without.
        distributor.GetPoint(0f);
        distributor.GetPoint(1f);

        distributor.FreeAllPoints();

        Assert.Equal(4, distributor.FreePoints.Count);
        Assert.Empty(distributor.BusyPoints);
        Assert.All(points, p => Assert.Equal(0f, distributor.GetOccupancy(p)));
    }
}
