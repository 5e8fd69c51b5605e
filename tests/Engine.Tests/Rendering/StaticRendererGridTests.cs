/*
 * Checks how MeshRenderer files itself: static renderers into the cells of MeshRenderer.Statics,
 * the others into MeshRenderer.Moving. The lists are static, so each test builds its scene inside
 * a HeadlessHost that Dispose takes down again. Renderer makes the objects, CellOf finds the cell
 * of one, and Holds compares bounds.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Tests.Rendering;

public class StaticRendererGridTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Mesh small = Box("small", 1f);
    private readonly Mesh big = Box("big", 10f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void StaticRenderersAreFiledInCellsThatHoldThemAndMovingOnesAreNot()
    {
        MeshRenderer still = Renderer(new Vector3(10f, 0f, 10f), small, isStatic: true);
        MeshRenderer free = Renderer(new Vector3(10f, 0f, 10f), small, isStatic: false);
        // Lies 490 units along x from the other two, far enough that it must land in another cell.
        MeshRenderer other = Renderer(new Vector3(500f, 0f, 10f), small, isStatic: true);

        Assert.Contains(free, MeshRenderer.Moving);
        Assert.DoesNotContain(still, MeshRenderer.Moving);
        StaticRendererCell cell = CellOf(still);
        Assert.DoesNotContain(other, cell.Members);
        Assert.True(Holds(cell.Bounds, still.WorldBounds));
        // All counts static and moving renderers alike: two static plus one moving.
        Assert.Equal(3, MeshRenderer.All.Count);
    }

    [Fact]
    public void ABiggerMeshGrowsItsCellAndDisablingOrUnmarkingTakesTheRendererOut()
    {
        MeshRenderer a = Renderer(new Vector3(10f, 0f, 10f), small, isStatic: true);
        MeshRenderer b = Renderer(new Vector3(12f, 0f, 10f), small, isStatic: true);
        StaticRendererCell cell = CellOf(a);

        // The cell was fetched before the swap, so that same cell object has to grow when the mesh
        // goes from 1 to 10 units wide.
        a.Mesh = big;
        Assert.True(Holds(cell.Bounds, a.WorldBounds));

        a.Enabled = false;
        Assert.DoesNotContain(a, cell.Members);
        Assert.Contains(b, cell.Members);
        a.Enabled = true;
        Assert.Contains(a, cell.Members);

        b.IsStatic = false;
        Assert.DoesNotContain(b, cell.Members);
        Assert.Contains(b, MeshRenderer.Moving);
        Assert.Contains(a, cell.Members);
    }

    [Fact]
    public void WorldBoundsFollowAMoveAndANewMesh()
    {
        MeshRenderer renderer = Renderer(Vector3.Zero, small, isStatic: false);
        Assert.Equal(Vector3.Zero, renderer.WorldBounds.Center);

        renderer.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), renderer.WorldBounds.Center);

        renderer.Mesh = big;
        Assert.Equal(new Vector3(10f), renderer.WorldBounds.Size);

        // Changes the mesh the renderer already has, without touching the renderer: corners at -1
        // and 1 must bring the size from 10 down to 2.
        big.Vertices = new[] { new Vector3(-1f), new Vector3(1f) };
        Assert.Equal(new Vector3(2f), renderer.WorldBounds.Size);
    }

    /// <summary>
    /// Assert.Single also fails when two cells hold the renderer, so this proves it is filed
    /// exactly once.
    /// </summary>
    private static StaticRendererCell CellOf(MeshRenderer renderer)
        => Assert.Single(MeshRenderer.Statics.Cells, c => c.Members.Contains(renderer));

    /// <summary>
    /// The smaller of the two minimums equals the outer one just when the inner box doesn't reach
    /// below it, and likewise for the maximums; touching faces count as held.
    /// </summary>
    private static bool Holds(Bounds outer, Bounds inner)
        => Vector3.Min(outer.Min, inner.Min) == outer.Min && Vector3.Max(outer.Max, inner.Max) == outer.Max;

    private static Mesh Box(string name, float size)
    {
        // Two opposite corners are enough for the bounds: size 10 gives -5 to 5.
        float h = size * 0.5f;
        return new Mesh(name) { Vertices = new[] { new Vector3(-h), new Vector3(h) } };
    }

    private static MeshRenderer Renderer(Vector3 position, Mesh mesh, bool isStatic)
    {
        var go = new GameObject("Thing");
        go.Transform.Position = position;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.IsStatic = isStatic;
        renderer.Mesh = mesh;
        return renderer;
    }
}
