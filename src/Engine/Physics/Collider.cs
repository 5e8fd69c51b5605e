using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Base of every collider shape; a trigger reports overlaps instead of blocking. The object's
/// layer (<see cref="GameObject.Layer"/>) decides what it meets, its transform (lossy scale
/// included) places it. Colliders take part in physics while enabled on an active object.
/// </summary>
public abstract class Collider : Behaviour
{
    // Registration with the physics world.
    internal int SlotId = -1;
    internal int ProxyId = -1;
    internal bool IsInDynamicTree;
    internal bool IsLarge;
    internal int Epoch = -1;
    internal int TreeVersion = int.MinValue;
    internal bool IsTreeDirty;
    internal int ChangedStep = -1;
    internal bool IsPairCheckPending;
    internal bool IsPairCheckListed;
    internal bool IsDirtyQueued;
    internal bool IsTriggerListed;
    internal int MoveCount;
    internal Rigidbody? Body;

    private Transform? cachedTransform;
    private int shapeVersion = int.MinValue;
    private bool isShapeDirty = true;
    private Bounds worldBounds;
    private bool isTrigger;

    /// <summary>A trigger reports overlaps through the trigger callbacks and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            PhysicsWorld.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Layers this collider never collides or triggers with (queries ignore it).</summary>
    public LayerMask ExcludeLayers { get; set; }

    /// <summary>The rigid body that moves this collider: the nearest one on this object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => Body is { } body && !body.IsDestroyed ? body : null;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return worldBounds;
        }
    }

    internal Transform CachedTransform => cachedTransform ??= Transform;

    internal bool IsRegistered => SlotId >= 0;

    internal int Layer => GameObject.Layer;

    internal Bounds WorldBounds => worldBounds;

    internal int ShapeVersion => shapeVersion;

    /// <summary>
    /// Moves with a rigid body, or has been moved again and again (a creature's trigger), so it is
    /// filed among the movers whose boxes are grown for cheap updates.
    /// </summary>
    internal virtual bool IsMover => Body != null || MoveCount >= BroadPhase.MovesToBecomeMover;

    /// <summary>Whether the collider has a volume a point can be inside (convex shapes, terrain).</summary>
    internal virtual bool IsSolid => true;

    /// <summary>
    /// The point of the collider nearest to <paramref name="position"/>; the position itself when it
    /// lies inside. A non-convex mesh counts as a surface.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureShape();
        return ClosestPointOnShape(position);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f))
        {
            return false;
        }

        EnsureShape();
        if (!RaycastShape(ray.Origin, ray.Direction, PhysicsWorld.ClampDistance(maxDistance), out ShapeHit shapeHit))
        {
            return false;
        }

        hit = new RaycastHit(this, shapeHit.Point, shapeHit.Normal, shapeHit.Distance);
        return true;
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Register(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Brings the cached world shape up to date with the transform and the settings.</summary>
    internal void EnsureShape()
    {
        Transform transform = CachedTransform;
        if (!isShapeDirty && transform.Version == shapeVersion && !HasSourceChanged())
        {
            return;
        }

        ComputeWorldShape(transform, out worldBounds);
        shapeVersion = transform.Version;
        isShapeDirty = false;
    }

    /// <summary>True when the transform or the settings changed since the tree last saw the collider.</summary>
    internal bool NeedsRefile()
        => IsTreeDirty || CachedTransform.Version != TreeVersion || isShapeDirty || HasSourceChanged();

    /// <summary>Computes the world shape from the transform and writes its bounds.</summary>
    internal abstract void ComputeWorldShape(Transform transform, out Bounds bounds);

    /// <summary>A ray with a unit direction; no hit when it starts inside.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit);

    /// <summary>
    /// Sweeps <paramref name="shape"/> (relative to <paramref name="origin"/>) along the unit
    /// direction until it comes within <paramref name="gap"/> of this collider.
    /// </summary>
    internal abstract bool SweepShape(in ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit);

    /// <summary>Whether <paramref name="shape"/> lies within <paramref name="maxGap"/> of this collider.</summary>
    internal abstract bool ContactShape(in ConvexShape shape, Vector3 origin, float maxGap, out ShapeContact contact);

    internal abstract Vector3 ClosestPointOnShape(Vector3 position);

    /// <summary>Whether <paramref name="shape"/> touches or is inside this collider.</summary>
    internal virtual bool OverlapsShape(in ConvexShape shape, Vector3 origin) => ContactShape(shape, origin, 0f, out _);

    /// <summary>The collider as a convex shape relative to <paramref name="origin"/>; false for terrain and meshes.</summary>
    internal virtual bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>For shapes built from shared data (height fields, meshes) that can change on their own.</summary>
    internal virtual bool HasSourceChanged() => false;

    /// <summary>Whether the shape is built from shared data whose version the broad phase must watch.</summary>
    internal virtual bool HasSharedSource => false;

    internal void MarkRefiled(int version)
    {
        TreeVersion = version;
        IsTreeDirty = false;
    }

    /// <summary>Call when a setting of the shape changes.</summary>
    private protected void MarkShapeChanged()
    {
        isShapeDirty = true;
        IsTreeDirty = true;
        PhysicsWorld.OnShapeChanged(this);
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
