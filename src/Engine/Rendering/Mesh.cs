using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// Triangle mesh data. Engine code builds and edits it; Desktop uploads it to the GPU and
/// re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int releasedVertexCount;
    private int releasedTriangleCount;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value;
            IsReleased = false;
            RecalculateBounds();
        }
    }

    /// <summary>One normal per vertex; empty means flat normals are derived when drawn.</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Three indices per triangle, clockwise seen from the front in the game's frame.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    public int VertexCount => IsReleased ? releasedVertexCount : vertices.Length;

    public int TriangleCount => IsReleased ? releasedTriangleCount : Triangles.Length / 3;

    /// <summary>
    /// Whether nothing but drawing reads this mesh's arrays once it is made, so the renderer may
    /// let go of them after uploading (set by the mesh's maker, which knows its readers).
    /// </summary>
    public bool IsDrawnOnly { get; set; }

    /// <summary>Whether the arrays were let go (<see cref="ReleaseArrays"/>): counts and bounds stay, the data lives on the GPU alone.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Bytes of the managed arrays this mesh holds (positions, normals, colours, triangles).</summary>
    public long HeldBytes => (vertices.Length * 12L) + (Normals.Length * 12L) + (Colors.Length * 16L) + (Triangles.Length * 4L);

    /// <summary>Lets go of the arrays of a drawn-only mesh whose data the renderer has uploaded; counts, bounds and version stay.</summary>
    public void ReleaseArrays()
    {
        if (!IsDrawnOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is not drawn-only: something may still read its arrays.");
        }

        releasedVertexCount = vertices.Length;
        releasedTriangleCount = Triangles.Length / 3;
        vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Colors = Array.Empty<Color>();
        Triangles = Array.Empty<int>();
        IsReleased = true;
    }

    /// <summary>Call after editing arrays in place so Desktop uploads the change.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }

        Vector3 min = vertices[0];
        Vector3 max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles, area-weighted.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        int[] tris = Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = vertices[tris[i]];
            Vector3 b = vertices[tris[i + 1]];
            Vector3 c = vertices[tris[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            normals[tris[i]] += n;
            normals[tris[i + 1]] += n;
            normals[tris[i + 2]] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = VectorMath.SafeNormalize(normals[i]);
        }

        Normals = normals;
        Version++;
    }
}
