/*
 * Answers sweep, contact and overlap queries for colliders made of a single convex shape. Each
 * method asks the subclass for that shape relative to the query's origin and hands it to
 * ConvexQueries as the target, so the caller's shape must be given relative to the same origin.
 */
using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>A collider whose shape is one convex core grown by a radius; the queries are shared.</summary>
public abstract class ConvexCollider : Collider
{
    internal override bool SweepShape(in ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit)
    {
        TryGetConvex(origin, out ConvexShape own);
        return ConvexQueries.Sweep(own, shape, origin, direction, maxDistance, gap, mode, out hit);
    }

    internal override bool ContactShape(in ConvexShape shape, Vector3 origin, float maxGap, out ShapeContact contact)
    {
        TryGetConvex(origin, out ConvexShape own);
        return ConvexQueries.Contact(own, shape, origin, maxGap, out contact);
    }

    internal override bool OverlapsShape(in ConvexShape shape, Vector3 origin)
    {
        TryGetConvex(origin, out ConvexShape own);
        return ConvexQueries.Overlaps(own, shape);
    }
}
