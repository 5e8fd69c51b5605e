/*
 * Keeps a world-space copy of the box (centre, unit axes and half extents) that ray, sweep, convex
 * and closest-point queries all read. The setters only store local values and mark the shape
 * changed; the copy follows when ComputeWorldShape runs, so that has to happen before a query can
 * see a new size or pose.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : ConvexCollider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private Vector3 worldCenter;
    private Vector3 axisX = Vector3.UnitX;
    private Vector3 axisY = Vector3.UnitY;
    private Vector3 axisZ = Vector3.UnitZ;
    private Vector3 half;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full edge lengths in local units (before scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // A negative edge length is stored as positive, so half extents stay non-negative.
            size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        Quaternion rotation = transform.Rotation;
        worldCenter = transform.TransformPoint(center);
        axisX = Vector3.Transform(Vector3.UnitX, rotation);
        axisY = Vector3.Transform(Vector3.UnitY, rotation);
        axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // The absolute value matters for mirrored objects, whose scale is negative.
        half = Vector3.Abs(size * 0.5f * transform.LossyScale);
        // Each world axis sums the reach of all three box axes. A cube with half extents 1 turned
        // 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        Vector3 extent = (Vector3.Abs(axisX) * half.X) + (Vector3.Abs(axisY) * half.Y) + (Vector3.Abs(axisZ) * half.Z);
        bounds = new Bounds(worldCenter, extent * 2f);
    }

    internal override bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        // The axes are passed scaled by the half extents, and the centre relative to the caller's
        // origin, which keeps the numbers small far from the world's zero.
        shape = ConvexShape.Box(worldCenter - origin, axisX * half.X, axisY * half.Y, axisZ * half.Z);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        // The box is shifted instead of the ray, so the ray starts at zero; the hit point is
        // turned back into world space below.
        if (!ShapeMath.RayBox(Vector3.Zero, direction, worldCenter - origin, axisX, axisY, axisZ, half, maxDistance, out float distance, out Vector3 normal))
        {
            return false;
        }

        hit.Distance = distance;
        hit.Normal = normal;
        hit.SurfaceNormal = normal;
        hit.Point = origin + (direction * distance);
        return true;
    }

    internal override bool SweepShape(in ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit)
    {
        if (!base.SweepShape(shape, origin, direction, maxDistance, gap, mode, out hit))
        {
            return false;
        }

        // A sweep can meet an edge with a slanted normal. Normal keeps that, while SurfaceNormal
        // becomes that of a real face.
        hit.SurfaceNormal = FaceNormalAt(hit.Point, hit.Normal);
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
        => ShapeMath.ClosestOnBox(position, worldCenter, axisX, axisY, axisZ, half);

    // The most upward face through the point (an edge or corner touches several).
    private Vector3 FaceNormalAt(Vector3 point, Vector3 fallback)
    {
        Vector3 m = point - worldCenter;
        // Grows with the box because rounding does: half extent 100 gives 0.002.
        float tolerance = 1e-3f + (1e-5f * MaxAbs(half));
        Vector3 best = fallback;
        float bestUp = float.NegativeInfinity;
        bool isFound = false;
        Consider(Vector3.Dot(m, axisX), half.X, axisX);
        Consider(Vector3.Dot(m, axisY), half.Y, axisY);
        Consider(Vector3.Dot(m, axisZ), half.Z, axisZ);
        return isFound ? best : fallback;

        // Accepts a face when the point lies on its plane within the tolerance. For an upright
        // cube with half extents 1 and m = (1, 1, 0), the X face is taken first with up 0, the Y
        // face replaces it with up 1, and Z is rejected. On a tie the earlier axis stays.
        void Consider(float along, float extent, Vector3 axis)
        {
            if (MathF.Abs(MathF.Abs(along) - extent) > tolerance)
            {
                return;
            }

            Vector3 normal = along >= 0f ? axis : -axis;
            if (normal.Y > bestUp)
            {
                bestUp = normal.Y;
                best = normal;
                isFound = true;
            }
        }
    }
}
