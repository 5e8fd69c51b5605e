/*
 * Pins down when a mesh may drop its arrays. ReleaseArrays goes through once IsDrawnOnly is set
 * and throws otherwise, and assigning new vertices ends the released state.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Tests.Rendering;

public sealed class MeshReleaseTests
{
    [Fact]
    public void ADrawnOnlyMeshLetsGoOfItsArraysAndKeepsWhatDrawingAsks()
    {
        Mesh mesh = MeshBuilder.Box(new Vector3(2f, 4f, 6f));
        mesh.IsDrawnOnly = true;
        // Taken before the release, so the asserts compare against values from live arrays; an
        // equal Version afterwards means letting go doesn't count as an edit.
        int version = mesh.Version;
        (int vertices, int triangles, Bounds bounds) = (mesh.VertexCount, mesh.TriangleCount, mesh.Bounds);

        mesh.ReleaseArrays();

        Assert.True(mesh.IsReleased);
        Assert.Equal(0, mesh.HeldBytes);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(bounds, mesh.Bounds);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void AMeshSomethingMayReadRefusesToLetGo()
    {
        Mesh mesh = MeshBuilder.Box(Vector3.One);
        long held = mesh.HeldBytes;

        // IsDrawnOnly was left unset, so the call has to throw before it drops anything.
        Assert.Throws<InvalidOperationException>(mesh.ReleaseArrays);
        Assert.False(mesh.IsReleased);
        Assert.Equal(held, mesh.HeldBytes);
    }

    [Fact]
    public void NewVerticesAfterARelease()
    {
        Mesh mesh = MeshBuilder.Box(Vector3.One);
        mesh.IsDrawnOnly = true;
        mesh.ReleaseArrays();

        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];

        Assert.False(mesh.IsReleased);
        Assert.Equal(3, mesh.VertexCount);
    }
}
