using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes with normals. Solids are centred on the origin with y up; triangles
/// wind clockwise seen from outside, so cross(b - a, c - a) points out of the surface.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var triangles = new int[36];
        int v = 0;
        int t = 0;

        // Each face: its normal and two in-face axes u, w with cross(w, u) == normal, so that the
        // corners (0,0) (0,1) (1,1) (1,0) in (u, w) wind clockwise seen from outside.
        AddBoxFace(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        AddBoxFace(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        AddBoxFace(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        AddBoxFace(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

        return Create("Box", vertices, normals, triangles);

        void AddBoxFace(Vector3 normal, Vector3 u, Vector3 w)
        {
            Vector3 center = normal * h;
            Vector3 du = u * h;
            Vector3 dw = w * h;
            int start = v;
            vertices[v++] = center - du - dw;
            vertices[v++] = center - du + dw;
            vertices[v++] = center + du + dw;
            vertices[v++] = center + du - dw;
            for (int i = start; i < v; i++)
            {
                normals[i] = normal;
            }

            triangles[t++] = start;
            triangles[t++] = start + 1;
            triangles[t++] = start + 2;
            triangles[t++] = start;
            triangles[t++] = start + 2;
            triangles[t++] = start + 3;
        }
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var profile = new ProfileRow[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float sin = i == 0 || i == rings ? 0f : MathF.Sin(theta);
            float cos = MathF.Cos(theta);
            profile[i] = new ProfileRow(radius * sin, radius * cos, new Vector2(sin, cos));
        }

        var builder = new LatheBuilder(segments);
        builder.AddStrip(profile);
        return builder.ToMesh("Sphere");
    }

    /// <summary>A capsule along y of total <paramref name="height"/> (at least the diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        int capRings = Math.Max(2, segments / 4);
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new ProfileRow[(capRings + 1) * 2];
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float sin = i == 0 ? 0f : MathF.Sin(theta);
            float cos = i == capRings ? 0f : MathF.Cos(theta);
            profile[i] = new ProfileRow(radius * sin, half + (radius * cos), new Vector2(sin, cos));

            // The lower cap mirrors the upper one, walked from the equator down to the pole.
            profile[profile.Length - 1 - i] = new ProfileRow(radius * sin, -half - (radius * cos), new Vector2(sin, -cos));
        }

        var builder = new LatheBuilder(segments);
        builder.AddStrip(profile);
        return builder.ToMesh("Capsule");
    }

    /// <summary>A closed cylinder along y with hard edges at the caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var builder = new LatheBuilder(segments);
        builder.AddStrip(new[] { new ProfileRow(0f, h, Vector2.UnitY), new ProfileRow(radius, h, Vector2.UnitY) });
        builder.AddStrip(new[] { new ProfileRow(radius, h, Vector2.UnitX), new ProfileRow(radius, -h, Vector2.UnitX) });
        builder.AddStrip(new[] { new ProfileRow(radius, -h, -Vector2.UnitY), new ProfileRow(0f, -h, -Vector2.UnitY) });
        return builder.ToMesh("Cylinder");
    }

    /// <summary>A cone along y, apex up, with a closed base.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        Vector2 slope = Vector2.Normalize(new Vector2(height, radius));
        var builder = new LatheBuilder(segments);
        builder.AddStrip(new[] { new ProfileRow(0f, h, slope), new ProfileRow(radius, -h, slope) });
        builder.AddStrip(new[] { new ProfileRow(radius, -h, -Vector2.UnitY), new ProfileRow(0f, -h, -Vector2.UnitY) });
        return builder.ToMesh("Cone");
    }

    /// <summary>A flat grid in the xz plane centred on the origin, facing up.</summary>
    public static Mesh PlaneGrid(float width, float depth, int cellsX, int cellsZ)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        float cellWidth = width / cellsX;
        float cellDepth = depth / cellsZ;
        float x0 = -width * 0.5f;
        float z0 = -depth * 0.5f;
        Mesh mesh = BuildGrid(cellsX + 1, cellsZ + 1, (x, z) => new Vector3(x0 + (x * cellWidth), 0f, z0 + (z * cellDepth)), null);
        mesh.Name = "PlaneGrid";
        return mesh;
    }

    /// <summary>
    /// A terrain grid from <paramref name="heights"/>[x, z]; sample (x, z) lies at
    /// (x * cellSize, height, z * cellSize). Optional colours per sample.
    /// </summary>
    public static Mesh HeightField(float[,] heights, float cellSize, Color[,]? colors = null)
    {
        int samplesX = heights.GetLength(0);
        int samplesZ = heights.GetLength(1);
        if (colors != null && (colors.GetLength(0) != samplesX || colors.GetLength(1) != samplesZ))
        {
            Log.Error($"Height field colours are {colors.GetLength(0)}x{colors.GetLength(1)}, heights {samplesX}x{samplesZ}; colours ignored.");
            colors = null;
        }

        Color[,]? sampleColors = colors;
        return HeightField(
            samplesX,
            samplesZ,
            cellSize,
            (x, z) => heights[x, z],
            sampleColors == null ? null : (x, z) => sampleColors[x, z]);
    }

    /// <summary>A terrain grid of samplesX by samplesZ samples from a height (and colour) function.</summary>
    public static Mesh HeightField(int samplesX, int samplesZ, float cellSize, Func<int, int, float> height, Func<int, int, Color>? color = null)
    {
        if (samplesX < 2 || samplesZ < 2)
        {
            Log.Error($"A height field needs at least 2x2 samples, got {samplesX}x{samplesZ}.");
            return new Mesh("HeightField");
        }

        Mesh mesh = BuildGrid(samplesX, samplesZ, (x, z) => new Vector3(x * cellSize, height(x, z), z * cellSize), color);
        mesh.Name = "HeightField";
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A copy with three vertices of its own per triangle and the triangle's normal on each, for
    /// the faceted low-poly look. Vertex colours are carried over.
    /// </summary>
    public static Mesh Facet(Mesh mesh)
    {
        Vector3[] source = mesh.Vertices;
        Color[] sourceColors = mesh.Colors;
        bool hasColors = sourceColors.Length == source.Length && source.Length > 0;
        int[] tris = mesh.Triangles;
        int count = tris.Length - (tris.Length % 3);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var colors = hasColors ? new Color[count] : Array.Empty<Color>();
        var triangles = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            Vector3 a = source[tris[i]];
            Vector3 b = source[tris[i + 1]];
            Vector3 c = source[tris[i + 2]];
            Vector3 normal = VectorMath.SafeNormalize(Vector3.Cross(b - a, c - a));
            vertices[i] = a;
            vertices[i + 1] = b;
            vertices[i + 2] = c;
            for (int k = 0; k < 3; k++)
            {
                normals[i + k] = normal;
                triangles[i + k] = i + k;
                if (hasColors)
                {
                    colors[i + k] = sourceColors[tris[i + k]];
                }
            }
        }

        Mesh faceted = Create(mesh.Name, vertices, normals, triangles);
        faceted.Colors = colors;
        return faceted;
    }

    private static Mesh BuildGrid(int samplesX, int samplesZ, Func<int, int, Vector3> position, Func<int, int, Color>? color)
    {
        var vertices = new Vector3[samplesX * samplesZ];
        var normals = new Vector3[vertices.Length];
        var colors = color == null ? Array.Empty<Color>() : new Color[vertices.Length];
        for (int z = 0; z < samplesZ; z++)
        {
            for (int x = 0; x < samplesX; x++)
            {
                int index = (z * samplesX) + x;
                vertices[index] = position(x, z);
                normals[index] = Vector3.UnitY;
                if (color != null)
                {
                    colors[index] = color(x, z);
                }
            }
        }

        var triangles = new int[(samplesX - 1) * (samplesZ - 1) * 6];
        int t = 0;
        for (int z = 0; z + 1 < samplesZ; z++)
        {
            for (int x = 0; x + 1 < samplesX; x++)
            {
                int v00 = (z * samplesX) + x;
                int v10 = v00 + 1;
                int v01 = v00 + samplesX;
                int v11 = v01 + 1;

                // Seen from above (+y) with z forward, (0,0) -> (0,1) -> (1,1) turns clockwise.
                triangles[t++] = v00;
                triangles[t++] = v01;
                triangles[t++] = v11;
                triangles[t++] = v00;
                triangles[t++] = v11;
                triangles[t++] = v10;
            }
        }

        Mesh mesh = Create("Grid", vertices, normals, triangles);
        mesh.Colors = colors;
        return mesh;
    }

    private static Mesh Create(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices,
            Normals = normals,
            Triangles = triangles,
        };
        return mesh;
    }

    /// <summary>One ring of a surface of revolution: radius, height and normal in the (radius, y) plane.</summary>
    private readonly record struct ProfileRow(float Radius, float Y, Vector2 Normal);

    /// <summary>
    /// Sweeps profiles around y. A profile walked so that its outside lies to the left of the
    /// direction of travel in the (radius, y) plane (down the side, outward on a top cap) winds outward.
    /// </summary>
    private sealed class LatheBuilder
    {
        private readonly int segments;
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> triangles = new();

        public LatheBuilder(int segments)
        {
            this.segments = segments;
        }

        public void AddStrip(ProfileRow[] rows)
        {
            int start = vertices.Count;
            int ringSize = segments + 1;
            for (int r = 0; r < rows.Length; r++)
            {
                ProfileRow row = rows[r];
                for (int s = 0; s <= segments; s++)
                {
                    float phi = MathF.Tau * (s % segments) / segments;
                    float cos = MathF.Cos(phi);
                    float sin = MathF.Sin(phi);
                    vertices.Add(new Vector3(row.Radius * cos, row.Y, row.Radius * sin));
                    normals.Add(VectorMath.SafeNormalize(new Vector3(row.Normal.X * cos, row.Normal.Y, row.Normal.X * sin)));
                }
            }

            for (int r = 0; r + 1 < rows.Length; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = start + (r * ringSize) + s;
                    int b = a + 1;
                    int c = a + ringSize;
                    int d = c + 1;

                    // A ring of radius 0 collapses one triangle of the quad to nothing.
                    if (rows[r].Radius > 0f)
                    {
                        triangles.Add(a);
                        triangles.Add(b);
                        triangles.Add(c);
                    }

                    if (rows[r + 1].Radius > 0f)
                    {
                        triangles.Add(b);
                        triangles.Add(d);
                        triangles.Add(c);
                    }
                }
            }
        }

        public Mesh ToMesh(string name) => Create(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray());
    }
}
