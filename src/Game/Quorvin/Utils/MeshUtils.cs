using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>Flat and thick circular-sector meshes in the x-z plane, opening toward +z.</summary>
public static class MeshUtils
{
    /// <summary>A fan from the centre; fewer than 3 arc points give one triangle over the whole angle.</summary>
    public static Mesh CreateSector(float angle, float radius, int arcPointsCount)
    {
        int count = arcPointsCount < 3 ? 2 : arcPointsCount;
        var vertices = new Vector3[count + 1];
        vertices[0] = Vector3.Zero;
        for (int k = 0; k < count; k++)
        {
            float a = ((-angle * 0.5f) + (k * angle / (count - 1))) * Mathf.Deg2Rad;
            vertices[k + 1] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }

        // Room for two more triangles than used; the spare entries stay 0.
        var triangles = new int[3 * (count + 1)];
        for (int j = 1; j < count; j++)
        {
            int index = (j - 1) * 3;
            triangles[index] = 0;
            triangles[index + 1] = j;
            triangles[index + 2] = j + 1;
        }

        return new Mesh("Sector") { Vertices = vertices, Triangles = triangles };
    }

    /// <summary>
    /// A ring sector between two radii, thick along y; the thickness grows with the radius up to
    /// <paramref name="largerArcThickness"/> above and below at the outer arc. The bottom is open.
    /// </summary>
    public static Mesh CreateSectorVolume(float angle, float startRadius, float endRadius, int arcPointsCount, float largerArcThickness = 0f)
    {
        if (largerArcThickness.NearlyEqual(0f))
        {
            return CreateSector(angle, endRadius, arcPointsCount);
        }

        int segments = Math.Max(arcPointsCount - 1, 1);
        float outer = largerArcThickness;
        float inner = outer * startRadius / endRadius;
        var vertices = new Vector3[4 * (segments + 1)];
        for (int i = 0; i <= segments; i++)
        {
            float a = ((-angle * 0.5f) + (i * angle / segments)) * Mathf.Deg2Rad;
            float sin = MathF.Sin(a);
            float cos = MathF.Cos(a);
            vertices[4 * i] = new Vector3(sin * startRadius, -inner, cos * startRadius);
            vertices[(4 * i) + 1] = new Vector3(sin * startRadius, inner, cos * startRadius);
            vertices[(4 * i) + 2] = new Vector3(sin * endRadius, -outer, cos * endRadius);
            vertices[(4 * i) + 3] = new Vector3(sin * endRadius, outer, cos * endRadius);
        }

        var triangles = new int[(18 * segments) + 12];
        int n = 0;
        Add(triangles, ref n, 1, 0, 2);
        Add(triangles, ref n, 1, 2, 3);
        for (int i = 1; i <= segments; i++)
        {
            int v = (4 * i) + 3;
            Add(triangles, ref n, v - 6, v - 4, v);
            Add(triangles, ref n, v - 6, v, v - 2);
            Add(triangles, ref n, v - 2, v - 3, v - 7);
            Add(triangles, ref n, v - 2, v - 7, v - 6);
            Add(triangles, ref n, v - 4, v - 5, v - 1);
            Add(triangles, ref n, v - 4, v - 1, v);
        }

        int last = (4 * segments) + 3;
        Add(triangles, ref n, last, last - 1, last - 3);
        Add(triangles, ref n, last, last - 3, last - 2);
        return new Mesh("SectorVolume") { Vertices = vertices, Triangles = triangles };
    }

    /// <summary>As <see cref="CreateSectorVolume"/>, the outer thickness given as the angle it spans from the centre.</summary>
    public static Mesh CreateSectorVolumeByAngle(float angle, float startRadius, float endRadius, int arcPointsCount, float thicknessAngle = 0f)
    {
        float thickness = MathF.Tan(thicknessAngle * 0.5f * Mathf.Deg2Rad) * endRadius * 2f;
        return CreateSectorVolume(angle, startRadius, endRadius, arcPointsCount, thickness);
    }

    private static void Add(int[] triangles, ref int n, int a, int b, int c)
    {
        triangles[n++] = a;
        triangles[n++] = b;
        triangles[n++] = c;
    }
}
