using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Howlwood.Desktop;

/// <summary>
/// One engine mesh on the GPU: one or more raylib meshes (raylib indexes with 16 bits, so big
/// meshes are cut into chunks of at most 65535 vertices).
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxChunkVertices = ushort.MaxValue;

    // Allocated once for the program's life and never read or freed (see FreeCpuCopy).
    private static readonly ushort* IndexMarker = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc(sizeof(ushort));

    private GpuMesh(Mesh source, RlMesh[] chunks)
    {
        Source = source;
        Chunks = chunks;
        Version = source.Version;
        Vertices = source.Vertices;
        Triangles = source.Triangles;
        Normals = source.Normals;
        Colors = source.Colors;
    }

    public Mesh Source { get; }

    public RlMesh[] Chunks { get; }

    public int LastUsedFrame { get; set; }

    /// <summary>Uploaded ahead for a loaded scene: not freed while it stays loaded, however long unused.</summary>
    public bool IsPinned { get; set; }

    private int Version { get; }

    private Vector3[] Vertices { get; set; }

    private int[] Triangles { get; set; }

    private Vector3[] Normals { get; set; }

    private Color[] Colors { get; set; }

    /// <summary>Whether the engine mesh changed since upload (a new version or new arrays; a mesh that let go of its arrays after upload has not).</summary>
    public bool IsStale =>
        Source.Version != Version
        || (!Source.IsReleased && IsChangedArrays);

    private bool IsChangedArrays =>
        !ReferenceEquals(Source.Vertices, Vertices)
        || !ReferenceEquals(Source.Triangles, Triangles)
        || !ReferenceEquals(Source.Normals, Normals)
        || !ReferenceEquals(Source.Colors, Colors);

    /// <summary>Whether the mesh has no normals of its own and is drawn with each face's normal, found per pixel.</summary>
    public bool IsFlat { get; private init; }

    /// <summary>Whether the mesh had no normals and its faces corners of their own: laid out so each face's normal and colour sit on one corner, lit per vertex and taken flat.</summary>
    public bool IsFaceted { get; private init; }

    public static GpuMesh Upload(Mesh mesh)
    {
        // Without usable normals the mesh is drawn faceted: faces with corners of their own share
        // them and keep their normal and colour on one corner each (lit per vertex, taken flat),
        // faces already sharing corners take their normal per pixel.
        bool isFlat = mesh.Normals.Length != mesh.VertexCount;
        Vector3[] vertices = mesh.Vertices;
        Color[] colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : Array.Empty<Color>();
        int[] triangles = ValidTriangles(mesh, mesh.Name);
        Vector3[] normals = isFlat ? Array.Empty<Vector3>() : mesh.Normals;
        bool isFaceted = isFlat && FacetedLayout.Fits(vertices.Length, colors, triangles);
        if (isFaceted)
        {
            FacetedLayout layout = FacetedLayout.Of(vertices, colors, triangles);
            vertices = layout.Vertices;
            normals = layout.Normals;
            colors = layout.Colors;
            triangles = layout.Triangles;
        }

        isFlat &= !isFaceted;
        var chunks = new List<RlMesh>(1);
        if (vertices.Length <= MaxChunkVertices)
        {
            AddChunk(chunks, vertices, normals, colors, null, triangles, 0, triangles.Length);
        }
        else
        {
            SplitIntoChunks(chunks, vertices, normals, colors, triangles);
        }

        return new GpuMesh(mesh, chunks.ToArray()) { IsFlat = isFlat, IsFaceted = isFaceted };
    }

    /// <summary>Drops the references to the engine mesh's arrays, for a mesh that let go of them after upload (so they can be freed).</summary>
    public void ForgetSourceArrays()
    {
        Vertices = Array.Empty<Vector3>();
        Triangles = Array.Empty<int>();
        Normals = Array.Empty<Vector3>();
        Colors = Array.Empty<Color>();
    }

    public void Unload()
    {
        for (int i = 0; i < Chunks.Length; i++)
        {
            // The marker is not raylib's to free.
            Chunks[i].Indices = null;
            Raylib_cs.Raylib.UnloadMesh(Chunks[i]);
        }
    }

    private static int[] ValidTriangles(Mesh mesh, string name)
    {
        int[] triangles = mesh.Triangles;
        int vertexCount = mesh.VertexCount;
        int usable = triangles.Length - (triangles.Length % 3);
        bool isClean = usable == triangles.Length;
        for (int i = 0; i < usable && isClean; i++)
        {
            isClean = (uint)triangles[i] < (uint)vertexCount;
        }

        if (isClean)
        {
            return triangles;
        }

        var kept = new List<int>(usable);
        for (int i = 0; i < usable; i += 3)
        {
            if ((uint)triangles[i] < (uint)vertexCount && (uint)triangles[i + 1] < (uint)vertexCount && (uint)triangles[i + 2] < (uint)vertexCount)
            {
                kept.Add(triangles[i]);
                kept.Add(triangles[i + 1]);
                kept.Add(triangles[i + 2]);
            }
        }

        Log.Error($"Mesh '{name}' has {(triangles.Length - kept.Count) / 3} broken triangles (indices out of range or a partial triangle); they are not drawn.");
        return kept.ToArray();
    }

    private static void SplitIntoChunks(List<RlMesh> chunks, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] triangles)
    {
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>(MaxChunkVertices);
        var chunkTriangles = new List<int>(MaxChunkVertices * 3);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (remap[triangles[i + k]] < 0)
                {
                    fresh++;
                }
            }

            if (used.Count + fresh > MaxChunkVertices)
            {
                FlushChunk(chunks, vertices, normals, colors, used, chunkTriangles, remap);
            }

            for (int k = 0; k < 3; k++)
            {
                int source = triangles[i + k];
                if (remap[source] < 0)
                {
                    remap[source] = used.Count;
                    used.Add(source);
                }

                chunkTriangles.Add(remap[source]);
            }
        }

        FlushChunk(chunks, vertices, normals, colors, used, chunkTriangles, remap);
    }

    private static void FlushChunk(List<RlMesh> chunks, Vector3[] vertices, Vector3[] normals, Color[] colors, List<int> used, List<int> chunkTriangles, int[] remap)
    {
        if (chunkTriangles.Count > 0)
        {
            int[] map = used.ToArray();
            AddChunk(chunks, vertices, normals, colors, map, chunkTriangles.ToArray(), 0, chunkTriangles.Count);
        }

        for (int i = 0; i < used.Count; i++)
        {
            remap[used[i]] = -1;
        }

        used.Clear();
        chunkTriangles.Clear();
    }

    /// <summary>Builds one raylib mesh; <paramref name="map"/> picks source vertices (null takes them all).</summary>
    private static void AddChunk(List<RlMesh> chunks, Vector3[] vertices, Vector3[] normals, Color[] colors, int[]? map, int[] triangles, int start, int count)
    {
        int vertexCount = map?.Length ?? vertices.Length;
        int triangleCount = count / 3;
        if (vertexCount == 0 || triangleCount == 0)
        {
            return;
        }

        // Only what the shaders read: positions, normals when the mesh has them, byte colours when it
        // has them (the shader's default is white), no texture coordinates.
        var chunk = new RlMesh(vertexCount, triangleCount);
        chunk.AllocVertices();
        chunk.AllocIndices();
        bool hasNormals = normals.Length == vertices.Length;
        bool hasColors = colors.Length == vertices.Length;
        if (hasNormals)
        {
            chunk.AllocNormals();
        }

        if (hasColors)
        {
            chunk.AllocColors();
        }

        for (int i = 0; i < vertexCount; i++)
        {
            int source = map == null ? i : map[i];
            Vector3 p = vertices[source];
            chunk.Vertices[(i * 3) + 0] = p.X;
            chunk.Vertices[(i * 3) + 1] = p.Y;
            chunk.Vertices[(i * 3) + 2] = p.Z;
            if (hasNormals)
            {
                Vector3 n = normals[source];
                chunk.Normals[(i * 3) + 0] = n.X;
                chunk.Normals[(i * 3) + 1] = n.Y;
                chunk.Normals[(i * 3) + 2] = n.Z;
            }

            if (hasColors)
            {
                (byte r, byte g, byte b, byte a) = colors[source].ToBytes();
                chunk.Colors[(i * 4) + 0] = r;
                chunk.Colors[(i * 4) + 1] = g;
                chunk.Colors[(i * 4) + 2] = b;
                chunk.Colors[(i * 4) + 3] = a;
            }
        }

        // The game's front faces wind clockwise on screen, OpenGL's counter-clockwise (the z flip in
        // the view keeps the picture, not the handedness); swapping two corners reconciles them
        // (and makes the second corner GL's last, see FacetedLayout.FaceCorner).
        for (int i = 0; i < count; i += 3)
        {
            chunk.Indices[i] = (ushort)triangles[start + i];
            chunk.Indices[i + 1] = (ushort)triangles[start + i + 2];
            chunk.Indices[i + 2] = (ushort)triangles[start + i + 1];
        }

        Raylib_cs.Raylib.UploadMesh(ref chunk, false);

        // The GPU has its own copy now; the engine mesh keeps the one the game works with.
        FreeCpuCopy(ref chunk);
        chunks.Add(chunk);
    }

    private static void FreeCpuCopy(ref RlMesh chunk)
    {
        Raylib_cs.Raylib.MemFree(chunk.Vertices);
        Raylib_cs.Raylib.MemFree(chunk.Normals);
        Raylib_cs.Raylib.MemFree(chunk.Colors);
        Raylib_cs.Raylib.MemFree(chunk.Indices);
        chunk.Vertices = null;
        chunk.Normals = null;
        chunk.Colors = null;

        // raylib draws indexed (from the index buffer the vertex array binds) only while the mesh
        // points at indices, without reading them: a marker stands in for the freed copy.
        chunk.Indices = IndexMarker;
    }
}
