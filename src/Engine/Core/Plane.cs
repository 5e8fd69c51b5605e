using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// An infinite plane: the points p with Dot(Normal, p) + Distance = 0. The side the normal points
/// to is the positive side.
/// </summary>
public struct Plane : IEquatable<Plane>
{
    private Vector3 normal;

    /// <summary>A plane with this normal (normalised) through <paramref name="point"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        this.normal = VectorMath.SafeNormalize(normal);
        Distance = -Vector3.Dot(this.normal, point);
    }

    /// <summary>A plane with this normal (normalised) at signed <paramref name="distance"/> from the origin.</summary>
    public Plane(Vector3 normal, float distance)
    {
        this.normal = VectorMath.SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane through three points; the normal is Cross(b - a, c - a), normalised.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
        : this(Vector3.Cross(b - a, c - a), a)
    {
    }

    /// <summary>Unit normal; normalised when set.</summary>
    public Vector3 Normal
    {
        readonly get => normal;
        set => normal = VectorMath.SafeNormalize(value);
    }

    /// <summary>Signed distance of the plane from the origin along -Normal.</summary>
    public float Distance { get; set; }

    public static bool operator ==(Plane left, Plane right) => left.Equals(right);

    public static bool operator !=(Plane left, Plane right) => !left.Equals(right);

    /// <summary>Signed distance from the plane to <paramref name="point"/>: positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + Distance;

    /// <summary>True when the point is on the positive side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 first, Vector3 second) => GetSide(first) == GetSide(second);

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - (normal * GetDistanceToPoint(point));

    /// <summary>
    /// Whether the ray meets the plane ahead of its origin. <paramref name="enter"/> is the distance
    /// along the ray (negative when the plane is behind) and 0 when the ray runs parallel.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, normal);
        float toPlane = -Vector3.Dot(ray.Origin, normal) - Distance;
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new(-normal, -Distance);

    public readonly bool Equals(Plane other) => normal.Equals(other.normal) && Distance.Equals(other.Distance);

    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(normal, Distance);

    public override readonly string ToString() => $"Plane(normal {normal}, distance {Distance})";
}
