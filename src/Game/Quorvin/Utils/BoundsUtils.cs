using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class BoundsUtils
{
    public enum BoundDirection
    {
        ToNearestPosition = 0,
        ToCenter = 1,
    }

    /// <summary>Moves the child's centre so that the child lies inside the parent; extents never change.</summary>
    public static void BoundByParent(ref Bounds child, Bounds parent, BoundDirection boundDirection = BoundDirection.ToNearestPosition)
    {
        Vector3 childSize = child.Size;
        Vector3 parentSize = parent.Size;
        if (childSize.X > parentSize.X || childSize.Y > parentSize.Y || childSize.Z > parentSize.Z)
        {
            child.Center = parent.Center;
            return;
        }

        Vector3 corner = FarthestCorner(child, parent.Center);
        if (parent.Contains(corner))
        {
            return;
        }

        if (boundDirection == BoundDirection.ToNearestPosition)
        {
            Vector3 childMin = child.Min;
            Vector3 childMax = child.Max;
            Vector3 parentMin = parent.Min;
            Vector3 parentMax = parent.Max;
            Vector3 center = child.Center;

            // Whichever side sticks out, the lower edge is laid on the parent's lower edge.
            if (childMin.X < parentMin.X || childMax.X > parentMax.X)
            {
                center.X += parentMin.X - childMin.X;
            }

            if (childMin.Y < parentMin.Y || childMax.Y > parentMax.Y)
            {
                center.Y += parentMin.Y - childMin.Y;
            }

            if (childMin.Z < parentMin.Z || childMax.Z > parentMax.Z)
            {
                center.Z += parentMin.Z - childMin.Z;
            }

            child.Center = center;
            return;
        }

        Vector3 direction = VectorMath.SafeNormalize(parent.Center - child.Center);
        parent.IntersectRay(new Ray(corner, direction), out float distance);
        child.Center += direction * distance;
    }

    /// <summary>As the other overload, inside a parent box turned by rotation about its centre.</summary>
    public static void BoundByParent(ref Bounds child, Bounds parent, Quaternion rotation, BoundDirection boundDirection = BoundDirection.ToNearestPosition)
    {
        Vector3 parentCenter = parent.Center;
        child.Center = parentCenter + Vector3.Transform(child.Center - parentCenter, Quaternion.Inverse(rotation));
        BoundByParent(ref child, parent, boundDirection);
        child.Center = parentCenter + Vector3.Transform(child.Center - parentCenter, rotation);
    }

    /// <summary>A uniform point of the box, drawn x, then y, then z.</summary>
    public static Vector3 RandomPoint(Bounds bounds)
    {
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        float x = GameRandom.Range(min.X, max.X);
        float y = GameRandom.Range(min.Y, max.Y);
        float z = GameRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>A uniform point of the box turned by boundsRotation about its centre.</summary>
    public static Vector3 RandomPoint(Bounds bounds, Quaternion boundsRotation)
    {
        Vector3 point = RandomPoint(bounds);
        return bounds.Center + Vector3.Transform(point - bounds.Center, boundsRotation);
    }

    private static Vector3 FarthestCorner(Bounds box, Vector3 from)
    {
        Vector3 c = box.Center;
        Vector3 e = box.Extents;
        Vector3 best = default;
        float bestDistance = -1f;
        for (int i = 0; i < 8; i++)
        {
            // Order: y slowest, then x, then z, each from minus to plus.
            float x = (i & 2) == 0 ? c.X - e.X : c.X + e.X;
            float y = (i & 4) == 0 ? c.Y - e.Y : c.Y + e.Y;
            float z = (i & 1) == 0 ? c.Z - e.Z : c.Z + e.Z;
            var corner = new Vector3(x, y, z);
            float distance = Vector3.DistanceSquared(corner, from);
            if (distance > bestDistance)
            {
                bestDistance = distance;
                best = corner;
            }
        }

        return best;
    }
}
