/*
 * Fits points and boxes into a rectangle on the xy plane and returns the corrected position, which
 * the caller has to apply. Both Bound overloads lead to one of two strategies: BoundClosest
 * corrects x and y separately through BoundAxis, while BoundToCenter slides the box toward the
 * rectangle's centre until its farthest corner, found with PickFarther, meets the edge.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A 2D rectangle kept as a box of zero depth; used to keep panels on screen.</summary>
public struct BoundingRect
{
    public BoundingRect(Vector2 center, Vector2 size)
    {
        Bounds = new Bounds(new Vector3(center.X, center.Y, 0f), new Vector3(size.X, size.Y, 0f));
    }

    /// <summary>
    /// For a 10 by 10 rectangle around the origin and a 2 by 2 box at (8, 4), ClosestPoint gives
    /// (4, 4), while Center gives (4, 2) because y moves along with x.
    /// </summary>
    public enum BoundDirection
    {
        Center = 0,
        ClosestPoint = 1,
    }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// Also true for a rectangle built with zero centre and size, not only for an unassigned one.
    /// </summary>
    public readonly bool IsDefault => IsZero(Bounds.Center) && IsZero(Bounds.Size);

    /// <summary>The point's z is ignored.</summary>
    public readonly bool Contains(Vector3 point)
    {
        return Bounds.Contains(new Vector3(point.X, point.Y, 0f));
    }

    /// <summary>The point moved onto the edge along the line to the centre; its own z is kept.</summary>
    public readonly Vector3 BoundPoint(Vector3 unboundedPoint)
    {
        if (Contains(unboundedPoint))
        {
            return unboundedPoint;
        }

        // Flattened so that the ray runs in the plane of the zero-depth box.
        var flat = new Vector3(unboundedPoint.X, unboundedPoint.Y, 0f);
        Vector3 direction = VectorMath.SafeNormalize(Bounds.Center - flat);
        Bounds.IntersectRay(new Ray(flat, direction), out float distance);
        return new Vector3(unboundedPoint.X + (direction.X * distance), unboundedPoint.Y + (direction.Y * distance), unboundedPoint.Z);
    }

    /// <summary>The centre at which a box of the other's size lies inside this rectangle.</summary>
    public readonly Vector3 Bound(Bounds otherBounds, BoundDirection boundDirection)
    {
        return boundDirection == BoundDirection.ClosestPoint ? BoundClosest(otherBounds) : BoundToCenter(otherBounds);
    }

    public readonly BoundingRect Bound(BoundingRect otherBounds, BoundDirection boundDirection)
    {
        Vector3 center = Bound(otherBounds.Bounds, boundDirection);
        Vector3 size = otherBounds.Bounds.Size;
        return new BoundingRect(new Vector2(center.X, center.Y), new Vector2(size.X, size.Y));
    }

    private static bool IsZero(Vector3 vector) => vector.LengthSquared() < 1e-10f;

    // The smallest shift that brings the other inside, each axis on its own.
    private static float BoundAxis(float min, float max, float otherCenter, float otherHalf)
    {
        // An axis too long to fit is centred, so it sticks out equally on both sides. Past this
        // check at most one side can overhang, so the order of the next two tests does not matter.
        if (otherHalf * 2f > max - min)
        {
            return (min + max) * 0.5f;
        }

        if (otherCenter + otherHalf > max)
        {
            // With max 10, a half size of 2 and a centre of 9, the far side reaches 11, so the
            // centre becomes 8.
            return max - otherHalf;
        }

        if (otherCenter - otherHalf < min)
        {
            return min + otherHalf;
        }

        return otherCenter;
    }

    private readonly Vector3 BoundClosest(Bounds other)
    {
        Vector3 min = Bounds.Min;
        Vector3 max = Bounds.Max;
        Vector3 center = other.Center;
        Vector3 half = other.Extents;
        return new Vector3(BoundAxis(min.X, max.X, center.X, half.X), BoundAxis(min.Y, max.Y, center.Y, half.Y), 0f);
    }

    private readonly Vector3 BoundToCenter(Bounds other)
    {
        Vector3 size = Bounds.Size;
        Vector3 otherSize = other.Size;
        // One oversized axis centres both, unlike BoundAxis, which decides for each axis alone.
        if (otherSize.X > size.X || otherSize.Y > size.Y)
        {
            return Bounds.Center;
        }

        Vector3 otherMin = other.Min;
        Vector3 otherMax = other.Max;
        Vector3 center = Bounds.Center;
        Vector3 corner = new(otherMin.X, otherMin.Y, otherMin.Z);
        float farthest = Vector3.DistanceSquared(corner, center);
        PickFarther(new Vector3(otherMax.X, otherMin.Y, 0f), center, ref corner, ref farthest);
        PickFarther(new Vector3(otherMin.X, otherMax.Y, 0f), center, ref corner, ref farthest);
        PickFarther(new Vector3(otherMax.X, otherMax.Y, otherMax.Z), center, ref corner, ref farthest);

        if (Contains(corner))
        {
            return other.Center;
        }

        // Slide toward the centre until the farthest corner touches the edge.
        Vector3 direction = VectorMath.SafeNormalize(center - other.Center);
        // The box fits, so a full slide to the centre would bring this corner inside; the ray
        // therefore meets the rectangle on the way.
        Bounds.IntersectRay(new Ray(corner, direction), out float distance);
        return other.Center + (direction * distance);
    }

    /// <summary>
    /// Needs farthest to start as the distance of corner; a tie keeps the earlier corner.
    /// </summary>
    private static void PickFarther(Vector3 candidate, Vector3 center, ref Vector3 corner, ref float farthest)
    {
        float distance = Vector3.DistanceSquared(candidate, center);
        if (distance > farthest)
        {
            farthest = distance;
            corner = candidate;
        }
    }
}
