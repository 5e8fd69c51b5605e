using System.Numerics;

namespace Howlwood.Desktop.Tests;

public sealed class GpuMeshFaceNormalsTests
{
    [Fact]
    public void FacesWithCornersOfTheirOwnGetTheirNormalOnEveryCorner()
    {
        Vector3[] vertices =
        {
            new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f),
            new(0f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f),
        };

        Vector3[]? normals = GpuMesh.FaceNormals(vertices, new[] { 0, 1, 2, 3, 4, 5 });

        Assert.NotNull(normals);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1f, MathF.Abs(normals[i].Y), 5);
            Assert.Equal(1f, MathF.Abs(normals[i + 3].X), 5);
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3 })] // a shared corner
    [InlineData(new[] { 0, 1, 2 })] // a vertex no face uses
    public void FacesSharingCornersAreLeftToThePixels(int[] triangles)
    {
        Vector3[] vertices = { new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 0f) };
        if (triangles.Length == 3)
        {
            vertices = vertices[..4];
        }

        Assert.Null(GpuMesh.FaceNormals(vertices, triangles));
    }
}
