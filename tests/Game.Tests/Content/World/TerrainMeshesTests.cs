/*
 * Checks the terrain's chunk meshes, the error of their coarser levels and the grid of face
 * colours against the generated world. The mesh test relies on an order in the data: ground
 * vertices and triangles come first, those of the skirts after them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class TerrainMeshesTests
{
    private static readonly WorldData World = MainSceneBuilder.GetWorld();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void ChunkVerticesAreSharedAndLieOnTheHeightsWithEveryFaceOutward(int level)
    {
        const int cx = 5;
        const int cz = 6;
        Mesh mesh = TerrainMeshes.BuildChunk(World, cx, cz, level);
        // Cells along one side at this level; a side has one sample more than cells.
        int n = TerrainMeshes.ChunkCells / TerrainMeshes.StepOf(level);
        int grid = (n + 1) * (n + 1);
        Vector3 origin = TerrainMeshes.ChunkOrigin(World, cx, cz);

        // One vertex per sample plus the skirts' bottoms, not three per triangle.
        Assert.Equal(grid + (4 * (n + 1)), mesh.VertexCount);
        // Two triangles for a ground cell, and two for each of the n pieces of skirt on four
        // sides. With n = 4 that is 32 + 32 = 64 triangles over 25 + 20 = 45 vertices.
        Assert.Equal((2 * n * n) + (8 * n), mesh.TriangleCount);
        Assert.Empty(mesh.Normals);
        for (int i = 0; i < grid; i++)
        {
            // Vertices are relative to the chunk's origin, while SampleHeight wants offsets from
            // the world's origin, hence the two shifts.
            Vector3 world = mesh.Vertices[i] + origin;
            Assert.Equal(World.Heights.SampleHeight(world.X - World.Origin.X, world.Z - World.Origin.Z), world.Y, 3);
        }

        Vector3 middle = origin + new Vector3(TerrainMeshes.ChunkCells * World.CellSize * 0.5f, 0f, TerrainMeshes.ChunkCells * World.CellSize * 0.5f);
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]];
            Vector3 b = mesh.Vertices[t[i + 1]];
            Vector3 c = mesh.Vertices[t[i + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The first 2 * n * n triangles are ground and must face up; the rest are skirts.
            if (i / 3 < 2 * n * n)
            {
                Assert.True(normal.Y > 0f, $"ground triangle {i / 3} faces down");
            }
            else
            {
                // Points from the chunk's middle to the triangle, flattened to the ground. A
                // skirt's normal must lean the same way, or it would be seen only from inside the
                // chunk.
                Vector3 centre = ((a + b + c) / 3f) + origin - middle;
                centre.Y = 0f;
                Assert.True(Vector3.Dot(normal, centre) > 0f, $"skirt triangle {i / 3} faces into the chunk");
            }
        }
    }

    [Fact]
    public void CoarserLevelsAreFurtherFromTheFullSurfaceAndTheFullOneIsExact()
    {
        Assert.Equal(0f, TerrainMeshes.LevelError(World, 3, 3, 0));
        float previous = 0f;
        for (int level = 1; level < TerrainMeshes.LevelCount; level++)
        {
            float error = TerrainMeshes.LevelError(World, 3, 3, level);
            // Equal errors are allowed between levels, so the check after the loop makes sure they
            // were not all zero.
            Assert.True(error >= previous, $"level {level}");
            previous = error;
        }

        Assert.True(previous > 0f);
    }

    [Fact]
    public void EveryCellHasTheColoursOfItsTwoTriangles()
    {
        FaceColorGrid grid = TerrainMeshes.BuildFaceColors(World);
        Assert.Equal(World.Cells, grid.Cells);
        Assert.Equal(World.Cells * World.Cells * 2 * 4, grid.Rgba.Length);
        // Four bytes a face with alpha last: this looks at every 97th face, 64 in all, and expects
        // them opaque.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal(255, grid.Rgba[(i * 4 * 97) + 3]));
        // Byte 1 of each four is green; one value above 60 shows the grid was really painted.
        Assert.Contains(grid.Rgba.Where((_, i) => i % 4 == 1), g => g > 60);
    }
}
