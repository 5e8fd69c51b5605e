/*
 * Checks the scrolling of a material's texture and the meshes built for flat and thick sectors.
 * The scrolling tests put a renderer and a scroller on one object, step time forward and read the
 * offset from the renderer's material. The mesh tests need no frames: they compare vertices within
 * a small tolerance and triangle indices exactly, so a change in vertex order or winding fails
 * them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class RenderingHelpersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, 0.02f, 50, 1f)]
    [InlineData(true, 0.04f, 25, 1f)]
    [InlineData(false, 0.02f, 50, 1f)]
    [InlineData(false, 0.04f, 25, 1f)]
    [InlineData(false, 0.02f, 50, 0.5f)]
    [InlineData(true, 0.02f, 50, 0f)]
    public void TheDefaultScrollMovesFivePercentPerSecondOfGameTime(bool useFixedStep, float frameTime, int frames, float timeScale)
    {
        var shared = new Material("water", Color.White);
        MeshRenderer renderer = Scrolled(shared, useFixedStep);
        Time.TimeScale = timeScale;

        // Frames times frame time is 1 s in each case, such as 50 × 0.02 or 25 × 0.04, so the
        // offset is 0.05 times the time scale: 0.025 at half speed and 0 when paused.
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(frameTime);
        }

        Vector2 offset = renderer.Material!.MainTextureOffset;
        Assert.Equal(0.05f * timeScale, offset.X, 0.0001f);
        Assert.Equal(0.05f * timeScale, offset.Y, 0.0001f);
        // The shared material stays untouched, because the scroller moves the renderer's own
        // material. Otherwise other users of the same material would scroll too.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void AReplacedMaterialIsScrolledFromThenOn()
    {
        MeshRenderer renderer = Scrolled(new Material("water", Color.White), useFixedStep: false);
        host.Step();
        Material first = renderer.Material!;
        var second = new Material("lava", Color.Red);

        renderer.Material = second;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
        }

        // One step moves 0.05 × 0.02 s = 0.001. The first material keeps that after being
        // replaced, while the second gathers ten steps, 0.01, starting from zero.
        Assert.Equal(0.001f, first.MainTextureOffset.X, 0.00001f);
        Assert.Equal(0.01f, second.MainTextureOffset.Y, 0.00001f);
    }

    [Fact]
    public void AQuarterSectorFansFromTheCentreTowardPlusZ()
    {
        Mesh mesh = MeshUtils.CreateSector(90f, 1f, 3);

        // Three arc points over 90° stand at -45°, 0° and 45°, and the sine and cosine of 45° are
        // both √0.5.
        float h = MathF.Sqrt(0.5f);
        AssertVertices(new[] { Vector3.Zero, new Vector3(-h, 0f, h), new Vector3(0f, 0f, 1f), new Vector3(h, 0f, h) }, mesh.Vertices);
        // The index array holds three entries per vertex, here 12. Two triangles fill six of them,
        // and the zeros left over form triangles without area, which draw nothing.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 0, 0, 0, 0, 0 }, mesh.Triangles);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void FewerThanThreeArcPointsGiveOneTriangleOverTheWholeAngle(int arcPoints)
    {
        Mesh mesh = MeshUtils.CreateSector(120f, 2f, arcPoints);

        // The two arc points stand at -60° and 60° on radius 2, so z is 2 × cos 60° = 1 and x is
        // about 1.73 to either side.
        float s = MathF.Sin(60f * Mathf.Deg2Rad) * 2f;
        AssertVertices(new[] { Vector3.Zero, new Vector3(-s, 0f, 1f), new Vector3(s, 0f, 1f) }, mesh.Vertices);
        Assert.Equal(new[] { 0, 1, 2, 0, 0, 0, 0, 0, 0 }, mesh.Triangles);
    }

    [Fact]
    public void AThickSectorGrowsItsThicknessWithTheRadius()
    {
        Mesh mesh = MeshUtils.CreateSectorVolume(90f, 1f, 2f, 3, 0.5f);

        Assert.Equal(12, mesh.VertexCount);
        // Each end cap takes 6 indices and each of the two segments between the three arc points
        // takes 18: 6 + 2 × 18 + 6 = 48.
        Assert.Equal(48, mesh.Triangles.Length);
        Vector3[] v = mesh.Vertices;
        // Each arc point owns four vertices in this order: inner bottom, inner top, outer bottom,
        // outer top. The height is 0.5 in total at radius 1 and 1 at radius 2.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-0.25f, v[4 * i].Y, 0.0001f);
            Assert.Equal(0.25f, v[(4 * i) + 1].Y, 0.0001f);
            Assert.Equal(-0.5f, v[(4 * i) + 2].Y, 0.0001f);
            Assert.Equal(0.5f, v[(4 * i) + 3].Y, 0.0001f);
            Assert.Equal(1f, new Vector2(v[4 * i].X, v[4 * i].Z).Length(), 0.0001f);
            Assert.Equal(2f, new Vector2(v[(4 * i) + 3].X, v[(4 * i) + 3].Z).Length(), 0.0001f);
        }

        Assert.Equal(new[] { 1, 0, 2, 1, 2, 3 }, mesh.Triangles[..6]);
        Assert.Equal(new[] { 1, 3, 7, 1, 7, 5, 5, 4, 0, 5, 0, 1, 3, 2, 6, 3, 6, 7 }, mesh.Triangles[6..24]);
        Assert.Equal(new[] { 11, 10, 8, 11, 8, 9 }, mesh.Triangles[^6..]);
        Assert.All(mesh.Triangles, index => Assert.InRange(index, 0, 11));
    }

    [Fact]
    public void ThicknessCanBeGivenAsAnAngleAndNoThicknessGivesTheFlatOuterSector()
    {
        // tan(45°) × 2 × the outer radius 2: the outer arc is 4 above and below, the inner one 2.
        Mesh thick = MeshUtils.CreateSectorVolumeByAngle(90f, 1f, 2f, 3, 90f);
        Mesh flat = MeshUtils.CreateSectorVolumeByAngle(90f, 1f, 2f, 3);

        // Vertex 3 is the outer top and vertex 0 the inner bottom of the first arc point.
        Assert.Equal(4f, thick.Vertices[3].Y, 0.0001f);
        Assert.Equal(-2f, thick.Vertices[0].Y, 0.0001f);
        Mesh sector = MeshUtils.CreateSector(90f, 2f, 3);
        AssertVertices(sector.Vertices, flat.Vertices);
        Assert.Equal(sector.Triangles, flat.Triangles);
        AssertVertices(sector.Vertices, MeshUtils.CreateSectorVolume(90f, 1f, 2f, 3).Vertices);
    }

    private static MeshRenderer Scrolled(Material material, bool useFixedStep)
    {
        var water = new GameObject("water");
        MeshRenderer renderer = water.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // The flag is set before the first step, so no frame runs in the wrong mode.
        water.AddComponent<TextureScroll>().useFixedStep = useFixedStep;
        return renderer;
    }

    private static void AssertVertices(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // The limit applies to the squared distance, so vertices may differ by up to 0.0001.
            Assert.True(Vector3.DistanceSquared(expected[i], actual[i]) < 1e-8f, $"vertex {i}: {actual[i]} instead of {expected[i]}");
        }
    }
}
