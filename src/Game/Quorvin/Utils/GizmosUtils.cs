using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>Shapes for drawing view sectors and other debug marks.</summary>
public static class GizmosUtils
{
    /// <summary>
    /// Fills a one-triangle mesh of a view sector: the apex at the origin and the two edges of
    /// <paramref name="zoneDir"/> turned by half the angle each way about the vertical axis.
    /// Creates the mesh when <paramref name="mesh"/> is empty.
    /// </summary>
    public static Mesh GetTriangleMesh(ref Mesh? mesh, float zoneAngle, Vector3 zoneDir)
    {
        mesh ??= new Mesh("Sector");
        float half = zoneAngle * 0.5f;
        mesh.Vertices = [Vector3.Zero, TurnAboutY(zoneDir, half), TurnAboutY(zoneDir, -half)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.Triangles = [2, 1, 0];
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Draws a cube of size 1 at the origin through the present debug transform times the pose of
    /// <paramref name="position"/>, <paramref name="rotation"/> and <paramref name="scale"/>, as wire
    /// frame or solid; the colour stays set, the transform is restored.
    /// </summary>
    public static void DrawCube(bool isWire, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        Matrix4x4 previous = Gizmos.Matrix;
        Gizmos.Matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * previous;
        Gizmos.Color = color;
        if (isWire)
        {
            Gizmos.DrawWireCube(Vector3.Zero, Vector3.One);
        }
        else
        {
            Gizmos.DrawCube(Vector3.Zero, Vector3.One);
        }

        Gizmos.Matrix = previous;
    }

    // Positive angles turn forward (+z) towards +x, as seen from above.
    private static Vector3 TurnAboutY(Vector3 direction, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector3((direction.X * cos) + (direction.Z * sin), direction.Y, (-direction.X * sin) + (direction.Z * cos));
    }
}
