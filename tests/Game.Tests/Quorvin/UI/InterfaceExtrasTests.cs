/*
 * Checks helpers for touch areas, scrolling and gizmo cubes on a headless host. xUnit builds a new
 * instance for each case, so the constructor sets the 800 by 600 screen and the root canvas before
 * the test body runs, and Dispose ends the host after it. The interface tests build on that canvas
 * through Box and ScrollView, while the gizmo tests read back what the static Gizmos class
 * recorded.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class InterfaceExtrasTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;

    public InterfaceExtrasTests()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        canvas = root.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnInputRectCatchesTouchesButDrawsNothing()
    {
        Image back = Box("back", new Vector2(300f, 300f)).GameObject.AddComponent<Image>();
        InputRect area = Box("area", new Vector2(100f, 100f)).GameObject.AddComponent<InputRect>();
        var list = new UiDrawList();

        list.Build();

        // Both boxes are centred on the screen, so the area spans x 350 to 450 and the image 250
        // to 550. The first point lies in both and goes to the area, which was added later; the
        // second lies in the image alone.
        Assert.Same(area, EventSystem.Raycast(new Vector2(400f, 300f)));
        Assert.Same(back, EventSystem.Raycast(new Vector2(520f, 300f)));
        Assert.Equal(1, list.Count);
        Assert.Same(back, list[0].Graphic);
    }

    /// <summary>
    /// A view 100 high over content 500 high leaves 400 to scroll. At -250 the offset is 250 less
    /// half the view, 200, and 1 - 200 / 400 gives 0.5. At -10 and -480 the result stops at the
    /// ends of the range, and 250 gives the same as -250.
    /// </summary>
    [Theory]
    [InlineData(-250f, 0.5f)]
    [InlineData(-50f, 1f)]
    [InlineData(-10f, 1f)]
    [InlineData(-150f, 0.75f)]
    [InlineData(-480f, 0f)]
    [InlineData(250f, 0.5f)]
    public void CenterPositionBringsAPlaceOfTheContentToTheMiddleOfTheView(float y, float expected)
    {
        (ScrollRect scroll, RectTransform content) = ScrollView(contentHeight: 500f);
        RectTransform entry = RectTransform.Create("entry", content.Transform);
        entry.AnchoredPosition = new Vector2(0f, y);
        scroll.HorizontalNormalizedPosition = 0.3f;
        // Read back rather than taken as 0.3, because the content is as wide as the view and has
        // no horizontal range.
        float horizontal = scroll.HorizontalNormalizedPosition;

        scroll.CenterPosition(entry);

        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(horizontal, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void CenterPositionLeavesAnAxisWhoseContentIsNoLargerThanItsAnchors()
    {
        (ScrollRect scroll, _) = ScrollView(contentHeight: 0f);
        scroll.VerticalNormalizedPosition = 0.4f;
        float before = scroll.VerticalNormalizedPosition;

        scroll.CenterPosition(new Vector2(0f, -250f));

        Assert.Equal(before, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void DrawCubeDrawsTheUnitCubeThroughTheGivenPoseAndRestoresTheTransform()
    {
        Matrix4x4 outer = Matrix4x4.CreateTranslation(10f, 0f, 0f);
        Gizmos.IsRecording = true;
        Gizmos.Matrix = outer;
        Quaternion quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        GizmosUtils.DrawCube(true, new Vector3(1f, 2f, 3f), quarterTurn, new Vector3(2f, 2f, 2f), Color.Red);
        GizmosUtils.DrawCube(false, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.Green);

        Assert.Equal(outer, Gizmos.Matrix);
        // Only the matrix is put back after a draw; the colour stays at that of the last cube.
        Assert.Equal(Color.Green, Gizmos.Color);
        Assert.Equal(2, Gizmos.Cubes.Count);
        GizmoCube wire = Gizmos.Cubes[0];
        Assert.True(wire.IsWire);
        Assert.Equal(Color.Red, wire.Color);
        AssertNear(new Vector3(11f, 2f, 3f), Vector3.Transform(Vector3.Zero, wire.Transform));
        // Size 2 scales the local half unit to 1, and the quarter turn about Y sends +X to -Z, so
        // z drops from 3 to 2.
        AssertNear(new Vector3(11f, 2f, 2f), Vector3.Transform(new Vector3(0.5f, 0f, 0f), wire.Transform));
        Assert.False(Gizmos.Cubes[1].IsWire);
        AssertNear(new Vector3(10f, 0f, 0f), Vector3.Transform(Vector3.Zero, Gizmos.Cubes[1].Transform));
    }

    [Fact]
    public void DrawCubeRecordsNothingUntilADrawerAsks()
    {
        GizmosUtils.DrawCube(true, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.Red);

        Assert.Empty(Gizmos.Cubes);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private RectTransform Box(string name, Vector2 size)
    {
        RectTransform box = RectTransform.Create(name, canvas.Transform);
        box.SizeDelta = size;
        return box;
    }

    private (ScrollRect Scroll, RectTransform Content) ScrollView(float contentHeight)
    {
        RectTransform view = Box("view", new Vector2(200f, 100f));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.HasInertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        RectTransform content = RectTransform.Create("content", view.Transform);
        // Stretched along the view's top edge, the content takes its width from the view, and
        // SizeDelta.Y alone is its height.
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        scroll.Content = content;
        return (scroll, content);
    }
}
