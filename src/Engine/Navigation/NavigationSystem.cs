/*
 * Drives all registered agents and obstacles through one Step per frame. Step first notices a
 * replaced or changed mesh, then lets UpdateCarving cut and refill the mesh, then has
 * BuildAvoidance take a snapshot of agents and steering-only obstacles, and last calls Simulate on
 * each agent. Simulate is handed the agent's list index, which is also its entry in the snapshot
 * and the `self` that Avoid and KeepOffObstacles expect. The snapshot lives in parallel arrays,
 * chained by grid cell through `buckets` and `entryNext`, and stays as it is until the next
 * BuildAvoidance.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Steps every enabled agent once per frame after Update: carving first (debounced to one
/// rebuild per frame), then pending paths, then steering with local avoidance and movement over
/// the mesh. Added to the runtime when the first navigation component is enabled.
/// </summary>
internal sealed class NavigationSystem : RuntimeSystem
{
    /// <summary>
    /// Avoid looks at the agent's own cell and the eight around it, so this size bounds how far
    /// neighbours are found. An agent at x = 4 is in cell 0 and sees entries with x from -5 up to
    /// 10.
    /// </summary>
    private const float HashCellSize = 5f;

    private static NavigationSystem? instance;

    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    /// <summary>
    /// Footprints of obstacles that were unregistered while carved. They must outlive the obstacle,
    /// since the next UpdateCarving no longer finds it in the list but still has to rebuild the
    /// tiles under it.
    /// </summary>
    private readonly List<NavFootprint> releasedCarves = new();
    private readonly List<int> dirtyTiles = new();
    private bool isAdded;
    private NavMeshData? boundData;
    private int boundVersion;
    /// <summary>
    /// Starts at -1 so that the first Step binds to the mesh even when `ActiveData` is null, as
    /// long as the counter it is compared with is not negative.
    /// </summary>
    private int boundDataChanges = -1;
    private int pathsThisFrame;
    private int frameIndex;

    // Avoidance entries: agents by their list index, then steering-only obstacles.
    private int entryCount;

    // Where the steering-only obstacles begin among the avoidance entries.
    private int obstacleEntryStart;
    /// <summary>
    /// The entry arrays share one index and one length and are replaced together when
    /// BuildAvoidance needs more room.
    /// </summary>
    private float[] entryX = new float[64];
    private float[] entryZ = new float[64];
    private float[] entryY = new float[64];
    private float[] entryVx = new float[64];
    private float[] entryVz = new float[64];
    private float[] entryRadius = new float[64];
    private float[] entryHeight = new float[64];
    private int[] entryPriority = new int[64];
    private int[] entryCellX = new int[64];
    private int[] entryCellZ = new int[64];
    /// <summary>
    /// Next entry in the same bucket, -1 at the end of the chain.
    /// </summary>
    private int[] entryNext = new int[64];
    /// <summary>
    /// False for an agent that is off the mesh or on a link: it keeps its slot but is left out of
    /// the buckets.
    /// </summary>
    private bool[] isEntryActive = new bool[64];
    /// <summary>
    /// First entry of each chain, or -1. The length has to stay a power of two because Bucket masks
    /// with length - 1.
    /// </summary>
    private int[] buckets = new int[128];

    /// <summary>
    /// One rectangle around all footprints changed this frame, widened in MarkDirty and used to
    /// pick the agents that must replan.
    /// </summary>
    private float dirtyMinX;
    private float dirtyMinZ;
    private float dirtyMaxX;
    private float dirtyMaxZ;

    public static NavigationSystem Instance => instance ??= new NavigationSystem();

    public override int Order => 100;

    public void EnsureAdded()
    {
        if (!isAdded)
        {
            // Set before the call, so a nested EnsureAdded would not add the system twice. OnReset
            // clears it, and the next registration adds the system again.
            isAdded = true;
            Runtime.AddSystem(this);
        }
    }

    public void Register(NavMeshAgent agent)
    {
        EnsureAdded();
        // `SystemIndex` is both the list position and the sign of membership, so a second
        // registration does nothing. A component has to carry a negative index before its first
        // one.
        if (agent.SystemIndex >= 0)
        {
            return;
        }

        agent.SystemIndex = agents.Count;
        agents.Add(agent);
    }

    public void Unregister(NavMeshAgent agent)
    {
        int index = agent.SystemIndex;
        // Checks that the slot really holds this agent, so an index that is -1 or out of date
        // cannot remove another one.
        if (index < 0 || index >= agents.Count || !ReferenceEquals(agents[index], agent))
        {
            return;
        }

        // The last agent fills the gap, which avoids shifting the rest: removing A from [A, B, C]
        // leaves [C, B] with C at index 0. When the agent is itself the last, it is written onto
        // its own slot, so its index must be set to -1 only at the end.
        int last = agents.Count - 1;
        agents[index] = agents[last];
        agents[index].SystemIndex = index;
        agents.RemoveAt(last);
        agent.SystemIndex = -1;
    }

    public void Register(NavMeshObstacle obstacle)
    {
        EnsureAdded();
        if (obstacle.SystemIndex >= 0)
        {
            return;
        }

        obstacle.SystemIndex = obstacles.Count;
        obstacles.Add(obstacle);
    }

    public void Unregister(NavMeshObstacle obstacle)
    {
        int index = obstacle.SystemIndex;
        if (index < 0 || index >= obstacles.Count || !ReferenceEquals(obstacles[index], obstacle))
        {
            return;
        }

        if (obstacle.IsCarved)
        {
            // The mesh is not touched here. The footprint waits for the next UpdateCarving, and
            // clearing the flag lets the obstacle carve afresh if it is registered again.
            releasedCarves.Add(obstacle.CarvedFootprint);
            obstacle.IsCarved = false;
        }

        int last = obstacles.Count - 1;
        obstacles[index] = obstacles[last];
        obstacles[index].SystemIndex = index;
        obstacles.RemoveAt(last);
        obstacle.SystemIndex = -1;
    }

    public override void AfterUpdate() => Step(Time.DeltaTime);

    public override void OnReset()
    {
        // The indices are cleared before the lists, because a component that kept an old index
        // would be turned away by Register later.
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SystemIndex = -1;
        }

        for (int i = 0; i < obstacles.Count; i++)
        {
            obstacles[i].SystemIndex = -1;
        }

        agents.Clear();
        obstacles.Clear();
        releasedCarves.Clear();
        dirtyTiles.Clear();
        boundData = null;
        // Makes the next Step bind anew, which also clears `IsCarved` on the obstacles registered
        // by then.
        boundDataChanges = -1;
        isAdded = false;
        frameIndex = 0;
        entryCount = 0;
        NavMesh.Reset();
    }

    /// <summary>Lets an agent work out a path this frame, within the per-frame allowance.</summary>
    public bool TryTakePathSlot()
    {
        // At least one path is granted per frame, so a setting of 0 or less slows agents down but
        // does not leave them waiting for ever. With 0, the first call after Step's reset returns
        // true and the second false.
        if (pathsThisFrame >= Math.Max(1, NavMesh.MaxPathsPerFrame))
        {
            return false;
        }

        pathsThisFrame++;
        return true;
    }

    /// <summary>
    /// The order matters: agents must learn of a new mesh before carving changes it, and both
    /// carving and the snapshot must be done before the first agent moves.
    /// </summary>
    public void Step(float deltaTime)
    {
        NavMeshData? data = NavMesh.ActiveData;
        pathsThisFrame = 0;
        frameIndex++;
        // Either sign is enough: a counter that moved or a different object. The new mesh holds
        // none of the old cuts, so waiting releases are dropped and each obstacle is marked
        // uncarved, which makes UpdateCarving cut it again. `boundVersion` is taken here too, so
        // the version test below does not fire in the same frame.
        if (NavMesh.DataChanges != boundDataChanges || !ReferenceEquals(data, boundData))
        {
            boundDataChanges = NavMesh.DataChanges;
            boundData = data;
            boundVersion = data?.Version ?? 0;
            releasedCarves.Clear();
            for (int i = 0; i < obstacles.Count; i++)
            {
                obstacles[i].IsCarved = false;
            }

            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].OnMeshReplaced();
            }
        }

        // Without a mesh nothing is carved or moved. The binding above is already stored, so the
        // agents are not told of the change again on the next frame.
        if (data == null)
        {
            return;
        }

        if (data.Version != boundVersion)
        {
            // Rebuilt or relinked from outside: every moving agent looks for a new way.
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].RequestReplan();
            }
        }

        UpdateCarving(data);
        // Read after carving, so that a version change from this system's own rebuild is not taken
        // for an outside one on the next frame. Agents touched by carving were already picked out
        // by ReplanIfPathCrosses.
        boundVersion = data.Version;
        // Taken before anyone moves, so that agents simulated later steer by the same positions
        // and velocities as the first one.
        BuildAvoidance();
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Simulate(deltaTime, data, this, i, frameIndex);
        }
    }

    /// <summary>
    /// Where an agent at <paramref name="position"/> may stand: out of the round of every obstacle
    /// it has come into (the obstacle's round plus its own radius), moved over the mesh to the
    /// round's edge. Steering only bends an agent's way; an agent that stops or idles at the edge
    /// of an obstacle would otherwise stand in it.
    /// </summary>
    public Vector3 KeepOffObstacles(int self, Vector3 position, NavMeshData data, int areaMask)
    {
        // Only agents in the snapshot are moved. One that is off the mesh or crossing a link keeps
        // its position.
        if (self >= obstacleEntryStart || !isEntryActive[self])
        {
            return position;
        }

        // Each obstacle works on the position left by those before it, in a single pass.
        for (int j = obstacleEntryStart; j < entryCount; j++)
        {
            // Obstacle entries keep their floor in y and stand infinitely tall.
            if (position.Y + entryHeight[self] < entryY[j])
            {
                continue;
            }

            float dx = position.X - entryX[j];
            float dz = position.Z - entryZ[j];
            float reach = entryRadius[self] + entryRadius[j];
            float distanceSqr = (dx * dx) + (dz * dz);
            if (distanceSqr >= reach * reach)
            {
                continue;
            }

            float distance = MathF.Sqrt(distanceSqr);
            // The direction points from the obstacle's centre to the agent. At the centre itself
            // there is none, so +X is taken to avoid dividing by zero.
            float ax = distance > 1e-4f ? dx / distance : 1f;
            float az = distance > 1e-4f ? dz / distance : 0f;
            // With an agent radius of 0.5, an obstacle radius of 1 and centres 1.2 apart, reach is
            // 1.5 and the agent is moved 0.3 outwards.
            float depth = reach - distance;
            position = data.Query.MoveAlongSurface(position, ax * depth, az * depth, areaMask);
        }

        return position;
    }

    /// <summary>Steers <paramref name="desired"/> away from nearby agents and obstacles; the entry of the agent is <paramref name="self"/>.</summary>
    public Vector3 Avoid(int self, Vector3 desired, float speed, ObstacleAvoidanceType quality)
    {
        // Returns the desired velocity unchanged, Y included, when avoidance is off or the agent
        // takes no part in it.
        if (quality == ObstacleAvoidanceType.None || self >= entryCount || !isEntryActive[self])
        {
            return desired;
        }

        int maxNeighbours;
        float horizonScale;
        switch (quality)
        {
            case ObstacleAvoidanceType.LowQuality:
                maxNeighbours = 4;
                horizonScale = 0.5f;
                break;
            case ObstacleAvoidanceType.MediumQuality:
                maxNeighbours = 6;
                horizonScale = 0.75f;
                break;
            case ObstacleAvoidanceType.GoodQuality:
                maxNeighbours = 8;
                horizonScale = 1f;
                break;
            // Takes in HighQuality as well as values outside the enum.
            default:
                maxNeighbours = 12;
                horizonScale = 1f;
                break;
        }

        // How many seconds ahead meetings are looked for: a prediction time of 2 gives 1.5 at
        // medium quality. At 0 or less only overlaps push.
        float horizon = MathF.Max(NavMesh.AvoidancePredictionTime, 0f) * horizonScale;
        float x = entryX[self];
        float z = entryZ[self];
        float radius = entryRadius[self];
        int priority = entryPriority[self];
        float steerX = 0f;
        float steerZ = 0f;
        int considered = 0;
        int cellX = entryCellX[self];
        int cellZ = entryCellZ[self];
        // The floor of 0.5 lets an agent with no speed still be pushed out of an overlap.
        float push = MathF.Max(speed, 0.5f);
        // The limit on neighbours is tested between cells, so a cell once begun is walked to its
        // end.
        for (int oz = -1; oz <= 1 && considered < maxNeighbours; oz++)
        {
            for (int ox = -1; ox <= 1 && considered < maxNeighbours; ox++)
            {
                int cx = cellX + ox;
                int cz = cellZ + oz;
                for (int j = buckets[Bucket(cx, cz)]; j >= 0; j = entryNext[j])
                {
                    // Different cells can share a bucket, so the cell itself is compared. This
                    // also keeps an entry from being counted twice when two of the nine cells fall
                    // into one bucket.
                    if (j == self || entryCellX[j] != cx || entryCellZ[j] != cz)
                    {
                        continue;
                    }

                    // Lower priority values win: an agent gives way only to those at or below its own.
                    int other = entryPriority[j];
                    // Between priorities 50 and 30, the agent with 50 takes the whole turn and the
                    // one with 30 none; equals take half each. Obstacles are entered with
                    // int.MinValue, so any agent with a higher value gives way to them in full.
                    float weight = other < priority ? 1f : (other == priority ? 0.5f : 0f);
                    // Entries on different floors are ignored: two agents 2 high stop seeing each
                    // other once more than 2 apart in Y. An obstacle's infinite height makes this
                    // limit infinite.
                    if (weight == 0f || MathF.Abs(entryY[j] - entryY[self]) > (entryHeight[j] + entryHeight[self]) * 0.5f)
                    {
                        continue;
                    }

                    float px = entryX[j] - x;
                    float pz = entryZ[j] - z;
                    float distanceSqr = (px * px) + (pz * pz);
                    float reach = radius + entryRadius[j];
                    // The farthest gap the two could close within the horizon. With reach 1, push
                    // 3, a neighbour at speed 2 and a horizon of 2, that is 1 + 5 * 2 = 11.
                    float lookAhead = reach + ((push + MathF.Sqrt((entryVx[j] * entryVx[j]) + (entryVz[j] * entryVz[j]))) * horizon);
                    if (distanceSqr > lookAhead * lookAhead)
                    {
                        continue;
                    }

                    // Counted even if it turns out below to need no steering, so it still uses up
                    // part of the neighbour limit.
                    considered++;
                    float distance = MathF.Sqrt(distanceSqr);
                    if (distance < reach)
                    {
                        // Overlapping: push straight apart, harder the deeper.
                        float ax;
                        float az;
                        if (distance > 1e-4f)
                        {
                            ax = -px / distance;
                            az = -pz / distance;
                        }
                        else
                        {
                            // On the same spot the lower index goes to +X and the higher to -X, so
                            // that two agents part instead of moving together.
                            ax = self < j ? 1f : -1f;
                            az = 0f;
                        }

                        // Runs from 0 at the edge to 1 at the same centre, and reach cannot be 0
                        // here since distance is below it. With reach 1, distance 0.25, push 2 and
                        // weight 0.5, the steer is 0.75 * 2 * 2 * 0.5 = 1.5.
                        float depth = (reach - distance) / reach;
                        steerX += ax * depth * push * 2f * weight;
                        steerZ += az * depth * push * 2f * weight;
                    }
                    else if (horizon > 0f)
                    {
                        // Closest approach if both keep going: sidestep when it comes too near.
                        float wx = entryVx[j] - desired.X;
                        float wz = entryVz[j] - desired.Z;
                        float wSqr = (wx * wx) + (wz * wz);
                        // At nearly equal velocities the gap stays the same, and the division
                        // below would have no useful result.
                        if (wSqr < 1e-6f)
                        {
                            continue;
                        }

                        // The moment at which the gap is smallest. A neighbour 4 ahead that closes
                        // in at 2 gives t = 8 / 4 = 2. Zero or less means the two are already
                        // drawing apart.
                        float t = -((px * wx) + (pz * wz)) / wSqr;
                        if (t <= 0f || t >= horizon)
                        {
                            continue;
                        }

                        // Where the neighbour will be relative to this agent at that moment. If it
                        // is at least reach away, they pass without touching.
                        float cx2 = px + (wx * t);
                        float cz2 = pz + (wz * t);
                        float miss = MathF.Sqrt((cx2 * cx2) + (cz2 * cz2));
                        if (miss >= reach)
                        {
                            continue;
                        }

                        float ax;
                        float az;
                        if (miss > 1e-4f)
                        {
                            ax = -cx2 / miss;
                            az = -cz2 / miss;
                        }
                        else
                        {
                            // Head-on: both turn to their own right.
                            float length = MathF.Sqrt((desired.X * desired.X) + (desired.Z * desired.Z));
                            // An agent heading for +Z turns to +X and one heading for -Z turns to
                            // -X, so two that meet head-on pass each other. An agent with no
                            // heading takes +X.
                            ax = length > 1e-4f ? desired.Z / length : 1f;
                            az = length > 1e-4f ? -desired.X / length : 0f;
                        }

                        // Grows the closer the pass and the sooner it comes. With reach 1, miss
                        // 0.25, t = 0.5 and a horizon of 2, it is 0.75 * 0.75 = 0.5625.
                        float strength = ((reach - miss) / reach) * (1f - (t / horizon));
                        steerX += ax * strength * push * weight;
                        steerZ += az * strength * push * weight;
                    }
                }
            }
        }

        if (considered == 0)
        {
            return desired;
        }

        float rx = desired.X + steerX;
        float rz = desired.Z + steerZ;
        // Steering may turn or slow the agent but not drive it faster than its speed, or than it
        // already wished to go if that is more.
        float limit = MathF.Max(speed, MathF.Sqrt((desired.X * desired.X) + (desired.Z * desired.Z)));
        float lengthSqr = (rx * rx) + (rz * rz);
        if (lengthSqr > limit * limit && lengthSqr > 0f)
        {
            float scale = limit / MathF.Sqrt(lengthSqr);
            rx *= scale;
            rz *= scale;
        }

        // Y is 0 on this path, unlike the early returns, which hand back `desired` as it came.
        return new Vector3(rx, 0f, rz);
    }

    /// <summary>
    /// Marks the ground under each footprint that came, went or moved, then writes the carve list
    /// anew and rebuilds the marked tiles in one call, however many obstacles changed.
    /// </summary>
    private void UpdateCarving(NavMeshData data)
    {
        bool isChanged = false;
        dirtyTiles.Clear();
        // Turned inside out, so the first footprint marked sets all four sides.
        dirtyMinX = float.PositiveInfinity;
        dirtyMinZ = float.PositiveInfinity;
        dirtyMaxX = float.NegativeInfinity;
        dirtyMaxZ = float.NegativeInfinity;
        for (int i = 0; i < releasedCarves.Count; i++)
        {
            MarkDirty(data, releasedCarves[i]);
            isChanged = true;
        }

        releasedCarves.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            NavMeshObstacle obstacle = obstacles[i];
            bool wantsCarve = obstacle.Carving;
            if (!wantsCarve && !obstacle.IsCarved)
            {
                continue;
            }

            NavFootprint footprint = wantsCarve ? obstacle.ComputeFootprint() : default;
            // Measured against the footprint that was cut, not the one of the last frame, so a
            // slow drift adds up until it passes the threshold. A negative threshold counts as 0.
            if (wantsCarve && obstacle.IsCarved && footprint.Equals(obstacle.CarvedFootprint, MathF.Max(obstacle.CarvingMoveThreshold, 0f)))
            {
                continue;
            }

            // A moved obstacle marks both places: the old one to be filled again and the new one
            // to be cut.
            if (obstacle.IsCarved)
            {
                MarkDirty(data, obstacle.CarvedFootprint);
            }

            if (wantsCarve)
            {
                MarkDirty(data, footprint);
            }

            obstacle.IsCarved = wantsCarve;
            // Holds the default value when carving was switched off, which is harmless because the
            // footprint is read only while `IsCarved` is true.
            obstacle.CarvedFootprint = footprint;
            isChanged = true;
        }

        if (!isChanged)
        {
            return;
        }

        // Filled completely before RebuildTiles is called. It lists the unmoved carves too, as a
        // rebuilt tile may also lie under one of those.
        data.Carves.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].IsCarved)
            {
                data.Carves.Add(obstacles[i].CarvedFootprint);
            }
        }

        data.RebuildTiles(dirtyTiles);
        for (int i = 0; i < agents.Count; i++)
        {
            // The rectangle spans all changes together, so with two obstacles far apart it also
            // covers the ground between them.
            agents[i].ReplanIfPathCrosses(dirtyMinX, dirtyMinZ, dirtyMaxX, dirtyMaxZ);
        }
    }

    private void MarkDirty(NavMeshData data, in NavFootprint footprint)
    {
        data.CollectFootprintTiles(footprint, dirtyTiles);
        // Widens the area by the agent radius: a centre X of 10 with a bound of 2 and a radius of
        // 0.5 reaches from 7.5 to 12.5.
        float reach = data.BuildSettings.AgentRadius;
        dirtyMinX = MathF.Min(dirtyMinX, footprint.X - footprint.BoundX - reach);
        dirtyMinZ = MathF.Min(dirtyMinZ, footprint.Z - footprint.BoundZ - reach);
        dirtyMaxX = MathF.Max(dirtyMaxX, footprint.X + footprint.BoundX + reach);
        dirtyMaxZ = MathF.Max(dirtyMaxZ, footprint.Z + footprint.BoundZ + reach);
    }

    private void BuildAvoidance()
    {
        // An upper bound, since carving obstacles are counted here but get no entry.
        int count = agents.Count + obstacles.Count;
        if (entryX.Length < count)
        {
            // Doubles, or jumps straight to the count: from 64, 70 entries give 128 and 300 give
            // 300. Nothing is copied over because all entries are written again below.
            int size = Math.Max(count, entryX.Length * 2);
            entryX = new float[size];
            entryZ = new float[size];
            entryY = new float[size];
            entryVx = new float[size];
            entryVz = new float[size];
            entryRadius = new float[size];
            entryHeight = new float[size];
            entryPriority = new int[size];
            entryCellX = new int[size];
            entryCellZ = new int[size];
            entryNext = new int[size];
            isEntryActive = new bool[size];
        }

        int bucketCount = buckets.Length;
        // Doubling keeps the length a power of two and at least twice the count, for short chains:
        // 200 entries take 128 to 512.
        while (bucketCount < count * 2)
        {
            bucketCount *= 2;
        }

        if (bucketCount != buckets.Length)
        {
            buckets = new int[bucketCount];
        }

        // Chains end at -1 because 0 is a valid entry.
        Array.Fill(buckets, -1);
        entryCount = 0;
        // Agents go in first and none is skipped, so that entry i belongs to `agents[i]`. Step
        // relies on this when it passes i to Simulate.
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent agent = agents[i];
            Vector3 p = agent.NextPosition;
            Vector3 v = agent.Velocity;
            bool isActive = agent.IsOnNavMesh && !agent.IsOnOffMeshLink;
            AddEntry(p.X, p.Y, p.Z, v.X, v.Z, MathF.Max(agent.Radius, 0f), agent.Height, agent.AvoidancePriority, isActive);
        }

        obstacleEntryStart = entryCount;
        for (int i = 0; i < obstacles.Count; i++)
        {
            NavMeshObstacle obstacle = obstacles[i];
            // A carving obstacle is already a hole in the mesh, so paths lead around it and it
            // needs no entry.
            if (obstacle.Carving)
            {
                continue;
            }

            // Steered around by every agent, whatever its height or priority.
            NavFootprint f = obstacle.ComputeFootprint();
            // A box is treated as the circle through its corners: half sizes 3 and 4 give a radius
            // of 5.
            float radius = f.IsBox ? MathF.Sqrt((f.HalfX * f.HalfX) + (f.HalfZ * f.HalfZ)) : f.HalfX;
            AddEntry(f.X, f.MinY, f.Z, 0f, 0f, radius, float.PositiveInfinity, int.MinValue, true);
        }
    }

    private void AddEntry(float x, float y, float z, float vx, float vz, float radius, float height, int priority, bool isActive)
    {
        int i = entryCount++;
        entryX[i] = x;
        entryY[i] = y;
        entryZ[i] = z;
        entryVx[i] = vx;
        entryVz[i] = vz;
        entryRadius[i] = radius;
        entryHeight[i] = height;
        entryPriority[i] = priority;
        isEntryActive[i] = isActive;
        entryNext[i] = -1;
        // Stops before the entry is linked, so neighbours do not find it. Its cell keeps an old
        // value, which is not read because Avoid turns inactive agents away first.
        if (!isActive)
        {
            return;
        }

        // Rounds down rather than towards zero, so x = -1 falls in cell -1 and not in cell 0 with
        // x = 1.
        int cx = (int)MathF.Floor(x / HashCellSize);
        int cz = (int)MathF.Floor(z / HashCellSize);
        entryCellX[i] = cx;
        entryCellZ[i] = cz;
        int bucket = Bucket(cx, cz);
        entryNext[i] = buckets[bucket];
        buckets[bucket] = i;
    }

    /// <summary>
    /// The unsigned casts keep negative cells from giving a negative index.
    /// </summary>
    private int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)(buckets.Length - 1));
}
