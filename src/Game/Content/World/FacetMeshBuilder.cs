using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Collects flat-shaded triangles (three vertices of their own) with a colour per triangle, for
/// the low-poly look of plants, rocks and caves. Its meshes carry no normals: they are drawn with
/// each face's own.
/// </summary>
internal sealed class FacetMeshBuilder
{
    private readonly List<Vector3> vertices;
    private readonly List<Color> colors;

    public FacetMeshBuilder(int triangleCapacity = 64)
    {
        vertices = new List<Vector3>(triangleCapacity * 3);
        colors = new List<Color>(triangleCapacity * 3);
    }

    public int TriangleCount => vertices.Count / 3;

    /// <summary>Adds a triangle as given: clockwise seen from its front, so cross(b - a, c - a) points out.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (Vector3.Cross(b - a, c - a).Length() < 1e-10f)
        {
            return;
        }

        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
    }

    /// <summary>Adds a triangle turned so that its front faces along <paramref name="outward"/>.</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        Triangle(a, b, c, color);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        TriangleFacing(a, b, c, outward, color);
        TriangleFacing(a, c, d, outward, color);
    }

    /// <summary>Appends another builder's triangles moved by a transform.</summary>
    public void Append(FacetMeshBuilder other, Matrix4x4 transform, Color tint)
    {
        for (int i = 0; i < other.vertices.Count; i += 3)
        {
            Vector3 a = Vector3.Transform(other.vertices[i], transform);
            Vector3 b = Vector3.Transform(other.vertices[i + 1], transform);
            Vector3 c = Vector3.Transform(other.vertices[i + 2], transform);
            Color color = other.colors[i] * tint;
            color.a = 1f;
            Triangle(a, b, c, color);
        }
    }

    public Mesh ToMesh(string name)
    {
        var triangles = new int[vertices.Count];
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = i;
        }

        // No normals: the renderer takes each face's own, which is what these meshes want.
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles,
        };
        return mesh;
    }

    /// <summary>A colour shaded by a factor, opaque.</summary>
    public static Color Shade(Color color, float factor) => new(color.r * factor, color.g * factor, color.b * factor, 1f);

    /// <summary>A stable pseudo-random value in [0, 1) from two integers (same inputs, same value).</summary>
    public static float Hash(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u;
        h ^= (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0xC2B2AE3Du;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
