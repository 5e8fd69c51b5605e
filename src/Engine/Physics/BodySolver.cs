/*
 * Advances one rigid body per Step call. A body with solid shapes has them copied relative to its
 * start position, and one broad phase gather then serves three passes in a fixed order: push out
 * of overlaps, sweep along the motion, look for resting contacts. The passes hand on a shared
 * offset from the start, and the transform's position is written once after them. The shape arrays
 * are scratch space refilled for each body, so an instance can step just one body at a time.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Steps rigid bodies: forces and gravity, then a sweep of the body's shapes along the step's
/// motion (so fast bodies stop at the first surface), a bounce-and-friction response and
/// sliding for the rest of the step, then the contacts it rests on.
/// </summary>
internal sealed class BodySolver
{
    /// <summary>Bodies come to rest this far from surfaces, so their shapes never quite meet.</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>
    /// Upper bound on sweeps in one step; motion still left after the last one is dropped, which
    /// bounds the cost in tight corners.
    /// </summary>
    private const int MaxSlides = 4;
    private const int SleepSteps = 25;
    /// <summary>
    /// Budget for the summed pushes of one step over the whole body, so a deep overlap is resolved
    /// across several steps. It is also part of the gather reach.
    /// </summary>
    private const float MaxPushPerStep = 0.5f;

    /// <summary>
    /// Entry i of shapes belongs to entry i of owners. Entries from shapeCount upwards are stale
    /// leftovers of earlier bodies.
    /// </summary>
    private ConvexShape[] shapes = new ConvexShape[4];
    private Collider[] owners = new Collider[4];
    private int shapeCount;

    public void Step(Rigidbody body, float dt, BroadPhase broadPhase, ContactTracker contacts, List<Collider> changed, int step)
    {
        Transform transform = body.Transform;
        if (body.IsKinematic)
        {
            if (body.HasMoveTarget)
            {
                transform.Position = body.MoveTarget;
                body.HasMoveTarget = false;
            }

            if (body.HasRotationTarget)
            {
                transform.Rotation = body.RotationTarget;
                body.HasRotationTarget = false;
            }

            // Kinematic bodies skip the contact search, so a count from an earlier dynamic step
            // must not linger.
            body.ContactCount = 0;
            Refresh(body, broadPhase, changed, step);
            return;
        }

        // Returns before targets and pending accelerations are read, so this step leaves them
        // unconsumed.
        if (body.IsSleeping)
        {
            return;
        }

        // A target on a dynamic body is a jump: it is applied before the start position is read,
        // so the sweep doesn't cover it and overlaps at the destination are left to Depenetrate.
        if (body.HasMoveTarget)
        {
            transform.Position = body.MoveTarget;
            body.HasMoveTarget = false;
        }

        if (body.HasRotationTarget)
        {
            transform.Rotation = body.RotationTarget;
            body.HasRotationTarget = false;
        }

        Vector3 velocity = body.Velocity + (body.PendingAcceleration * dt);
        Vector3 spin = body.AngularVelocity + (body.PendingAngularAcceleration * dt);
        // Cleared once consumed, so each request acts for one step only.
        body.PendingAcceleration = Vector3.Zero;
        body.PendingAngularAcceleration = Vector3.Zero;
        if (body.UseGravity)
        {
            velocity += Physics.Gravity * dt;
        }

        // Dividing keeps the factor between 0 and 1 however large the drag, where 1 - drag * dt
        // could turn negative and reverse the motion. Drag 2 with dt 0.02 gives 1 / 1.04, about
        // 0.96.
        if (body.Drag > 0f)
        {
            velocity *= 1f / (1f + (body.Drag * dt));
        }

        if (body.AngularDrag > 0f)
        {
            spin *= 1f / (1f + (body.AngularDrag * dt));
        }

        RigidbodyConstraints constraints = body.Constraints;
        velocity = FreezeAxes(velocity, constraints, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        spin = FreezeAxes(spin, constraints, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        // The spin vector's length is the turn rate in radians per second and its direction the
        // axis, so a near-zero length must not be divided by. Multiplying on the left turns the
        // body about world axes, and normalizing stops rounding drift from building up.
        float spinRate = spin.Length();
        if (spinRate > 1e-6f)
        {
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / spinRate, spinRate * dt) * transform.Rotation);
        }

        // Read after the turn, so the shapes below have the new rotation. The turn itself isn't
        // swept.
        Vector3 start = transform.Position;
        CollectShapes(body, start);
        Vector3 offset = Vector3.Zero;
        int touches = 0;
        if (shapeCount > 0)
        {
            // The reach must cover all three passes, since none gathers again. At 10 m/s and dt
            // 0.02 it is 0.2 + 0.04 + 0.5 = 0.74.
            GatherAround(broadPhase, (velocity.Length() * dt) + (4f * ContactOffset) + MaxPushPerStep);
            Depenetrate(broadPhase, ref offset, ref velocity, start);
            Move(broadPhase, contacts, body, ref offset, ref velocity, start, dt, step);
            touches = FindRestingContacts(broadPhase, contacts, offset, velocity, start, step);
        }
        else
        {
            // Without solid shapes, as with triggers only, nothing can stop the body.
            offset = velocity * dt;
        }

        // Frozen a second time because pushes and slides follow contact normals, which can point
        // along a frozen axis.
        offset = FreezeAxes(offset, constraints, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        if (offset != Vector3.Zero)
        {
            transform.Position = start + offset;
        }

        body.SetMotion(velocity, spin);
        body.ContactCount = touches;
        Refresh(body, broadPhase, changed, step);

        // Mass is left out, so the threshold compares speeds alone. One step at or above it
        // restarts the count of still steps.
        float energy = 0.5f * (velocity.LengthSquared() + spin.LengthSquared());
        if (energy < body.SleepThreshold)
        {
            body.StillSteps++;
            if (body.StillSteps >= SleepSteps)
            {
                body.Sleep();
            }
        }
        else
        {
            body.StillSteps = 0;
        }
    }

    private static Vector3 FreezeAxes(Vector3 value, RigidbodyConstraints constraints, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((constraints & x) != 0)
        {
            value.X = 0f;
        }

        if ((constraints & y) != 0)
        {
            value.Y = 0f;
        }

        if ((constraints & z) != 0)
        {
            value.Z = 0f;
        }

        return value;
    }

    /// <summary>
    /// Static and kinematic colliders count as standing still, unless the collider is itself a
    /// character controller.
    /// </summary>
    private static Vector3 VelocityOf(Collider collider)
    {
        if (collider.Body is { IsKinematic: false } body)
        {
            return body.Velocity;
        }

        return collider is CharacterController controller ? controller.Velocity : Vector3.Zero;
    }

    private static void Refresh(Rigidbody body, BroadPhase broadPhase, List<Collider> changed, int step)
    {
        List<Collider> colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            // Update has to come first: it re-files the box even for a collider already listed
            // this step. The stamp then keeps the collider from being listed twice.
            if (broadPhase.Update(collider) && collider.ChangedStep != step)
            {
                collider.ChangedStep = step;
                changed.Add(collider);
            }
        }
    }

    private void CollectShapes(Rigidbody body, Vector3 origin)
    {
        shapeCount = 0;
        List<Collider> colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (collider.IsTrigger)
            {
                continue;
            }

            // Brings the cached world shape up to date, which both TryGetConvex and the bounds
            // read in GatherAround depend on.
            collider.EnsureShape();
            if (!collider.TryGetConvex(origin, out ConvexShape shape))
            {
                continue;
            }

            if (shapeCount == shapes.Length)
            {
                Array.Resize(ref shapes, shapeCount * 2);
                Array.Resize(ref owners, shapeCount * 2);
            }

            shapes[shapeCount] = shape;
            owners[shapeCount] = collider;
            shapeCount++;
        }
    }

    private void GatherAround(BroadPhase broadPhase, float reach)
    {
        // Starts inverted so the first bounds replace both corners; the caller makes sure there is
        // at least one shape.
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        for (int i = 0; i < shapeCount; i++)
        {
            Bounds bounds = owners[i].WorldBounds;
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
        }

        Vector3 pad = new(reach);
        broadPhase.Gather(min - pad, max + pad);
    }

    private void Depenetrate(BroadPhase broadPhase, ref Vector3 offset, ref Vector3 velocity, Vector3 origin)
    {
        ReadOnlySpan<Collider> near = broadPhase.Candidates;
        float pushed = 0f;
        for (int i = 0; i < shapeCount; i++)
        {
            for (int j = 0; j < near.Length; j++)
            {
                Collider other = near[j];
                if (!Interaction.BlocksBody(owners[i], other))
                {
                    continue;
                }

                // Translated anew for each candidate, so earlier pushes count and one overlap
                // isn't corrected twice.
                ConvexShape moved = shapes[i].Translated(offset);
                if (!other.ContactShape(moved, origin, 0f, out ShapeContact contact) || contact.IsDeep || contact.Gap >= -1e-4f)
                {
                    continue;
                }

                // A negative gap is overlap: -0.03 gives a push of 0.04, leaving the shape
                // ContactOffset clear of the surface, unless less of the budget remains.
                float push = MathF.Min(ContactOffset - contact.Gap, MaxPushPerStep - pushed);
                if (push <= 0f)
                {
                    return;
                }

                offset += contact.Normal * push;
                pushed += push;
                // Only the part of the velocity heading into the surface is removed; sliding and
                // separating motion stay.
                float into = Vector3.Dot(velocity, contact.Normal);
                if (into < 0f)
                {
                    velocity -= contact.Normal * into;
                }
            }
        }
    }

    /// <summary>
    /// Each pass sweeps every shape against every blocking candidate, advances to the nearest hit,
    /// changes the velocity there and spends the remaining time on the new course.
    /// </summary>
    private void Move(BroadPhase broadPhase, ContactTracker contacts, Rigidbody body, ref Vector3 offset, ref Vector3 velocity, Vector3 origin, float dt, int step)
    {
        ReadOnlySpan<Collider> near = broadPhase.Candidates;
        Vector3 motion = velocity * dt;
        float timeLeft = dt;
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float length = motion.Length();
            if (length < 1e-7f)
            {
                break;
            }

            Vector3 direction = motion / length;
            bool isHit = false;
            ShapeHit best = default;
            Collider? bestOther = null;
            Collider? bestOwner = null;
            // Shrinks to the nearest hit so far, so later sweeps search no further than that.
            float limit = length;
            for (int i = 0; i < shapeCount; i++)
            {
                ConvexShape moved = shapes[i].Translated(offset);
                for (int j = 0; j < near.Length; j++)
                {
                    Collider other = near[j];
                    if (!Interaction.BlocksBody(owners[i], other))
                    {
                        continue;
                    }

                    if (other.SweepShape(moved, origin, direction, limit, ContactOffset, SweepMode.Motion, out ShapeHit hit) && (!isHit || hit.Distance < best.Distance))
                    {
                        best = hit;
                        bestOther = other;
                        bestOwner = owners[i];
                        limit = hit.Distance;
                        isHit = true;
                    }
                }
            }

            if (!isHit)
            {
                offset += motion;
                break;
            }

            offset += direction * best.Distance;
            Vector3 normal = best.Normal;
            // Reported before the response below changes the velocity, so the contact carries the
            // impact speed.
            contacts.Touch(bestOwner!, bestOther!, best.Point, normal, velocity - VelocityOf(bestOther!), step);

            float into = Vector3.Dot(velocity, normal);
            if (into < 0f)
            {
                Vector3 along = velocity - (normal * into);
                // Friction takes speed in proportion to the impact and can't reverse the slide.
                // Hitting at 5 while sliding at 3 with friction 0.4 leaves 3 - 2 = 1. Bounciness
                // 0.5 returns 2.5, provided 5 exceeds the threshold; slower impacts don't bounce,
                // which lets bodies settle.
                float bounce = -into > Physics.BounceThreshold ? -into * body.Bounciness : 0f;
                float alongSpeed = along.Length();
                if (alongSpeed > 1e-6f)
                {
                    along *= MathF.Max(0f, alongSpeed - (body.Friction * -into)) / alongSpeed;
                }

                velocity = along + (normal * bounce);
            }

            // A hit at 0.05 of a 0.2 move leaves three quarters of the time.
            timeLeft *= 1f - (best.Distance / length);
            motion = velocity * timeLeft;
            // Removes any inward remainder, such as from rounding, which would run into the same
            // surface again.
            float back = Vector3.Dot(motion, normal);
            if (back < 0f)
            {
                motion -= normal * back;
            }
        }
    }

    /// <summary>
    /// Tests the final pose with twice the resting distance, so a body sitting ContactOffset away
    /// still registers. The result counts pairs of shape and collider, so two shapes on one floor
    /// give 2.
    /// </summary>
    private int FindRestingContacts(BroadPhase broadPhase, ContactTracker contacts, Vector3 offset, Vector3 velocity, Vector3 origin, int step)
    {
        ReadOnlySpan<Collider> near = broadPhase.Candidates;
        int found = 0;
        for (int i = 0; i < shapeCount; i++)
        {
            ConvexShape moved = shapes[i].Translated(offset);
            for (int j = 0; j < near.Length; j++)
            {
                Collider other = near[j];
                if (!Interaction.BlocksBody(owners[i], other))
                {
                    continue;
                }

                if (other.ContactShape(moved, origin, 2f * ContactOffset, out ShapeContact contact))
                {
                    contacts.Touch(owners[i], other, contact.Point, contact.Normal, velocity - VelocityOf(other), step);
                    found++;
                }
            }
        }

        return found;
    }
}
