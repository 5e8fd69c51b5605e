using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 direction;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised; zero stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = VectorMath.SafeNormalize(direction);
    }

    public Vector3 Origin { get; set; }

    /// <summary>Always unit length (or zero for a degenerate ray); normalised when set.</summary>
    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = VectorMath.SafeNormalize(value);
    }

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + (direction * distance);

    public readonly bool Equals(Ray other) => Origin.Equals(other.Origin) && direction.Equals(other.direction);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, direction);

    public override readonly string ToString() => $"Ray(origin {Origin}, direction {direction})";
}
