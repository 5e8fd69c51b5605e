using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>The points of a convex hull and where they stand in the world; kept by its collider.</summary>
internal sealed class HullData
{
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>Hull points to world space.</summary>
    public Matrix4x4 ToWorld = Matrix4x4.Identity;

    /// <summary>Transpose of the linear part: world directions to hull directions.</summary>
    public Matrix4x4 Directions = Matrix4x4.Identity;

    public void Set(Vector3[] points, in Matrix4x4 toWorld)
    {
        Points = points;
        ToWorld = toWorld;
        Matrix4x4 linear = toWorld;
        linear.Translation = Vector3.Zero;
        Directions = Matrix4x4.Transpose(linear);
    }
}
