using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A sphere for point and ray tests.</summary>
public readonly struct BoundingSphere
{
    public readonly Vector3 sphereCenter;
    public readonly float sphereRadius;

    public BoundingSphere(Vector3 center, float radius)
    {
        sphereCenter = center;
        sphereRadius = radius;
    }

    /// <summary>True on or inside the surface.</summary>
    public bool Contains(Vector3 point)
    {
        return Vector3.DistanceSquared(sphereCenter, point) <= sphereRadius * sphereRadius;
    }

    /// <summary>
    /// Whether the ray's line meets the sphere; <paramref name="distance"/> is the nearer root, which is
    /// negative when the ray starts inside or points away. No hit gives distance 0.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 direction = ray.Direction;
        Vector3 offset = ray.Origin - sphereCenter;
        float a = Vector3.Dot(direction, direction);
        if (a == 0f)
        {
            // A ray without a direction has no line to meet the sphere with.
            distance = 0f;
            return false;
        }

        float b = 2f * Vector3.Dot(direction, offset);
        float c = Vector3.Dot(offset, offset) - (sphereRadius * sphereRadius);
        float discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f)
        {
            distance = 0f;
            return false;
        }

        float root = MathF.Sqrt(discriminant);
        distance = MathF.Min((-b + root) / (2f * a), (-b - root) / (2f * a));
        return true;
    }
}
