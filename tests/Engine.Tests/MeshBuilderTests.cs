/*
 * Checks the geometry MeshBuilder produces: closed solids, faceted copies, flat grids and height
 * fields. The solids are made by name through Build, whose sizes must agree with the expectations
 * in Solids. Winding is tested with the cross product of two triangle edges, which must point away
 * from the origin for solids and upwards for ground meshes.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Absorbs float rounding when positions, sizes and normal lengths are compared.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Counts are for eight segments around. The sphere's six rings give two triangles per segment,
    /// but one at each pole: 8 * 10 = 80. The capsule counts as five such bands, 8 * 8 = 64. The
    /// cylinder has two side triangles and one on each cap per segment, 32 in all; the cone has one
    /// side and one base triangle, 16.
    /// </summary>
    public static TheoryData<string, Vector3, int> Solids => new()
    {
        // name, expected bounds size, expected triangle count
        { "box", new Vector3(2f, 3f, 4f), 12 },
        { "sphere", new Vector3(2f, 2f, 2f), 8 * ((2 * 6) - 2) },
        { "capsule", new Vector3(1f, 3f, 1f), 8 * ((2 * 5) - 2) },
        { "cylinder", new Vector3(1f, 2f, 1f), 8 * 4 },
        { "cone", new Vector3(2f, 3f, 2f), 8 * 2 },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_have_expected_bounds_and_triangle_count(string name, Vector3 size, int triangles)
    {
        Mesh mesh = Build(name);

        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        AssertClose(size, mesh.Bounds.Size);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Solids_wind_outward_and_normals_agree(string name)
    {
        Mesh mesh = Build(name);
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so a near-zero length means
            // a collapsed triangle, and its direction follows the winding order.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {i / 3} is degenerate");

            // Convex solids around the origin: every face points away from the centre.
            Vector3 centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inward");
            for (int k = 0; k < 3; k++)
            {
                Vector3 normal = mesh.Normals[t[i + k]];
                Assert.InRange(normal.Length(), 1f - Tolerance, 1f + Tolerance);
                // Smooth normals need not equal the face normal, so only a positive dot product is
                // asked for, an angle below 90 degrees.
                Assert.True(Vector3.Dot(normal, face) > 0f, $"{name}: vertex normal disagrees with winding of triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void Facet_gives_every_triangle_its_own_vertices_and_face_normal()
    {
        Mesh source = MeshBuilder.Sphere(1f, 6, 4);
        // The colours are set by hand so that the copy can be checked for carrying them over to
        // the split vertices.
        source.Colors = new Color[source.VertexCount];
        Array.Fill(source.Colors, Color.Red);

        Mesh faceted = MeshBuilder.Facet(source);

        Assert.Equal(source.TriangleCount, faceted.TriangleCount);
        Assert.Equal(source.TriangleCount * 3, faceted.VertexCount);
        Assert.All(faceted.Colors, c => Assert.Equal(Color.Red, c));
        Vector3[] v = faceted.Vertices;
        int[] t = faceted.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 expected = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                // Indices running 0, 1, 2 and on prove that no vertex is shared between triangles.
                Assert.Equal(i + k, t[i + k]);
                AssertClose(expected, faceted.Normals[t[i + k]]);
            }
        }
    }

    [Fact]
    public void Plane_grid_is_centred_faces_up_and_has_two_triangles_per_cell()
    {
        Mesh mesh = MeshBuilder.PlaneGrid(10f, 6f, 5, 3);

        // Five by three cells need one more line of vertices in each direction, six by four.
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(5 * 3 * 2, mesh.TriangleCount);
        AssertClose(new Vector3(10f, 0f, 6f), mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        AssertWindsUp(mesh);
    }

    [Fact]
    public void Height_field_places_samples_on_the_grid_with_colours_and_upward_normals()
    {
        float[,] heights = new float[4, 3];
        var colors = new Color[4, 3];
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                heights[x, z] = 0.25f * x;
                // Red follows x and green follows z, so swapped axes would show in the corner's
                // colour.
                colors[x, z] = new Color(x / 3f, z / 2f, 0f, 1f);
            }
        }

        Mesh mesh = MeshBuilder.HeightField(heights, 2f, colors);

        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(3 * 2 * 2, mesh.TriangleCount);
        // Four by three samples at spacing 2 span 6 by 4, and the highest sample is 0.25 * 3 =
        // 0.75.
        AssertClose(new Vector3(6f, 0.75f, 4f), mesh.Bounds.Size);
        // The last sample, x = 3 and z = 2, is looked up by exact equality, which works because 6,
        // 0.75 and 4 are exact as floats. IndexOf gives -1 if it is missing.
        int corner = Array.IndexOf(mesh.Vertices, new Vector3(6f, 0.75f, 4f));
        Assert.True(corner >= 0);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), mesh.Colors[corner]);

        // The slope rises along x, so normals lean towards -x.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.9f && n.X < 0f));
        AssertWindsUp(mesh);
    }

    [Fact]
    public void Height_field_from_a_function_matches_the_array_form()
    {
        // The same expression fills the array below, so both forms must match exactly, without a
        // tolerance. With no colours passed, the colour array is empty.
        Mesh fromFunction = MeshBuilder.HeightField(5, 4, 1.5f, (x, z) => (x * 0.1f) - (z * 0.2f));
        var heights = new float[5, 4];
        for (int x = 0; x < 5; x++)
        {
            for (int z = 0; z < 4; z++)
            {
                heights[x, z] = (x * 0.1f) - (z * 0.2f);
            }
        }

        Mesh fromArray = MeshBuilder.HeightField(heights, 1.5f);

        Assert.Equal(fromArray.Vertices, fromFunction.Vertices);
        Assert.Equal(fromArray.Triangles, fromFunction.Triangles);
        Assert.Empty(fromFunction.Colors);
    }

    /// <summary>
    /// Sizes here and in Solids must change together: a radius of 0.5 is a width of 1 there, and
    /// the capsule's 3 is its full height with the caps.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 3f, 4f)),
        "sphere" => MeshBuilder.Sphere(1f, 8, 6),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "cone" => MeshBuilder.Cone(1f, 3f, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// A triangle standing upright or collapsed has a zero Y here and fails too.
    /// </summary>
    private static void AssertWindsUp(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Y > 0f, $"triangle {i / 3} faces down");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
