/*
 * Checks the layout that lets a faceted mesh keep one normal and one colour per face on fewer
 * vertices than it came with. Tetrahedron expands the static tables into twelve unshared vertices,
 * three per face. One test runs FacetedLayout.Of on that mesh and compares each face with the
 * tables; the other spoils the mesh in one way at a time and asks FacetedLayout.Fits whether it
 * still qualifies.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop.Tests;

public sealed class GpuMeshFaceNormalsTests
{
    // A tetrahedron built faceted: four faces of three corners each, every face its own colour.
    private static readonly Vector3[] Tips = { new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 1f, 0f) };
    /// <summary>
    /// Each row indexes Tips, and its order sets the winding and so the normal: face 0 gives
    /// (1,0,0) x (0,0,1) = (0,-1,0), pointing out of the solid.
    /// </summary>
    private static readonly int[][] Faces = { new[] { 0, 1, 2 }, new[] { 0, 3, 1 }, new[] { 0, 2, 3 }, new[] { 1, 3, 2 } };
    private static readonly Color[] FaceColors = { new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f), new(1f, 1f, 0f, 1f) };

    [Fact]
    public void EachFaceKeepsItsCornersInOrderAndItsNormalAndColourOnACornerOfItsOwn()
    {
        (Vector3[] vertices, Color[] colors, int[] triangles) = Tetrahedron();

        FacetedLayout layout = FacetedLayout.Of(vertices, colors, triangles);

        // Fewer than twelve vertices means that faces share some corners, which makes the check
        // for an unshared face corner below worth having.
        Assert.True(layout.Vertices.Length < vertices.Length);
        var faceCorners = new HashSet<int>();
        for (int f = 0; f < Faces.Length; f++)
        {
            int[] laid = layout.Triangles[(f * 3)..((f * 3) + 3)];

            // The same corners, turned (not mirrored), so the face still winds the same way.
            int shift = Array.IndexOf(Tips, layout.Vertices[laid[0]]) == Faces[f][0] ? 0 : Array.IndexOf(Tips, layout.Vertices[laid[0]]) == Faces[f][1] ? 1 : 2;
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(Tips[Faces[f][(k + shift) % 3]], layout.Vertices[laid[k]]);
            }

            // The normal and colour of a face are read from this one corner, so two faces sharing
            // it would overwrite each other; the set's Add returns false on such a repeat.
            int corner = laid[FacetedLayout.FaceCorner];
            Assert.True(faceCorners.Add(corner), $"face {f} shares its face corner");
            Vector3 expected = Vector3.Normalize(Vector3.Cross(Tips[Faces[f][1]] - Tips[Faces[f][0]], Tips[Faces[f][2]] - Tips[Faces[f][0]]));
            Assert.Equal(1f, Vector3.Dot(expected, layout.Normals[corner]), 5);
            Assert.Equal(FaceColors[f], layout.Colors[corner]);
        }
    }

    [Theory]
    [InlineData("faceted", true)]
    [InlineData("shared corner", false)]
    [InlineData("unused vertex", false)]
    [InlineData("face of two colours", false)]
    public void OnlyFacesWithCornersOfTheirOwnInOneColourAreLaidOutFlat(string mesh, bool expected)
    {
        (Vector3[] vertices, Color[] colors, int[] triangles) = Tetrahedron();
        switch (mesh)
        {
            case "shared corner":
                // Face 1 now starts at vertex 0, which belongs to face 0.
                triangles[3] = triangles[0];
                break;
            case "unused vertex":
                vertices = [.. vertices, Vector3.One];
                colors = [.. colors, FaceColors[0]];
                break;
            case "face of two colours":
                // Vertex 4 is the second corner of face 1, so that face becomes part red, part
                // green.
                colors[4] = FaceColors[0];
                break;
        }

        Assert.Equal(expected, FacetedLayout.Fits(vertices.Length, colors, triangles));
    }

    private static (Vector3[] Vertices, Color[] Colors, int[] Triangles) Tetrahedron()
    {
        var vertices = new Vector3[12];
        var colors = new Color[12];
        var triangles = new int[12];
        for (int f = 0; f < Faces.Length; f++)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = (f * 3) + k;
                vertices[v] = Tips[Faces[f][k]];
                colors[v] = FaceColors[f];
                triangles[v] = v;
            }
        }

        return (vertices, colors, triangles);
    }
}
