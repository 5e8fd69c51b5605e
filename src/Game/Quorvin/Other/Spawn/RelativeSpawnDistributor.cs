using System.Numerics;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Chooses spawn points so that new spawns land on points that have been free for long and lie
/// far from busy ones, away from blocking centres. Each candidate scores a free-time share plus an
/// occupancy share, and a weighted random pick by that score chooses. Embedded by its owner, which
/// supplies the points and raises the occupy and free events.
/// </summary>
public sealed class RelativeSpawnDistributor
{
    private readonly List<ISpawnPoint> spawnPoints = new();
    private Dictionary<ISpawnPoint, SpawnPointComputePoints> spawnPointToComputePoints = new();
    private float spawnBlockRadius = 15f;
    private int computePointsCount = 5;
    private float startRandomWeight = 1f;
    private float timeWeight = 1f;
    private float occupancyWeight = 1f;
    private float maxOccupancy;
    private bool isMaxOccupancyInitialized;

    /// <summary>Raised by the owner with the point that became busy or free.</summary>
    public delegate void EventHandler(ISpawnPoint spawnPoint);

    /// <summary>A spawn point as the owner sees it.</summary>
    public interface ISpawnPoint
    {
        Vector3 GetPosition();

        bool IsBusy();

        /// <summary>How long the point has been free; only ratios between points matter.</summary>
        float FreeTime();
    }

    /// <summary>A point closer than this to any blocking centre is not chosen.</summary>
    public float SpawnBlockRadius
    {
        get => spawnBlockRadius;
        set => spawnBlockRadius = value;
    }

    /// <summary>How many other points are consulted when judging a point's occupancy.</summary>
    public int ComputePointsCount
    {
        get => computePointsCount;
        set => computePointsCount = value;
    }

    /// <summary>The free-time share of every point while no point has been free for any time (0 to 1).</summary>
    public float StartRandomWeight
    {
        get => startRandomWeight;
        set => startRandomWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Weight of the free-time share (0 to 1).</summary>
    public float TimeWeight
    {
        get => timeWeight;
        set => timeWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Weight of the occupancy share (0 to 1).</summary>
    public float OccupancyWeight
    {
        get => occupancyWeight;
        set => occupancyWeight = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<ISpawnPoint> SpawnPoints => spawnPoints;

    public IReadOnlyDictionary<ISpawnPoint, SpawnPointComputePoints> SpawnPointToComputePoints => spawnPointToComputePoints;

    /// <summary>The largest farthest-point distance over all points, fixed at its first read.</summary>
    public float MaxOccupancy
    {
        get
        {
            if (!isMaxOccupancyInitialized)
            {
                SpawnPointComputePoints? farthest = spawnPointToComputePoints.Values.Max(static p => p.FarthestPointSqrDistance);
                maxOccupancy = farthest?.FarthestPointSqrDistance ?? 0f;
                isMaxOccupancyInitialized = true;
            }

            return maxOccupancy;
        }
    }

    /// <summary>
    /// Takes the points and subscribes to the owner's occupy and free events (passed by reference so
    /// that the handler lands in the owner's own event fields); there is no unsubscription.
    /// </summary>
    public void Setup(IEnumerable<ISpawnPoint> spawnPoints, ref EventHandler? occupyPointEvent, ref EventHandler? freePointEvent)
    {
        this.spawnPoints.Clear();
        this.spawnPoints.AddRange(spawnPoints);
        occupyPointEvent += UpdatePointsOccupancy;
        freePointEvent += UpdatePointsOccupancy;
        CalculateComputePoints();
    }

    /// <summary>Chooses anew, for every point, the other points consulted for its occupancy.</summary>
    public void CalculateComputePoints()
    {
        spawnPointToComputePoints = new Dictionary<ISpawnPoint, SpawnPointComputePoints>(spawnPoints.Count);
        for (int p = 0; p < spawnPoints.Count; p++)
        {
            ISpawnPoint spawnPoint = spawnPoints[p];
            var computePoints = new SpawnPointComputePoints(spawnPoint);
            spawnPointToComputePoints[spawnPoint] = computePoints;
            OrderedDictionary<ISpawnPoint, float> held = computePoints.ComputePoints;
            Vector3 position = spawnPoint.GetPosition();
            for (int q = 0; q < spawnPoints.Count; q++)
            {
                ISpawnPoint other = spawnPoints[q];
                if (ReferenceEquals(other, spawnPoint) || computePointsCount <= 0)
                {
                    continue;
                }

                float sqrDistance = Vector3.DistanceSquared(other.GetPosition(), position);
                if (held.Count < computePointsCount)
                {
                    held.Add(other, sqrDistance);
                    continue;
                }

                // Once full, the first held point nearer than this one gives up its place to it.
                for (int i = 0; i < held.Count; i++)
                {
                    if (held.GetAt(i).Value < sqrDistance)
                    {
                        held.RemoveAt(i);
                        held.Insert(i, other, sqrDistance);
                        break;
                    }
                }
            }

            computePoints.UpdateFarthestPoint();
        }
    }

    /// <summary>Refreshes the nearest busy distance of every point that consults <paramref name="updatedSpawnPoint"/>.</summary>
    public void UpdatePointsOccupancy(ISpawnPoint updatedSpawnPoint)
    {
        foreach (SpawnPointComputePoints computePoints in spawnPointToComputePoints.Values)
        {
            if (computePoints.ComputePoints.ContainsKey(updatedSpawnPoint))
            {
                computePoints.UpdateOccupancy();
            }
        }
    }

    /// <summary>True when every blocking centre is strictly farther than <see cref="SpawnBlockRadius"/>; no centres block nothing.</summary>
    public bool IsSpawnAllowed(Vector3 position, IReadOnlyList<Vector3>? blockingCenters)
    {
        if (blockingCenters == null)
        {
            return true;
        }

        float sqrRadius = spawnBlockRadius * spawnBlockRadius;
        for (int i = 0; i < blockingCenters.Count; i++)
        {
            if (Vector3.DistanceSquared(blockingCenters[i], position) <= sqrRadius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The priority of every free, unblocked point the predicate accepts, in point order.</summary>
    public Dictionary<ISpawnPoint, SpawnPointPriority> CalculateSpawnPointPriorities(
        Predicate<ISpawnPoint>? predicate = null,
        IReadOnlyList<Vector3>? blockingCenters = null)
    {
        var priorities = new Dictionary<ISpawnPoint, SpawnPointPriority>();
        float maxTime = 0f;
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            maxTime = i == 0 ? spawnPoints[i].FreeTime() : MathF.Max(maxTime, spawnPoints[i].FreeTime());
        }

        for (int i = 0; i < spawnPoints.Count; i++)
        {
            ISpawnPoint spawnPoint = spawnPoints[i];
            if (spawnPoint.IsBusy()
                || !IsSpawnAllowed(spawnPoint.GetPosition(), blockingCenters)
                || (predicate != null && !predicate(spawnPoint))
                || !spawnPointToComputePoints.TryGetValue(spawnPoint, out SpawnPointComputePoints? computePoints))
            {
                continue;
            }

            var priority = new SpawnPointPriority(computePoints);
            priority.CalculatePriority(maxTime, MaxOccupancy, timeWeight, occupancyWeight, startRandomWeight);
            priorities[spawnPoint] = priority;
        }

        return priorities;
    }

    /// <summary>One point drawn by priority, or null when there is no candidate.</summary>
    public ISpawnPoint? SelectSpawnPoint(Predicate<ISpawnPoint>? predicate = null, IReadOnlyList<Vector3>? blockingCenters = null)
    {
        return Pick(CalculateSpawnPointPriorities(predicate, blockingCenters));
    }

    /// <summary>
    /// Up to <paramref name="count"/> points, chosen as the caller walks the sequence; null once no candidate
    /// is left. Between steps the caller may occupy the point it got, which the next step takes into account.
    /// </summary>
    public IEnumerable<ISpawnPoint?> SelectSpawnPoints(
        int count,
        Predicate<ISpawnPoint>? predicate = null,
        IReadOnlyList<Vector3>? blockingCenters = null)
    {
        Dictionary<ISpawnPoint, SpawnPointPriority>? priorities = null;
        for (int i = 0; i < count; i++)
        {
            priorities ??= CalculateSpawnPointPriorities(predicate, blockingCenters);
            ISpawnPoint? chosen = Pick(priorities);
            yield return chosen;

            if (chosen == null)
            {
                continue;
            }

            // Free-time shares stay; only the neighbours of the chosen point see it anew.
            priorities.Remove(chosen);
            foreach (SpawnPointPriority priority in priorities.Values)
            {
                if (priority.SpawnPointComputePoints.ComputePoints.ContainsKey(chosen))
                {
                    priority.UpdatePriorityFromOccupancy(MaxOccupancy, occupancyWeight);
                }
            }
        }
    }

    private static ISpawnPoint? Pick(Dictionary<ISpawnPoint, SpawnPointPriority> priorities)
    {
        if (priorities.Count == 0)
        {
            return null;
        }

        return priorities.Random(static pair => pair.Value.Priority).Key;
    }

    /// <summary>The points consulted for one spawn point's occupancy, with their squared distances.</summary>
    public sealed class SpawnPointComputePoints
    {
        public SpawnPointComputePoints(ISpawnPoint spawnPoint)
        {
            SpawnPoint = spawnPoint;
        }

        /// <summary>Squared distance to the nearest busy consulted point; float.MaxValue when none is busy.</summary>
        public float NearestBusyPointSqrDistance { get; private set; } = float.MaxValue;

        /// <summary>The largest squared distance among the consulted points; 0 when there are none.</summary>
        public float FarthestPointSqrDistance { get; private set; }

        /// <summary>The consulted points with their squared distances from <see cref="SpawnPoint"/>, in order of entry.</summary>
        public OrderedDictionary<ISpawnPoint, float> ComputePoints { get; } = new();

        public ISpawnPoint SpawnPoint { get; }

        public void UpdateOccupancy()
        {
            float nearest = float.MaxValue;
            foreach (KeyValuePair<ISpawnPoint, float> pair in ComputePoints)
            {
                if (pair.Key.IsBusy() && pair.Value < nearest)
                {
                    nearest = pair.Value;
                }
            }

            NearestBusyPointSqrDistance = nearest;
        }

        internal void UpdateFarthestPoint()
        {
            float farthest = 0f;
            foreach (KeyValuePair<ISpawnPoint, float> pair in ComputePoints)
            {
                farthest = MathF.Max(farthest, pair.Value);
            }

            FarthestPointSqrDistance = farthest;
        }
    }

    /// <summary>The score of one candidate within one choice.</summary>
    public sealed class SpawnPointPriority
    {
        private float priorityFromTime;
        private float priorityFromOccupancy;

        public SpawnPointPriority(SpawnPointComputePoints spawnPointComputePoints)
        {
            SpawnPointComputePoints = spawnPointComputePoints;
        }

        public float PriorityFromTime => priorityFromTime;

        public float PriorityFromOccupancy => priorityFromOccupancy;

        public SpawnPointComputePoints SpawnPointComputePoints { get; }

        public float Priority { get; private set; }

        public void UpdatePriorityFromTime(float maxTime, float timeWeight, float priorityForZeroMaxTime)
        {
            priorityFromTime = maxTime.NearlyEqual(0f)
                ? priorityForZeroMaxTime
                : SpawnPointComputePoints.SpawnPoint.FreeTime() / maxTime * timeWeight;
            Priority = priorityFromTime + priorityFromOccupancy;
        }

        public void UpdatePriorityFromOccupancy(float maxOccupancy, float occupancyWeight)
        {
            float nearestBusy = SpawnPointComputePoints.NearestBusyPointSqrDistance;

            // No busy neighbour counts as fully free, whatever the weight.
            priorityFromOccupancy = maxOccupancy.NearlyEqual(0f) || nearestBusy == float.MaxValue
                ? 1f
                : nearestBusy / maxOccupancy * occupancyWeight;
            Priority = priorityFromTime + priorityFromOccupancy;
        }

        public void CalculatePriority(float maxTime, float maxOccupancy, float timeWeight, float occupancyWeight, float priorityForZeroMaxTime)
        {
            UpdatePriorityFromTime(maxTime, timeWeight, priorityForZeroMaxTime);
            UpdatePriorityFromOccupancy(maxOccupancy, occupancyWeight);
        }
    }
}
