using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Moves its object over the active navigation mesh toward a destination: paths are worked out
/// on the navigation step after the destination is set, then followed with acceleration, braking,
/// turning and local avoidance of other agents. Stepped by the navigation system after Update.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private const float ExternalMoveTolerance = 1e-3f;
    private const int RecheckInterval = 30;

    internal int SystemIndex = -1;

    private readonly NavMeshPath path = new();
    private float[] distanceAfter = new float[16];
    private int cornerIndex;
    private bool hasPath;
    private bool isPathPending;
    private bool isReplanRequested;
    private bool isOnNavMesh;
    private bool isVelocityOverridden;
    private bool isOnLink;
    private bool isTraversingLink;
    private float linkProgress;
    private int linkEndIndex;
    private OffMeshLinkData currentLink;
    private NavMeshPathStatus pathStatus = NavMeshPathStatus.Complete;
    private Vector3 destination;
    private Vector3 nextPosition;
    private Vector3 lastWrittenPosition;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private float remainingDistance;
    private float pathMinX;
    private float pathMinZ;
    private float pathMaxX;
    private float pathMaxZ;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Most change of velocity per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Most turn of the object per second, degrees.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent counts as arrived this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path (and before a link it does not cross by itself).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Cross off-mesh links by moving straight along them; when off, the agent waits at the link for <see cref="CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink { get; set; } = true;

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the object's origin above the mesh surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>0-99; agents give way to those with a lower value.</summary>
    public int AvoidancePriority { get; set; } = 50;

    public ObstacleAvoidanceType ObstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQuality;

    /// <summary>The agent writes the object's position; when off it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns the object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stops following the path (braking) while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh => isOnNavMesh && IsActiveAndEnabled;

    public bool IsOnOffMeshLink => isOnLink;

    public OffMeshLinkData CurrentOffMeshLinkData => isOnLink ? currentLink : default;

    public bool HasPath => hasPath;

    /// <summary>True from setting a destination until the next navigation step has worked out its path.</summary>
    public bool PathPending => isPathPending;

    public NavMeshPathStatus PathStatus => pathStatus;

    /// <summary>Distance left along the path; infinite while the path is pending, 0 without a path.</summary>
    public float RemainingDistance => isPathPending ? float.PositiveInfinity : (hasPath ? remainingDistance : 0f);

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent moves with. Setting it drives the agent by hand for the next step.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = new Vector3(value.X, 0f, value.Z);
            isVelocityOverridden = true;
        }
    }

    /// <summary>The velocity the agent wants toward its steering target, avoidance included.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The simulated position on the mesh (the object's position less the base offset).</summary>
    public Vector3 NextPosition
    {
        get => nextPosition;
        set
        {
            NavMeshData? data = NavMesh.ActiveData;
            if (data != null && data.FindNearest(value, PlacementRadius(data), AreaMask, out Vector3 point, out _))
            {
                nextPosition = point;
                isOnNavMesh = true;
            }
            else
            {
                nextPosition = value;
            }

            WriteTransform();
        }
    }

    /// <summary>The corner the agent heads for now.</summary>
    public Vector3 SteeringTarget => hasPath && path.CornerCount > 0 ? path.GetCorner(Math.Min(cornerIndex, path.CornerCount - 1)) : nextPosition;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !isOnNavMesh)
        {
            Log.Warning($"Agent '{Name}' cannot take a destination: it is not active on a navigation mesh.");
            return false;
        }

        destination = target;
        isPathPending = true;
        isReplanRequested = false;
        return true;
    }

    /// <summary>Follows a path worked out elsewhere, from its first corner on.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (!IsActiveAndEnabled || !isOnNavMesh || newPath.CornerCount == 0 || newPath.Status == NavMeshPathStatus.Invalid)
        {
            ResetPath();
            return false;
        }

        isPathPending = false;
        isReplanRequested = false;
        path.CopyFrom(newPath);
        destination = path.GetCorner(path.CornerCount - 1);
        AcceptPath();
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        hasPath = false;
        isPathPending = false;
        isReplanRequested = false;
        path.Reset(NavMeshPathStatus.Invalid);
        cornerIndex = 0;
        remainingDistance = 0f;
    }

    /// <summary>Works out a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
        => NavMesh.CalculatePath(nextPosition, target, AreaMask, NavMesh.AreaCosts, result);

    /// <summary>Copies the current path into <paramref name="result"/>.</summary>
    public void GetPath(NavMeshPath result) => result.CopyFrom(path);

    /// <summary>Puts the agent on the mesh point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        NavMeshData? data = NavMesh.ActiveData;
        if (data == null || !data.FindNearest(position, PlacementRadius(data), AreaMask, out Vector3 point, out _))
        {
            return false;
        }

        ResetPath();
        LeaveLink();
        nextPosition = point;
        isOnNavMesh = true;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Ends the link the agent stands on: it is put at the link's end and goes on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (!isOnLink)
        {
            return;
        }

        nextPosition = currentLink.EndPosition;
        cornerIndex = Math.Min(linkEndIndex + 1, Math.Max(path.CornerCount - 1, 0));
        LeaveLink();
        velocity = Vector3.Zero;
        WriteTransform();
        UpdateRemainingDistance();
    }

    /// <summary>Moves the agent by an offset over the mesh, sliding along its edges.</summary>
    public void Move(Vector3 offset)
    {
        NavMeshData? data = NavMesh.ActiveData;
        if (data == null || !isOnNavMesh)
        {
            return;
        }

        nextPosition = data.Query.MoveAlongSurface(nextPosition, offset.X, offset.Z, AreaMask);
        WriteTransform();
    }

    protected internal override void OnEnable()
    {
        NavigationSystem.Instance.Register(this);
        isOnNavMesh = false;
        nextPosition = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        TryPlace();
    }

    protected internal override void OnDisable()
    {
        NavigationSystem.Instance.Unregister(this);
        ResetPath();
        LeaveLink();
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        isOnNavMesh = false;
    }

    internal void OnMeshReplaced()
    {
        isOnNavMesh = false;
        TryPlace();
        RequestReplan();
    }

    internal void RequestReplan()
    {
        if (hasPath && !isPathPending)
        {
            isReplanRequested = true;
        }
    }

    internal void ReplanIfPathCrosses(float minX, float minZ, float maxX, float maxZ)
    {
        if (hasPath && pathMaxX + Radius >= minX && pathMinX - Radius <= maxX && pathMaxZ + Radius >= minZ && pathMinZ - Radius <= maxZ)
        {
            RequestReplan();
        }
    }

    internal void Simulate(float deltaTime, NavMeshData data, NavigationSystem system, int entry, int frame)
    {
        if (!isOnNavMesh && !TryPlace())
        {
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }

        if (!isOnLink && !FollowExternalMove(data))
        {
            return;
        }

        if ((isPathPending || isReplanRequested) && !isOnLink && system.TryTakePathSlot())
        {
            ComputePath();
        }

        if (isOnLink)
        {
            StepOnLink(deltaTime);
            return;
        }

        // Now and then make sure the way to the next corner is still open (carving, pushes).
        if (hasPath && ((frame + entry) % RecheckInterval) == 0 && !isReplanRequested)
        {
            Vector3 target = SteeringTarget;
            if (data.Query.CastCells(nextPosition.X, nextPosition.Z, target.X - nextPosition.X, target.Z - nextPosition.Z, AreaMask, out _) <= 1f)
            {
                isReplanRequested = true;
            }
        }

        Vector3 desired = ComputeDesiredVelocity(deltaTime);
        desiredVelocity = system.Avoid(entry, desired, Speed, ObstacleAvoidanceType);
        if (isVelocityOverridden)
        {
            isVelocityOverridden = false;
        }
        else
        {
            velocity = VectorMath.MoveTowards(velocity, desiredVelocity, MathF.Max(Acceleration, 0f) * deltaTime);
        }

        if (deltaTime <= 0f)
        {
            return;
        }

        float stepX = velocity.X * deltaTime;
        float stepZ = velocity.Z * deltaTime;
        bool isLanding = TryLandOnStopPoint(stepX, stepZ, desired);
        if (!isLanding && (stepX != 0f || stepZ != 0f))
        {
            Vector3 moved = data.Query.MoveAlongSurface(nextPosition, stepX, stepZ, AreaMask);
            float movedX = moved.X - nextPosition.X;
            float movedZ = moved.Z - nextPosition.Z;
            if (MathF.Abs(movedX - stepX) > 1e-4f || MathF.Abs(movedZ - stepZ) > 1e-4f)
            {
                // Held back by an edge: keep only the motion that happened.
                velocity = new Vector3(movedX / deltaTime, 0f, movedZ / deltaTime);
            }

            nextPosition = moved;
        }

        nextPosition = system.KeepOffObstacles(entry, nextPosition, data, AreaMask);
        AdvanceCorners(deltaTime);
        UpdateRemainingDistance();
        WriteTransform();
        TurnTowardMotion(deltaTime);
    }

    private float PlacementRadius(NavMeshData data) => MathF.Max(MathF.Max(Height, Radius * 4f), data.CellSize * 4f);

    private bool TryPlace()
    {
        NavMeshData? data = NavMesh.ActiveData;
        if (data == null)
        {
            isOnNavMesh = false;
            return false;
        }

        Vector3 from = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (!data.FindNearest(from, PlacementRadius(data), AreaMask, out Vector3 point, out _))
        {
            isOnNavMesh = false;
            return false;
        }

        nextPosition = point;
        isOnNavMesh = true;
        WriteTransform();
        return true;
    }

    // The object was moved by someone else: follow it onto the mesh. False when it left the mesh.
    private bool FollowExternalMove(NavMeshData data)
    {
        Vector3 current = UpdatePosition ? Transform.Position - new Vector3(0f, BaseOffset, 0f) : nextPosition;
        bool isMoved = UpdatePosition && Vector3.DistanceSquared(current, lastWrittenPosition) > ExternalMoveTolerance * ExternalMoveTolerance;
        bool isCellOpen = data.TryCell(nextPosition.X, nextPosition.Z, out int cx, out int cz) && data.IsWalkable(cx, cz, AreaMask);
        if (!isMoved && isCellOpen)
        {
            return true;
        }

        Vector3 from = isMoved ? current : nextPosition;
        if (!data.FindNearest(from, PlacementRadius(data), AreaMask, out Vector3 point, out _))
        {
            isOnNavMesh = false;
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return false;
        }

        if (Vector3.DistanceSquared(point, nextPosition) > 1f)
        {
            isReplanRequested = hasPath && !isPathPending;
        }

        nextPosition = point;
        WriteTransform();
        return true;
    }

    private void ComputePath()
    {
        bool isFound = NavMesh.CalculatePath(nextPosition, destination, AreaMask, NavMesh.AreaCosts, path);
        isPathPending = false;
        isReplanRequested = false;
        if (!isFound)
        {
            hasPath = false;
            pathStatus = NavMeshPathStatus.Invalid;
            remainingDistance = 0f;
            return;
        }

        AcceptPath();
    }

    private void AcceptPath()
    {
        int count = path.CornerCount;
        hasPath = count > 0;
        pathStatus = path.Status;
        // Corner 0 is where the agent stands, unless a link starts right there.
        cornerIndex = count > 1 && path.LinkAreaAt(0) < 0 ? 1 : 0;
        if (distanceAfter.Length < count)
        {
            distanceAfter = new float[Math.Max(count, distanceAfter.Length * 2)];
        }

        float total = 0f;
        pathMinX = float.PositiveInfinity;
        pathMinZ = float.PositiveInfinity;
        pathMaxX = float.NegativeInfinity;
        pathMaxZ = float.NegativeInfinity;
        for (int i = count - 1; i >= 0; i--)
        {
            distanceAfter[i] = total;
            Vector3 corner = path.GetCorner(i);
            if (i > 0)
            {
                total += Vector3.Distance(path.GetCorner(i - 1), corner);
            }

            pathMinX = MathF.Min(pathMinX, corner.X);
            pathMinZ = MathF.Min(pathMinZ, corner.Z);
            pathMaxX = MathF.Max(pathMaxX, corner.X);
            pathMaxZ = MathF.Max(pathMaxZ, corner.Z);
        }

        AdvanceCorners(0f);
        UpdateRemainingDistance();
    }

    private Vector3 ComputeDesiredVelocity(float deltaTime)
    {
        if (!hasPath || IsStopped || path.CornerCount == 0)
        {
            return Vector3.Zero;
        }

        Vector3 target = path.GetCorner(cornerIndex);
        float dx = target.X - nextPosition.X;
        float dz = target.Z - nextPosition.Z;
        float distance = MathF.Sqrt((dx * dx) + (dz * dz));
        int last = path.CornerCount - 1;
        int stopIndex = StopIndex();
        bool isStopAtEnd = stopIndex == last;
        float toStop = distance + distanceAfter[cornerIndex] - distanceAfter[stopIndex];
        if (isStopAtEnd && remainingDistance <= StoppingDistance)
        {
            return Vector3.Zero;
        }

        if (distance < 1e-5f)
        {
            return Vector3.Zero;
        }

        float speed = MathF.Max(Speed, 0f);
        if (AutoBraking && (isStopAtEnd || !AutoTraverseOffMeshLink))
        {
            float brake = isStopAtEnd ? MathF.Max(toStop - (StoppingDistance * 0.5f), 0f) : toStop;
            speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * brake) + (MathF.Max(Acceleration, 0f) * deltaTime));
        }

        return new Vector3(dx / distance * speed, 0f, dz / distance * speed);
    }

    // Index of the corner the agent must stop at: the next link start it waits at, or the end.
    private int StopIndex()
    {
        int last = path.CornerCount - 1;
        for (int i = cornerIndex; i < last; i++)
        {
            if (path.LinkAreaAt(i) >= 0)
            {
                return i;
            }
        }

        return last;
    }

    // Steps that would carry the agent past the end of its path (or onto a link start) land on it instead.
    private bool TryLandOnStopPoint(float stepX, float stepZ, Vector3 desired)
    {
        if (!hasPath || IsStopped || path.CornerCount == 0)
        {
            return false;
        }

        int last = path.CornerCount - 1;
        bool isLinkStart = cornerIndex < last && path.LinkAreaAt(cornerIndex) >= 0;
        if (cornerIndex != last && !isLinkStart)
        {
            return false;
        }

        Vector3 target = path.GetCorner(cornerIndex);
        float dx = target.X - nextPosition.X;
        float dz = target.Z - nextPosition.Z;
        float distanceSqr = (dx * dx) + (dz * dz);
        float stepSqr = (stepX * stepX) + (stepZ * stepZ);
        if (stepSqr < distanceSqr || ((stepX * dx) + (stepZ * dz)) <= 0f || (desired == Vector3.Zero && !isLinkStart))
        {
            return false;
        }

        nextPosition = target;
        if (!isLinkStart)
        {
            velocity = Vector3.Zero;
        }

        return true;
    }

    private void AdvanceCorners(float deltaTime)
    {
        if (!hasPath)
        {
            return;
        }

        int last = path.CornerCount - 1;
        float reach = MathF.Max(0.1f, MathF.Min(Radius * 0.5f, 0.3f)) + (velocity.Length() * deltaTime);
        while (cornerIndex < last)
        {
            Vector3 corner = path.GetCorner(cornerIndex);
            float dx = corner.X - nextPosition.X;
            float dz = corner.Z - nextPosition.Z;
            float distanceSqr = (dx * dx) + (dz * dz);
            int linkArea = path.LinkAreaAt(cornerIndex);
            if (linkArea >= 0)
            {
                if (distanceSqr <= 0.05f * 0.05f || (AutoTraverseOffMeshLink && distanceSqr <= reach * reach))
                {
                    EnterLink(linkArea);
                }

                return;
            }

            if (distanceSqr > reach * reach)
            {
                return;
            }

            cornerIndex++;
        }
    }

    private void EnterLink(int area)
    {
        isOnLink = true;
        linkEndIndex = cornerIndex + 1;
        currentLink = new OffMeshLinkData(path.GetCorner(cornerIndex), path.GetCorner(linkEndIndex), area, true);
        nextPosition = currentLink.StartPosition;
        isTraversingLink = AutoTraverseOffMeshLink;
        linkProgress = 0f;
        if (!isTraversingLink)
        {
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
        }
    }

    private void LeaveLink()
    {
        isOnLink = false;
        isTraversingLink = false;
        currentLink = default;
    }

    private void StepOnLink(float deltaTime)
    {
        if (!isTraversingLink)
        {
            // Scripted crossing: the object is the script's to move until it completes the link.
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }

        Vector3 start = currentLink.StartPosition;
        Vector3 end = currentLink.EndPosition;
        float length = Vector3.Distance(start, end);
        linkProgress += MathF.Max(Speed, 0.1f) * deltaTime;
        if (length <= 1e-4f || linkProgress >= length)
        {
            CompleteOffMeshLink();
            return;
        }

        Vector3 direction = (end - start) / length;
        nextPosition = start + (direction * linkProgress);
        velocity = direction * MathF.Max(Speed, 0.1f);
        desiredVelocity = velocity;
        remainingDistance = (length - linkProgress) + distanceAfter[linkEndIndex];
        WriteTransform();
        TurnTowardMotion(deltaTime);
    }

    private void UpdateRemainingDistance()
    {
        if (!hasPath || path.CornerCount == 0)
        {
            remainingDistance = 0f;
            return;
        }

        Vector3 target = path.GetCorner(cornerIndex);
        remainingDistance = Vector3.Distance(nextPosition, target) + distanceAfter[cornerIndex];
    }

    private void WriteTransform()
    {
        lastWrittenPosition = nextPosition;
        if (UpdatePosition)
        {
            Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
        }
    }

    private void TurnTowardMotion(float deltaTime)
    {
        if (!UpdateRotation || deltaTime <= 0f)
        {
            return;
        }

        Vector3 direction = new(velocity.X, 0f, velocity.Z);
        if (direction.LengthSquared() < 0.01f)
        {
            direction = new Vector3(desiredVelocity.X, 0f, desiredVelocity.Z);
            if (direction.LengthSquared() < 0.01f)
            {
                return;
            }
        }

        Quaternion target = Quaternions.LookRotation(Vector3.Normalize(direction));
        Transform.Rotation = Quaternions.RotateTowards(Transform.Rotation, target, MathF.Max(AngularSpeed, 0f) * deltaTime);
    }
}
