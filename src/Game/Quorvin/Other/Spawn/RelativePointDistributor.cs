using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Hands out points so that points in use keep away from each other, measured point to point: every
/// point in use weighs on its neighbours, the nearer the more. With a chance per request a point is
/// picked purely at random instead, and such picks weigh on nothing.
/// </summary>
public sealed class RelativePointDistributor<Point>
    where Point : class, IDistributablePoint
{
    private const float zeroOccupancy = 0.001f;

    private readonly List<Point> points;
    private readonly HashSet<Point> freePoints;
    private readonly HashSet<Point> busyPoints;
    private readonly HashSet<Point> randomBusyPoints;
    private readonly Dictionary<Point, float> pointToOccupancy;
    private readonly Dictionary<Point, Dictionary<Point, float>> pointToNeighborWeights;
    private readonly List<Point> suitablePoints = new();
    private readonly List<Point> leastOccupiedPoints = new();
    private readonly RandomSource randomGenerator;

    /// <summary>All points free; neighbour weights are worked out once, here.</summary>
    public RelativePointDistributor(IEnumerable<Point> points, float neighborRadius, RandomSource? randomGenerator = null)
    {
        this.points = new List<Point>(points);
        this.randomGenerator = randomGenerator ?? new RandomSource();
        int count = this.points.Count;
        freePoints = new HashSet<Point>(count);
        busyPoints = new HashSet<Point>(count);
        randomBusyPoints = new HashSet<Point>(count);
        pointToOccupancy = new Dictionary<Point, float>(count);
        pointToNeighborWeights = new Dictionary<Point, Dictionary<Point, float>>(count);
        for (int i = 0; i < count; i++)
        {
            Point point = this.points[i];
            freePoints.Add(point);
            pointToOccupancy[point] = 0f;
        }

        for (int p = 0; p < count; p++)
        {
            Point point = this.points[p];
            Vector3 position = point.Position;
            var weights = new Dictionary<Point, float>();
            for (int q = 0; q < count; q++)
            {
                Point other = this.points[q];
                float distance = Vector3.Distance(position, other.Position);
                if (distance < neighborRadius)
                {
                    weights[other] = 1f - (distance / neighborRadius);
                }
            }

            pointToNeighborWeights[point] = weights;
        }
    }

    public IReadOnlyList<Point> Points => points;

    public IReadOnlyCollection<Point> FreePoints => freePoints;

    public IReadOnlyCollection<Point> BusyPoints => busyPoints;

    /// <summary>How crowded the surroundings of a point are; 0 for a point the distributor does not hold.</summary>
    public float GetOccupancy(Point point) => pointToOccupancy.TryGetValue(point, out float occupancy) ? occupancy : 0f;

    /// <summary>
    /// A free point the predicate accepts (any, without one), now in use: with the chance
    /// <paramref name="randomPointChance"/> a uniformly random one, otherwise one of the least crowded.
    /// </summary>
    public Point? GetPoint(float randomPointChance, Predicate<Point>? predicate = null)
    {
        foreach (Point point in freePoints)
        {
            if (predicate == null || predicate(point))
            {
                suitablePoints.Add(point);
            }
        }

        if (randomPointChance > 0f && randomGenerator.NextDouble() < randomPointChance)
        {
            if (suitablePoints.Count == 0)
            {
                return null;
            }

            Point randomPoint = suitablePoints[randomGenerator.Next(0, suitablePoints.Count)];
            suitablePoints.Clear();
            freePoints.Remove(randomPoint);
            randomBusyPoints.Add(randomPoint);
            busyPoints.Add(randomPoint);
            return randomPoint;
        }

        if (suitablePoints.Count == 0)
        {
            return null;
        }

        float least = float.MaxValue;
        for (int i = 0; i < suitablePoints.Count; i++)
        {
            Point point = suitablePoints[i];
            float occupancy = pointToOccupancy[point];
            if (occupancy < least)
            {
                leastOccupiedPoints.Clear();
                leastOccupiedPoints.Add(point);
                least = occupancy;
            }
            else if (occupancy.NearlyEqual(least))
            {
                leastOccupiedPoints.Add(point);
            }
        }

        Point chosen = leastOccupiedPoints[randomGenerator.Next(0, leastOccupiedPoints.Count)];
        suitablePoints.Clear();
        leastOccupiedPoints.Clear();
        foreach (KeyValuePair<Point, float> neighbor in pointToNeighborWeights[chosen])
        {
            pointToOccupancy[neighbor.Key] += neighbor.Value;
        }

        freePoints.Remove(chosen);
        busyPoints.Add(chosen);
        return chosen;
    }

    /// <summary>Marks a point free again; a free point is left alone.</summary>
    public void FreePoint(Point point)
    {
        if (randomBusyPoints.Remove(point))
        {
            freePoints.Add(point);
            busyPoints.Remove(point);
            return;
        }

        if (!busyPoints.Contains(point))
        {
            return;
        }

        foreach (KeyValuePair<Point, float> neighbor in pointToNeighborWeights[point])
        {
            float occupancy = MathF.Max(pointToOccupancy[neighbor.Key] - neighbor.Value, 0f);

            // Float leftovers of many takes and releases must not make a point look crowded.
            if (occupancy < zeroOccupancy || occupancy.NearlyEqual(0f))
            {
                occupancy = 0f;
            }

            pointToOccupancy[neighbor.Key] = occupancy;
        }

        freePoints.Add(point);
        busyPoints.Remove(point);
    }

    /// <summary>Every point free and every occupancy 0.</summary>
    public void FreeAllPoints()
    {
        for (int i = 0; i < points.Count; i++)
        {
            Point point = points[i];
            freePoints.Add(point);
            busyPoints.Remove(point);
            randomBusyPoints.Remove(point);
            pointToOccupancy[point] = 0f;
        }
    }
}
