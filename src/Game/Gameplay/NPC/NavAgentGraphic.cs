using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Places an agent-driven actor's visible body on the real ground under the agent (the navigation
/// mesh is only an approximation), tilts it along the slope, turns it smoothly toward the agent's
/// heading and lowers it to a swimming depth in deep water. Derived graphics supply the values.
/// </summary>
public abstract class NavAgentGraphic : Behaviour, IInitializable
{
    private const float FallbackCastHeight = 10f;
    private const float FallbackCastLength = 11f;
    private const float MinNormalLength = 1e-5f;

    private readonly RaycastHit[] hitResults = new RaycastHit[5];
    private bool isInitialized;
    private bool wasEverInitialized;
    private float curDistanceToGround;
    private float targetDistanceToGround;
    private float curDepth;
    private float targetDepth;
    private bool prevIsSwimming;
    private Vector3 graphicGOOffset = Vector3.Zero;

    public bool IsInitialized => isInitialized;

    /// <summary>The body swims: deep water below.</summary>
    public bool IsSwimming { get; private set; }

    /// <summary>The ground normal used for tilting; straight up at first.</summary>
    public Vector3 GroundNormal { get; private set; } = VectorMath.Up;

    /// <summary>The graphic's world rotation as last set.</summary>
    public Quaternion PrevRotation { get; protected set; } = Quaternion.Identity;

    /// <summary>Found among the graphic's children at the first initialisation; the base only keeps it.</summary>
    public ILevelOfDetail? LevelOfDetail { get; private set; }

    /// <summary>Current vertical offset of the body below the agent (positive when the ground lies below).</summary>
    public float CurDistanceToGround => curDistanceToGround;

    public float TargetDistanceToGround => targetDistanceToGround;

    public float CurDepth => curDepth;

    /// <summary>The turn about the vertical by the yaw of the agent's object.</summary>
    public Quaternion TargetHorRotation
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            float yaw = agent != null ? Quaternions.ToEuler(agent.Transform.Rotation).Y : 0f;
            return Quaternions.Euler(0f, yaw, 0f);
        }
    }

    protected abstract bool IsVisible { get; }

    protected abstract MeshRenderer? MeshRenderer { get; }

    /// <summary>Tilt along the ground at all.</summary>
    protected abstract bool Align { get; }

    /// <summary>Per second.</summary>
    protected abstract float AlignLerp { get; }

    /// <summary>Degrees.</summary>
    protected abstract float MaxAlignAngle { get; }

    /// <summary>Tilt about the sideways axis only: pitch, never roll.</summary>
    protected abstract bool AlignOnlyPitch { get; }

    /// <summary>Degrees per second.</summary>
    protected abstract float RotationSpeed { get; }

    protected abstract int ColliderLayerMask { get; }

    /// <summary>The period of ground refreshes.</summary>
    protected abstract Timer UpdateGroundDataTimer { get; }

    /// <summary>Per second.</summary>
    protected abstract float GroundingLerp { get; }

    protected abstract WaterFinder? WaterFinder { get; }

    protected abstract GameObject? GraphicGO { get; }

    protected abstract NavMeshAgent? NavMeshAgent { get; }

    protected abstract DamageTaker.LifeState CurLifeState { get; }

    protected abstract bool IsTraversingNavLink { get; }

    public virtual void Initialize()
    {
        GameObject? graphic = GraphicGO;
        bool isFirst = !wasEverInitialized;
        if (isFirst && graphic != null)
        {
            graphicGOOffset = graphic.Transform.LocalPosition;
            PrevRotation = graphic.Transform.Rotation;
            LevelOfDetail = graphic.GetComponentInChildren<ILevelOfDetail>(true);
        }

        NavMeshAgent? agent = NavMeshAgent;
        if (agent != null)
        {
            agent.AngularSpeed = RotationSpeed;
        }

        OnGraphicInitialize(isFirst);
        UpdateTransformIntantly();
        isInitialized = true;
        wasEverInitialized = true;
    }

    /// <summary>The part went back to its pool; the next initialisation is not the first.</summary>
    protected void ClearInitialized() => isInitialized = false;

    /// <summary>Snaps position and heading at once (initialisation, teleports).</summary>
    public void UpdateTransformIntantly()
    {
        UpdateGroundData();
        UpdatePosition(1f);
        UpdateRotation(1f, true);
    }

    /// <summary>Snaps position and tilt; the heading still turns at its speed.</summary>
    public virtual void UpdateIstantly()
    {
        UpdateGroundDataTimer.Restart();
        UpdateGroundData();
        UpdatePosition(1f);
        UpdateRotation(1f, false);
    }

    /// <summary>The tilt toward the ground normal (upright in water), by a share of the angle between.</summary>
    public Quaternion GetAlignRot(bool alignOnlyPitch, float lerp)
    {
        WaterFinder? finder = WaterFinder;
        Vector3 targetUp = finder != null && finder.IsInWater ? VectorMath.Up : GroundNormal;
        Vector3 currentUp = Vector3.Transform(VectorMath.Up, PrevRotation);
        if (alignOnlyPitch)
        {
            Vector3 right = Vector3.Transform(VectorMath.Right, TargetHorRotation);
            targetUp = AlignNormal(targetUp, right);
            currentUp = AlignNormal(currentUp, right);
        }

        float angle = VectorMath.Angle(currentUp, targetUp);
        Vector3 up = VectorMath.RotateTowards(currentUp, targetUp, angle * Mathf.Clamp01(lerp) * Mathf.Deg2Rad, 0f);
        up = SafeNormalize(up);
        return Quaternions.FromToRotation(VectorMath.Up, up);
    }

    protected abstract void OnGraphicInitialize(bool isFirstInitialization);

    protected abstract void OnGraphicDestroy();

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f || !IsVisible)
        {
            return;
        }

        if (IsTraversingNavLink)
        {
            targetDistanceToGround = 0f;
        }
        else
        {
            Timer timer = UpdateGroundDataTimer;
            timer.Tick(deltaTime);
            WaterFinder? finder = WaterFinder;
            if (timer.Expired || (finder != null && finder.IsInWater))
            {
                timer.Restart();
                UpdateGroundData();
            }
        }

        UpdatePosition(GroundingLerp * deltaTime);
        UpdateRotation(AlignLerp * deltaTime, false);
    }

    protected virtual void UpdateRotation(float alignLerp, bool instantHorRot)
    {
        GameObject? graphic = GraphicGO;
        if (graphic == null)
        {
            return;
        }

        float from = Quaternions.ToEuler(PrevRotation).Y;
        float to = Quaternions.ToEuler(TargetHorRotation).Y;
        float limit = instantHorRot ? 360f : RotationSpeed * Time.DeltaTime;
        float difference = Mathf.DeltaAngle(from, to);
        float yaw = MathF.Abs(difference) < limit ? to : from + (MathF.Sign(difference) * limit);

        Quaternion heading = Quaternions.Euler(0f, yaw, 0f);
        Quaternion rotation = Align ? GetAlignRot(AlignOnlyPitch, alignLerp) * heading : heading;
        graphic.Transform.Rotation = rotation;
        PrevRotation = graphic.Transform.Rotation;
    }

    protected override void OnDestroy() => OnGraphicDestroy();

    private void UpdateGroundData()
    {
        NavMeshAgent? agent = NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        Transform agentTransform = agent.Transform;
        Vector3 p = agentTransform.Position;
        Vector3 up = agentTransform.Up;
        float height = agent.Height;
        WaterFinder? finder = WaterFinder;
        bool isInWater = finder != null && finder.IsInWater;
        float surface = finder != null ? finder.WaterSurfaceY : p.Y;
        int mask = ColliderLayerMask;

        if (Physics.Raycast(p + (up * (height / 2f)), -up, out RaycastHit hit, (height / 2f) + 1f, mask, QueryTriggerInteraction.Ignore))
        {
            Vector3 q = hit.Point;
            if (isInWater)
            {
                IsSwimming = surface - q.Y > finder!.SwimDepth;
                if (!IsSwimming)
                {
                    // Wading: the body keeps to the bottom.
                    targetDistanceToGround = Vector3.Distance(q, p);
                }
            }
            else
            {
                IsSwimming = false;
                GroundNormal = ClampToMaxAngle(hit.Normal, MaxAlignAngle);
                targetDistanceToGround = p.Y - q.Y;
            }
        }
        else if (isInWater)
        {
            IsSwimming = true;
            GroundNormal = VectorMath.Up;
        }
        else
        {
            targetDistanceToGround = FindFallbackGround(p, mask);
            GroundNormal = VectorMath.Up;
        }

        if (IsSwimming)
        {
            if (!prevIsSwimming)
            {
                GameObject? graphic = GraphicGO;
                curDepth = surface - (graphic != null ? graphic.Transform.Position.Y : p.Y);
            }

            targetDepth = finder != null ? finder.SwimDepth : 0f;
        }

        prevIsSwimming = IsSwimming;
    }

    /// <summary>The short ray missed on land: the lowest surface still above the agent, else the first hit from above.</summary>
    private float FindFallbackGround(Vector3 p, int mask)
    {
        int count = Physics.RaycastNonAlloc(p + (VectorMath.Up * FallbackCastHeight), VectorMath.Down, hitResults, FallbackCastLength, mask, QueryTriggerInteraction.Ignore);
        bool hasChosen = false;
        Vector3 chosen = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            if (hitResults[i].Collider == null)
            {
                continue;
            }

            Vector3 point = hitResults[i].Point;
            if (!hasChosen)
            {
                chosen = point;
                hasChosen = true;
            }
            else if (point.Y < chosen.Y && point.Y > p.Y)
            {
                chosen = point;
            }
        }

        Array.Clear(hitResults);
        return hasChosen ? p.Y - chosen.Y : 0f;
    }

    private void UpdatePosition(float t)
    {
        GameObject? graphic = GraphicGO;
        NavMeshAgent? agent = NavMeshAgent;
        if (graphic == null || agent == null)
        {
            return;
        }

        t = Mathf.Clamp01(t);
        Vector3 p = agent.Transform.Position;
        Quaternion heading = TargetHorRotation;
        if (IsSwimming)
        {
            curDepth = Mathf.Lerp(curDepth, targetDepth, t);
            float surface = WaterFinder != null ? WaterFinder.WaterSurfaceY : p.Y;
            graphic.Transform.Position = new Vector3(p.X, surface - curDepth, p.Z) + Vector3.Transform(graphicGOOffset, heading);
        }
        else
        {
            curDistanceToGround = Mathf.Lerp(curDistanceToGround, targetDistanceToGround, t);
            graphic.Transform.Position = p + Vector3.Transform(graphicGOOffset + (VectorMath.Down * curDistanceToGround), heading);
        }
    }

    /// <summary>A normal steeper than the limit is turned toward the vertical by the excess.</summary>
    private static Vector3 ClampToMaxAngle(Vector3 normal, float maxAngle)
    {
        float angle = VectorMath.Angle(VectorMath.Up, normal);
        if (!(angle > maxAngle))
        {
            return normal;
        }

        Vector3 horizontal = new(normal.X, 0f, normal.Z);
        if (horizontal.LengthSquared() <= MinNormalLength * MinNormalLength)
        {
            return SafeNormalize(normal);
        }

        float radians = maxAngle * Mathf.Deg2Rad;
        Vector3 clamped = (VectorMath.Up * MathF.Cos(radians)) + (Vector3.Normalize(horizontal) * MathF.Sin(radians));
        return SafeNormalize(clamped);
    }

    private static Vector3 AlignNormal(Vector3 normal, Vector3 axis) => VectorMath.ProjectOnPlane(normal, axis);

    private static Vector3 SafeNormalize(Vector3 value)
    {
        float length = value.Length();
        return length <= MinNormalLength ? Vector3.Zero : value / length;
    }
}
