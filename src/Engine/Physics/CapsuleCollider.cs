/*
 * Derives a world-space core segment and radius from the chosen local axis, the transform and the
 * inherited height and radius, then answers geometry queries from those cached values. The base
 * class's EnsureShape calls ComputeWorldShape after the transform or a setting changes. The
 * convex, ray and closest-point methods read the cache without refreshing it, so the shape must be
 * brought up to date before they are called.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Height"/> (end to end) and <see cref="Radius"/> along a local axis.
/// The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapeCollider
{
    private CapsuleDirection direction = CapsuleDirection.Y;
    private Vector3 worldStart;
    private Vector3 worldEnd;
    private float worldRadius;

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        Vector3 scale = transform.LossyScale;
        Vector3 localAxis;
        float axisScale;
        float radiusScale;
        switch (direction)
        {
            case CapsuleDirection.X:
                localAxis = Vector3.UnitX;
                axisScale = MathF.Abs(scale.X);
                radiusScale = MaxAbs(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                localAxis = Vector3.UnitZ;
                axisScale = MathF.Abs(scale.Z);
                radiusScale = MaxAbs(scale.X, scale.Y);
                break;
            // Y, and also any value outside the enum, so the locals are assigned on each path.
            default:
                localAxis = Vector3.UnitY;
                axisScale = MathF.Abs(scale.Y);
                radiusScale = MaxAbs(scale.X, scale.Z);
                break;
        }

        // Only the rotation is applied, which keeps the axis at unit length; the scale travels
        // separately, so the radius is not stretched along with the height.
        Vector3 axis = Vector3.Transform(localAxis, transform.Rotation);
        ComputeCapsule(transform.TransformPoint(Center), axis, axisScale, radiusScale, out worldStart, out worldEnd, out worldRadius, out bounds);
    }

    internal override bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        shape = ConvexShape.Segment(worldStart - origin, worldEnd - origin, worldRadius);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        // The segment is shifted by the origin and the ray starts at zero, which is why the hit
        // point adds the origin back.
        if (!ShapeMath.RayCapsule(Vector3.Zero, direction, worldStart - origin, worldEnd - origin, worldRadius, maxDistance, out float distance, out Vector3 normal))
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
        Vector3 core = ShapeMath.ClosestOnSegment(position, worldStart, worldEnd, out _);
        Vector3 offset = position - core;
        float distance = offset.Length();
        // A point inside comes back unchanged, which also keeps a zero distance out of the
        // division. With radius 0.5 and distance 2 the offset shrinks by 0.25 and ends on the
        // surface.
        return distance <= worldRadius ? position : core + (offset * (worldRadius / distance));
    }
}
