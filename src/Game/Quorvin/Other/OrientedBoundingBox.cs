/*
 * Answers point and ray queries against a rotated box by moving the query into the box's own
 * space, where an axis-aligned Bounds does the test.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A box turned by a rotation about its centre.</summary>
public readonly struct OrientedBoundingBox
{
    public readonly Bounds bounds;
    public readonly Quaternion inverseRotation;
    public readonly Quaternion rotation;
    public readonly Vector3 center;

    public OrientedBoundingBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        // Centred on zero because WorldToLocal already subtracts the centre.
        bounds = new Bounds(Vector3.Zero, size);
        inverseRotation = Quaternion.Inverse(rotation);
        this.rotation = rotation;
        this.center = center;
    }

    /// <summary>
    /// The centre must be subtracted before the rotation is undone; LocalToWorld applies the
    /// opposite steps in reverse order.
    /// </summary>
    public Vector3 WorldToLocal(Vector3 position) => Vector3.Transform(position - center, inverseRotation);

    public Vector3 LocalToWorld(Vector3 position) => center + Vector3.Transform(position, rotation);

    public bool Contains(Vector3 point) => bounds.Contains(WorldToLocal(point));

    /// <summary>Rotation keeps lengths, so the entry distance found locally is a world distance.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 localOrigin = WorldToLocal(ray.Origin);
        // Transforming a second point on the ray and subtracting cancels the centre, which leaves
        // the direction merely rotated.
        Vector3 localAhead = WorldToLocal(ray.Origin + ray.Direction);
        var localRay = new Ray(localOrigin, VectorMath.SafeNormalize(localAhead - localOrigin));
        return bounds.IntersectRay(localRay, out distance);
    }
}
