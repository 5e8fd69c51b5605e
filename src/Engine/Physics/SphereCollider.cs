/*
 * Caches a world centre and radius in ComputeWorldShape, which must run before the queries that
 * read them. Those queries hand the sphere on relative to their own origin and bring results back
 * to world space.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    private Vector3 worldCenter;
    private float worldRadius;

    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        worldCenter = transform.TransformPoint(Center);
        worldRadius = Radius * MaxAbs(transform.LossyScale);
        // The size is the full diameter, hence the doubling.
        bounds = new Bounds(worldCenter, new Vector3(worldRadius * 2f));
    }

    internal override bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        shape = ConvexShape.Point(worldCenter - origin, worldRadius);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        if (!ShapeMath.RaySphere(Vector3.Zero, direction, worldCenter - origin, worldRadius, maxDistance, out float distance, out Vector3 normal))
        {
            return false;
        }

        hit.Distance = distance;
        hit.Normal = normal;
        // A sphere has no edges, so the contact and surface normals are the same.
        hit.SurfaceNormal = normal;
        hit.Point = origin + (direction * distance);
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        Vector3 offset = position - worldCenter;
        float distance = offset.Length();
        // Points inside are their own answer; this also keeps the centre, at distance 0, from
        // reaching the division.
        if (distance <= worldRadius)
        {
            return position;
        }

        return worldCenter + (offset * (worldRadius / distance));
    }
}
