/*
 * Moves an upright capsule by sweeping it against nearby colliders. Move collects the blockers
 * once, pushes the capsule out of overlaps, runs an up, a sideways and a down pass over that list,
 * writes the transform, then updates flags and velocity and reports the hits. During a move,
 * positions are offsets from moveStart, and the passes read the world capsule as it stood at the
 * start. The grounded state left by one move decides whether the next may step, and SimpleMove
 * builds its fall speed on the same state.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it sweeps along the motion and slides along
/// what it meets, climbs steps up to <see cref="StepOffset"/> and slopes up to
/// <see cref="SlopeLimit"/>, and keeps <see cref="SkinWidth"/> of clearance from surfaces. It is not
/// pushed by anything; disable it to teleport (Move does nothing meanwhile). The radius scales with
/// the larger of the lossy scale's x and z, the height with its y; skin, step and minimum move are
/// world units.
/// </summary>
public sealed class CharacterController : CapsuleShapeCollider
{
    /// <summary>
    /// Bounds both slide loops; motion still left after the fifth contact is dropped.
    /// </summary>
    private const int MaxSlides = 5;
    private const int MaxHits = 8;
    private const float Tiny = 1e-6f;

    /// <summary>
    /// The three hit arrays run in parallel: one index describes one collider, its contact point
    /// and its normal.
    /// </summary>
    private readonly Collider?[] hitColliders = new Collider?[MaxHits];
    private readonly Vector3[] hitPoints = new Vector3[MaxHits];
    private readonly Vector3[] hitNormals = new Vector3[MaxHits];
    /// <summary>
    /// Grows by doubling and is reused between moves; only the first blockerCount entries belong to
    /// the current one.
    /// </summary>
    private Collider[] blockers = new Collider[16];
    private int blockerCount;
    private int hitCount;
    private bool isDeliveringHits;
    private ControllerColliderHit? hitRecord;

    private float slopeLimit = 45f;
    /// <summary>
    /// Kept in step with slopeLimit so that a slope test is one comparison with a normal's Y.
    /// </summary>
    private float walkableCosine = MathF.Cos(45f * Mathf.Deg2Rad);
    private float stepOffset = 0.3f;
    private float skinWidth = 0.08f;
    private float minMoveDistance = 0.001f;

    private Vector3 worldBottom;
    private Vector3 worldTop;
    private float worldRadius;
    private Vector3 moveStart;

    private int velocityFrame = -1;
    /// <summary>
    /// Negative means that the last tracked move ran outside a fixed step.
    /// </summary>
    private double velocityFixedTime = -1;
    private Vector3 frameDisplacement;
    /// <summary>
    /// Vertical speed carried from one SimpleMove to the next while airborne.
    /// </summary>
    private float simpleFallSpeed;

    /// <summary>Steepest slope, in degrees from flat, the controller walks up.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = Math.Clamp(value, 0f, 180f);
            // A limit of 60 gives 0.5, so surfaces whose unit normal has a Y of about 0.5 or more
            // are walkable.
            walkableCosine = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        }
    }

    /// <summary>Tallest step climbed without jumping.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0f, value);
    }

    /// <summary>Clearance kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(1e-4f, value);
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set => minMoveDistance = MathF.Max(0f, value);
    }

    /// <summary>
    /// Layers the controller also stands on and bumps into, triggers included and whatever the
    /// layer matrix says (water while water walking).
    /// </summary>
    public LayerMask ExtraCollisionMask { get; set; }

    /// <summary>The last move touched something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of this frame's moves divided by the frame time (world units per second).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The radius after scale.</summary>
    public float ScaledRadius
    {
        get
        {
            EnsureShape();
            return worldRadius;
        }
    }

    /// <summary>
    /// Counts as a mover from the start, without a body or a history of moves.
    /// </summary>
    internal override bool IsMover => true;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units) with sweep and slide: first up (and up by the
    /// step offset while grounded), then sideways, then down. Returns where it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        // The early returns here and below leave IsGrounded, CollisionFlags and Velocity as the
        // last full move set them.
        if (!IsActiveAndEnabled || !IsRegistered)
        {
            return CollisionFlags.None;
        }

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Error($"CharacterController.Move on '{Name}' got a motion that is not finite.");
            return CollisionFlags.None;
        }

        float length = motion.Length();
        // The Tiny test still matters when MinMoveDistance is 0: it keeps the later division by
        // length away from zero.
        if (length < minMoveDistance || length < Tiny)
        {
            return CollisionFlags.None;
        }

        Transform transform = CachedTransform;
        // Must come before worldBottom, worldTop and worldRadius are read, since the transform may
        // have changed since the last move.
        EnsureShape();
        moveStart = transform.Position;
        // Built relative to moveStart, so the passes can place it anywhere by translating it by
        // the current offset.
        ConvexShape capsule = ConvexShape.Segment(worldBottom - moveStart, worldTop - moveStart, worldRadius);
        // The reach covers the whole motion plus step, skin and a margin: a motion of length 1
        // with the default settings gives 1 + 0.3 + 0.08 + 0.1 = 1.48. The list is not gathered
        // again, so the passes see only what lies within it.
        GatherBlockers(capsule, length + stepOffset + skinWidth + 0.1f);

        hitCount = 0;
        Vector3 offset = Depenetrate(capsule);
        // Remembers the place after the push-out, so that a refused step can start over from
        // there.
        Vector3 settled = offset;
        // IsGrounded still holds the previous move's result here. A move with no sideways part
        // never steps.
        bool canStep = stepOffset > 0f && IsGrounded && ((motion.X * motion.X) + (motion.Z * motion.Z)) > Tiny * Tiny;
        CollisionFlags flags = RunPasses(capsule, motion, canStep ? stepOffset : 0f, ref offset, out bool isStepRefused);
        if (isStepRefused)
        {
            // The step landed on ground too steep to stand on: walk as if there were no step.
            hitCount = 0;
            offset = settled;
            flags = RunPasses(capsule, motion, 0f, ref offset, out _);
        }

        // The refresh follows the write so that the physics world files the controller at its new
        // place.
        if (offset != Vector3.Zero)
        {
            transform.Position = moveStart + offset;
            PhysicsWorld.Refresh(this);
        }

        // Takes the distance really covered, push-out included, not the motion asked for.
        TrackVelocity(offset);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        // Runs last, so callbacks see the new position and flags. A callback may call Move again
        // and change the properties; the value returned is still this move's own.
        DeliverHits(motion / length, length);
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (y ignored) under gravity for this frame; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.IsInFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        if (dt <= 0f)
        {
            return IsGrounded;
        }

        // On the ground the speed restarts at one step of gravity rather than zero, so each call
        // still presses down and can find the floor. With gravity -9.81 and a step of 0.02 that is
        // -0.196, a motion of about -0.004; in the air each call adds another -0.196.
        simpleFallSpeed = IsGrounded ? Physics.Gravity.Y * dt : simpleFallSpeed + (Physics.Gravity.Y * dt);
        Move(new Vector3(speed.X * dt, simpleFallSpeed * dt, speed.Z * dt));
        if (IsGrounded)
        {
            simpleFallSpeed = 0f;
        }

        return IsGrounded;
    }

    internal void OnRegistered()
    {
        // Displacement summed before registration must not count towards the new velocity.
        frameDisplacement = Vector3.Zero;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Rotation still carries Center around the object; only the capsule's axis ignores it.
    /// </summary>
    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        Vector3 scale = transform.LossyScale;
        // Upright in the world whatever the object's rotation.
        ComputeCapsule(transform.TransformPoint(Center), Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z), out worldBottom, out worldTop, out worldRadius, out bounds);
    }

    internal override bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        shape = ConvexShape.Segment(worldBottom - origin, worldTop - origin, worldRadius);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        // Cast in space relative to the origin, so the origin is added back to the hit point.
        if (!ShapeMath.RayCapsule(Vector3.Zero, direction, worldBottom - origin, worldTop - origin, worldRadius, maxDistance, out float distance, out Vector3 normal))
        {
            return false;
        }

        hit.Distance = distance;
        hit.Normal = normal;
        hit.SurfaceNormal = normal;
        hit.Point = origin + (direction * distance);
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        Vector3 core = ShapeMath.ClosestOnSegment(position, worldBottom, worldTop, out _);
        Vector3 offset = position - core;
        float distance = offset.Length();
        // The point itself when inside; otherwise it is pulled along the offset from the core
        // segment onto the surface.
        return distance <= worldRadius ? position : core + (offset * (worldRadius / distance));
    }

    /// <summary>
    /// Drops the vertical part of a normal and restores unit length: (0.8, 0.6, 0) becomes (1, 0,
    /// 0). A nearly vertical normal has no usable sideways direction and is returned as it is.
    /// </summary>
    private static Vector3 Flatten(Vector3 normal)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : normal;
    }

    /// <summary>
    /// The small tolerance keeps a slope exactly at the limit walkable despite rounding.
    /// </summary>
    private bool IsWalkable(Vector3 surfaceNormal) => surfaceNormal.Y >= walkableCosine - 1e-4f;

    private void GatherBlockers(in ConvexShape capsule, float reach)
    {
        capsule.GetBounds(out Vector3 min, out Vector3 max);
        Vector3 pad = new(reach);
        BroadPhase broadPhase = PhysicsWorld.Instance.BroadPhase;
        // The capsule's box is relative to moveStart, while the broad phase is asked in world
        // space.
        broadPhase.Gather(min + moveStart - pad, max + moveStart + pad);
        ReadOnlySpan<Collider> near = broadPhase.Candidates;
        blockerCount = 0;
        int extra = ExtraCollisionMask.Value;
        for (int i = 0; i < near.Length; i++)
        {
            Collider other = near[i];
            if (!Interaction.BlocksController(this, other, extra))
            {
                continue;
            }

            if (blockerCount == blockers.Length)
            {
                Array.Resize(ref blockers, blockerCount * 2);
            }

            // Sweeps and contacts work from a collider's cached shape, so it is brought up to date
            // once here, before the passes.
            other.EnsureShape();
            blockers[blockerCount++] = other;
        }
    }

    /// <summary>
    /// Pushes the capsule out of what it already overlaps and returns the shift. Leaving one
    /// collider may enter another, so it repeats for up to three rounds and stops early once
    /// nothing pushes. Overlaps of 0.001 or less and deep contacts are left alone.
    /// </summary>
    private Vector3 Depenetrate(in ConvexShape capsule)
    {
        Vector3 offset = Vector3.Zero;
        for (int round = 0; round < 3; round++)
        {
            bool isPushed = false;
            for (int i = 0; i < blockerCount; i++)
            {
                if (blockers[i].ContactShape(capsule.Translated(offset), moveStart, 0f, out ShapeContact contact)
                    && !contact.IsDeep && contact.Gap < -1e-3f)
                {
                    // Gap is negative by the depth of the overlap: -0.05 moves the capsule 0.0501
                    // along the normal. Blockers later in the list are tested from the shifted
                    // place.
                    offset += contact.Normal * (-contact.Gap + 1e-4f);
                    isPushed = true;
                }
            }

            if (!isPushed)
            {
                break;
            }
        }

        return offset;
    }

    /// <summary>
    /// Stepping works by lifting the capsule by the step, moving it sideways and lowering it again.
    /// For a motion of (0.1, -0.05, 0) with a step of 0.3 it rises 0.3, slides 0.1 and may fall
    /// 0.35.
    /// </summary>
    private CollisionFlags RunPasses(in ConvexShape capsule, Vector3 motion, float step, ref Vector3 offset, out bool isStepRefused)
    {
        isStepRefused = false;
        CollisionFlags flags = CollisionFlags.None;
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        var side = new Vector3(motion.X, 0f, motion.Z);

        float rise = up + step;
        float risen = 0f;
        if (rise > 0f && SweepStraight(capsule, Vector3.UnitY, rise, ref offset, out risen))
        {
            flags |= CollisionFlags.Above;
        }

        // Only the rise beyond the motion's own upward part is taken back. If a ceiling stops the
        // step after 0.2, the later fall shrinks to match.
        float stepRise = MathF.Max(0f, risen - up);
        if (side.LengthSquared() > Tiny * Tiny)
        {
            flags |= SlideSideways(capsule, side, ref offset);
        }

        float fall = down + stepRise;
        // Level motion without a step skips this pass, so only the sideways pass can then report
        // ground.
        if (fall > 0f)
        {
            // Lowest point of the capsule at the start of the move, before any offset.
            float footY = worldBottom.Y - worldRadius;
            // landedY stays at negative infinity when no walkable ground was met, so stepping out
            // over a drop is not refused for its height.
            flags |= SlideDown(capsule, fall, ref offset, out bool isSteepTouched, out float landedY);

            // A step may not end on a slope too steep to stand on, nor on anything taller than a step.
            isStepRefused = step > 0f && (isSteepTouched || landedY > footY + step + 1e-3f);
        }

        return flags;
    }

    /// <summary>One sweep without sliding; true when blocked. <paramref name="moved"/> is the distance covered.</summary>
    private bool SweepStraight(in ConvexShape capsule, Vector3 direction, float distance, ref Vector3 offset, out float moved)
    {
        if (!Sweep(capsule.Translated(offset), direction, distance, out ShapeHit hit, out Collider? other))
        {
            offset += direction * distance;
            moved = distance;
            return false;
        }

        // The hit distance already leaves the skin width, which Sweep passes on as the gap.
        offset += direction * hit.Distance;
        moved = hit.Distance;
        Record(other!, hit);
        return true;
    }

    /// <summary>
    /// Sweeps, stops at the contact, removes the part of the remaining motion that points into the
    /// surface, and repeats with the rest.
    /// </summary>
    private CollisionFlags SlideSideways(in ConvexShape capsule, Vector3 motion, ref Vector3 offset)
    {
        CollisionFlags flags = CollisionFlags.None;
        // Measured from the start of the move, not from the lifted capsule, so the step allowance
        // is not counted twice.
        float footY = worldBottom.Y - worldRadius;
        Vector3 remaining = motion;
        Vector3 previousNormal = Vector3.Zero;
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float length = remaining.Length();
            if (length < Tiny)
            {
                break;
            }

            Vector3 direction = remaining / length;
            if (!Sweep(capsule.Translated(offset), direction, length, out ShapeHit hit, out Collider? other))
            {
                offset += remaining;
                break;
            }

            offset += direction * hit.Distance;
            Record(other!, hit);

            // Climbable: a gentle contact no higher than a step above where the move began.
            bool isWalkable = IsWalkable(hit.Normal) && hit.Point.Y <= footY + stepOffset + 1e-3f;
            // worldBottom is the centre of the lower cap. A walkable contact counts as ground only
            // at or below that centre in its current place; other contacts count as sides.
            flags |= isWalkable && hit.Point.Y <= worldBottom.Y + offset.Y ? CollisionFlags.Below : CollisionFlags.Sides;

            // A wall or a slope too steep to climb only turns the move sideways.
            Vector3 normal = isWalkable ? hit.Normal : Flatten(hit.Normal);
            // With 0.6 left along X and a normal of (-0.6, 0, 0.8), the part into the wall is
            // -0.36, leaving (0.384, 0, 0.288) along it.
            remaining -= direction * hit.Distance;
            remaining -= normal * Vector3.Dot(remaining, normal);
            // Sliding along the new surface would lead back into the previous one, so only motion
            // along the line where the two meet is kept. Parallel surfaces have no such line, and
            // the motion ends.
            if (slide > 0 && Vector3.Dot(remaining, previousNormal) < 0f)
            {
                Vector3 crease = Vector3.Cross(previousNormal, normal);
                float creaseLength = crease.Length();
                remaining = creaseLength > 1e-4f ? crease / creaseLength * Vector3.Dot(remaining, crease / creaseLength) : Vector3.Zero;
            }

            // Stops once the remainder no longer advances along the requested motion, so a corner
            // cannot send the capsule backwards.
            if (Vector3.Dot(remaining, motion) <= 0f)
            {
                break;
            }

            previousNormal = normal;
        }

        return flags;
    }

    /// <summary>
    /// Lowers the capsule until it meets walkable ground. isSteepTouched stays set even if a later
    /// slide does land, because RunPasses refuses a step that touched steep ground on the way.
    /// </summary>
    private CollisionFlags SlideDown(in ConvexShape capsule, float distance, ref Vector3 offset, out bool isSteepTouched, out float landedY)
    {
        isSteepTouched = false;
        landedY = float.NegativeInfinity;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 remaining = new(0f, -distance, 0f);
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float length = remaining.Length();
            if (length < Tiny)
            {
                break;
            }

            Vector3 direction = remaining / length;
            if (!Sweep(capsule.Translated(offset), direction, length, out ShapeHit hit, out Collider? other))
            {
                offset += remaining;
                break;
            }

            offset += direction * hit.Distance;
            Record(other!, hit);
            // Walkability is judged by SurfaceNormal, while the slide below follows the contact's
            // Normal.
            if (IsWalkable(hit.SurfaceNormal))
            {
                flags |= CollisionFlags.Below;
                landedY = hit.Point.Y;
                break;
            }

            // Too steep to stand on: slide down along it.
            isSteepTouched = true;
            // A steep contact under the lower cap's centre still counts as Below, so IsGrounded
            // can be true on a slope too steep to climb.
            flags |= hit.Point.Y <= worldBottom.Y + offset.Y ? CollisionFlags.Below : CollisionFlags.Sides;
            remaining -= direction * hit.Distance;
            remaining -= hit.Normal * Vector3.Dot(remaining, hit.Normal);
            // What is left no longer leads down, so this pass has nothing more to do.
            if (remaining.Y >= 0f)
            {
                break;
            }
        }

        return flags;
    }

    /// <summary>
    /// Finds the nearest hit among the gathered blockers, stopping skinWidth short of it; on a tie
    /// the earlier blocker wins.
    /// </summary>
    private bool Sweep(in ConvexShape capsule, Vector3 direction, float distance, out ShapeHit best, out Collider? hitCollider)
    {
        best = default;
        hitCollider = null;
        float limit = distance;
        for (int i = 0; i < blockerCount; i++)
        {
            Collider other = blockers[i];
            if (other.SweepShape(capsule, moveStart, direction, limit, skinWidth, SweepMode.Motion, out ShapeHit hit)
                && (hitCollider == null || hit.Distance < best.Distance))
            {
                best = hit;
                hitCollider = other;
                // Later blockers need only be searched up to the nearest hit so far.
                limit = hit.Distance;
            }
        }

        return hitCollider != null;
    }

    private void Record(Collider other, in ShapeHit hit)
    {
        // A move made from inside a hit callback reports nothing, so the hits being delivered stay intact.
        if (isDeliveringHits)
        {
            return;
        }

        for (int i = 0; i < hitCount; i++)
        {
            // A collider met more than once keeps one entry with its latest contact, so it is
            // reported once per move.
            if (ReferenceEquals(hitColliders[i], other))
            {
                hitPoints[i] = hit.Point;
                hitNormals[i] = hit.Normal;
                return;
            }
        }

        // Colliders beyond the eighth still block the move but are not reported.
        if (hitCount == MaxHits)
        {
            return;
        }

        hitColliders[hitCount] = other;
        hitPoints[hitCount] = hit.Point;
        hitNormals[hitCount] = hit.Normal;
        hitCount++;
    }

    private void DeliverHits(Vector3 direction, float length)
    {
        if (isDeliveringHits)
        {
            return;
        }

        // Copied because a Move made inside a callback sets hitCount back to zero.
        int count = hitCount;
        isDeliveringHits = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Collider? other = hitColliders[i];
                // Cleared so that the array does not keep the collider alive after delivery.
                hitColliders[i] = null;
                // An earlier callback may have disabled or destroyed this collider.
                if (other == null || !other.IsRegistered)
                {
                    continue;
                }

                // One record is created on first use and handed out for each hit, so a receiver
                // should copy what it wants to keep.
                hitRecord ??= new ControllerColliderHit(other, hitPoints[i], hitNormals[i], direction, length);
                hitRecord.Set(this, other, hitPoints[i], hitNormals[i], direction, length);
                PhysicsEvents.ControllerHit(this, hitRecord);
            }
        }
        finally
        {
            // Reset even when a callback throws; otherwise later moves would neither record nor
            // deliver hits.
            isDeliveringHits = false;
            hitCount = 0;
        }
    }

    private void TrackVelocity(Vector3 displacement)
    {
        // Inside a fixed step, moves belong together when the fixed time matches; outside, when
        // the frame matches and the last tracked move was also outside.
        bool isSameStep = Time.IsInFixedStep ? velocityFixedTime == Time.FixedTime : (velocityFixedTime < 0f && velocityFrame == Time.FrameCount);
        if (!isSameStep)
        {
            frameDisplacement = Vector3.Zero;
            velocityFrame = Time.FrameCount;
            velocityFixedTime = Time.IsInFixedStep ? Time.FixedTime : -1f;
        }

        frameDisplacement += displacement;
        float dt = Time.IsInFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        // Two moves of 0.1 and 0.2 along X in one step of 0.02 give 0.3 / 0.02 = 15. A zero time
        // step gives zero velocity.
        Velocity = dt > 0f ? frameDisplacement / dt : Vector3.Zero;
    }
}
