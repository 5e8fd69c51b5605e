/*
 * Checks the arithmetic that turns anchors, pivot, size and canvas scale into boxes, both in
 * canvas units and in screen pixels. A test sets the screen, builds a canvas and boxes, changes
 * something and reads Rect, WorldRect or AnchoredPosition straight away. No frame is stepped
 * anywhere here, so these reads have to reflect the latest values by themselves. Screen
 * coordinates start at the bottom left with y going up, and UiScene.Reset gives 800 x 600 unless a
 * test sets another size.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RectTransformTests()
    {
        UiScene.Reset();
    }

    public void Dispose() => host.Dispose();

    // Screen 1600 x 900 against a reference of 800 x 450: two pixels per canvas unit.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 700f, 400f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, 20f, 40f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, -100f, -50f, 100f, 50f, 1380f, 780f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -390f, -205f, 780f, 410f, 20f, 40f, 1560f, 820f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 30f, -100f, 60f, -350f, 0f, 700f, 60f, 100f, 510f, 1400f, 120f)]
    public void AnchorsPivotAndSizeGiveTheBoxInCanvasUnitsAndOnTheScreen(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float localX, float localY, float localW, float localH,
        float screenX, float screenY, float screenW, float screenH)
    {
        // Fifth row as an example: the anchors span the full width at half height, so the size is
        // 800 - 100 = 700 by 60. The pivot (0.5, 0) puts the local box at (-350, 0). It stands at
        // (400, 225 + 30) in canvas units, so the left bottom corner is (50, 255), or (100, 510)
        // in pixels.
        Screen.Width = 1600;
        Screen.Height = 900;
        Canvas canvas = UiScene.Canvas();
        CanvasScaler scaler = canvas.With<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(800f, 450f);
        RectTransform box = RectTransform.Create("box", canvas.Transform);
        box.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        box.Pivot = new Vector2(pivotX, pivotY);
        box.SizeDelta = new Vector2(deltaX, deltaY);
        box.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new Rect(localX, localY, localW, localH), box.Rect);
        AssertRect(new Rect(screenX, screenY, screenW, screenH), box.WorldRect);
        // Size is in canvas units, so it equals the reference resolution here and not the 1600 x
        // 900 pixels of the screen.
        Assert.Equal(new Vector2(800f, 450f), canvas.Size);
    }

    [Theory]
    [InlineData(1600, 900, 0f, 2f)]
    [InlineData(1600, 900, 1f, 2f)]
    [InlineData(1600, 450, 0f, 2f)]
    [InlineData(1600, 450, 1f, 1f)]
    [InlineData(1600, 450, 0.5f, 1.41421f)]
    [InlineData(400, 900, 1f, 2f)]
    public void ScalerMatchesWidthHeightOrABlendInLogSpace(int width, int height, float match, float expected)
    {
        // At 1600 x 450 the width ratio is 2 and the height ratio 1. Match 0 takes the first,
        // match 1 the second, and 0.5 gives 2 to the power 0.5, about 1.414, where a plain average
        // would give 1.5. At 1600 x 900 both ratios are 2, so match makes no difference.
        Screen.Width = width;
        Screen.Height = height;
        Canvas canvas = UiScene.Canvas();
        CanvasScaler scaler = canvas.With<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(800f, 450f);
        scaler.MatchWidthOrHeight = match;

        MathAssert.Near(expected, canvas.ScaleFactor, 1e-4f);
        MathAssert.Near(new Vector2(50f, 25f), scaler.ScreenToCanvas(new Vector2(50f * expected, 25f * expected)), 1e-3f);
        // A larger scale leaves fewer units: at 1600 x 450 with factor 2 the canvas measures 800 x
        // 225.
        MathAssert.Near(new Vector2(width, height) / expected, canvas.Size, 1e-2f);
    }

    [Fact]
    public void ConstantPixelSizeUsesTheScalersFactor()
    {
        Canvas canvas = UiScene.Canvas();
        CanvasScaler scaler = canvas.With<CanvasScaler>();
        // The scaler follows the screen size unless told otherwise, as the tests above rely on, so
        // this mode has to be set before ScaleFactor counts.
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1.5f;
        Image image = UiScene.Image("image", canvas, Vector2.Zero, new Vector2(100f, 100f));

        Assert.Equal(1.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(60f, 40f), canvas.ScreenToCanvasPoint(new Vector2(90f, 60f)));
        Assert.Equal(new Vector2(90f, 60f), canvas.CanvasToScreenPoint(new Vector2(60f, 40f)));
        // The centre stays at pixel (400, 300) and 100 units become 150 pixels, so the corner lies
        // 75 pixels away at (325, 225).
        AssertRect(new Rect(325f, 225f, 150f, 150f), image.RectTransform.WorldRect);
    }

    [Fact]
    public void MovingTheTransformIsAdoptedAsTheAnchoredPosition()
    {
        Canvas canvas = UiScene.Canvas();
        RectTransform panel = UiScene.Box("panel", canvas, Vector2.Zero, new Vector2(100f, 40f));

        // Writing the transform directly has to flow back into the anchored position: (300, 200)
        // less the canvas centre (400, 300) is (-100, -100). The z of 7 passes through unchanged.
        panel.Transform.Position = new Vector3(300f, 200f, 7f);

        MathAssert.Near(new Vector2(-100f, -100f), panel.AnchoredPosition);
        Assert.Equal(7f, panel.AnchoredPosition3D.Z);
        AssertRect(new Rect(250f, 180f, 100f, 40f), panel.WorldRect);
    }

    [Fact]
    public void PanelOverAWorldPointTakesItsScreenPositionAndKeepsTheDepth()
    {
        var eye = new GameObject("camera");
        Camera camera = eye.AddComponent<Camera>();
        eye.Transform.Position = Vector3.Zero;
        Canvas canvas = UiScene.Canvas();
        // Half the screen size as reference gives a scale of 2, so a mix-up of pixels and canvas
        // units would show in the results.
        canvas.With<CanvasScaler>().ReferenceResolution = new Vector2(400f, 300f);
        RectTransform panel = UiScene.Box("panel", canvas, new Vector2(50f, 50f), new Vector2(20f, 10f));

        // The point lies straight ahead of the camera and so lands at the screen centre. The call
        // both moves the panel and returns its new position, with the distance 10 as z.
        Vector3 placed = RectTransformUtility.PlaceOverWorldPoint(panel, camera, new Vector3(0f, 0f, 10f));

        MathAssert.Near(new Vector3(400f, 300f, 10f), placed);
        MathAssert.Near(new Vector3(400f, 300f, 10f), panel.Transform.Position);
        MathAssert.Near(Vector2.Zero, panel.AnchoredPosition);
        Assert.True(RectTransformUtility.IsCenterVisibleOnScreen(panel));
        // A centre exactly on the right edge, x = 800, counts as off the screen, although the left
        // half of the panel still shows.
        panel.Transform.Position = new Vector3(800f, 300f, 0f);
        Assert.False(RectTransformUtility.IsCenterVisibleOnScreen(panel));
    }

    [Fact]
    public void ChildrenFollowTheirAnchorsWhenTheParentOrTheScreenResizes()
    {
        Canvas canvas = UiScene.Canvas();
        RectTransform panel = UiScene.Box("panel", canvas, Vector2.Zero, new Vector2(200f, 100f));
        RectTransform corner = RectTransform.Create("corner", panel.Transform);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10f, 10f);
        RectTransform bar = RectTransform.Create("bar", canvas.Transform);
        bar.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 20f);

        // The panel covers x 300 to 500 and y 250 to 350; the corner's pivot (1, 1) pins it inside
        // the top right, so it starts at (490, 340).
        AssertRect(new Rect(490f, 340f, 10f, 10f), corner.WorldRect);
        panel.SizeDelta = new Vector2(300f, 100f);
        // The panel's new size and the new screen must both reach the children. The centre moves
        // to (500, 250) and the panel ends at (650, 300), which puts the corner at (640, 290). The
        // bar stretches to 1000 and keeps its height of 20.
        Screen.Width = 1000;
        Screen.Height = 500;

        AssertRect(new Rect(640f, 290f, 10f, 10f), corner.WorldRect);
        AssertRect(new Rect(0f, 480f, 1000f, 20f), bar.WorldRect);
    }

    [Fact]
    public void ReparentingWithTheWorldPositionKeptKeepsTheScreenBox()
    {
        Canvas canvas = UiScene.Canvas();
        RectTransform left = UiScene.Box("left", canvas, new Vector2(-200f, 0f), new Vector2(100f, 100f));
        RectTransform right = UiScene.Box("right", canvas, new Vector2(200f, 50f), new Vector2(100f, 100f));
        RectTransform mark = UiScene.Box("mark", left, new Vector2(10f, 10f), new Vector2(20f, 20f));
        Rect before = mark.WorldRect;

        // Passing true keeps the place on screen, so the anchored position has to change: mark's
        // centre (210, 310) less right's centre (600, 350) gives (-390, -40).
        mark.Transform.SetParent(right.Transform, true);

        AssertRect(before, mark.WorldRect);
        MathAssert.Near(new Vector2(-390f, -40f), mark.AnchoredPosition);
    }

    [Fact]
    public void LocalScaleScalesTheScreenBoxAboutThePivot()
    {
        Canvas canvas = UiScene.Canvas();
        RectTransform label = UiScene.Box("label", canvas, Vector2.Zero, new Vector2(100f, 20f));

        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // Scaling grows the box evenly about the centred pivot at (400, 300). Rect stays in the
        // label's own units and does not include the scale.
        AssertRect(new Rect(300f, 280f, 200f, 40f), label.WorldRect);
        AssertRect(new Rect(-50f, -10f, 100f, 20f), label.Rect);
    }

    [Fact]
    public void OffsetsMoveTheEdgesInsideStretchedAnchors()
    {
        Canvas canvas = UiScene.Canvas();
        RectTransform box = RectTransform.Create("box", canvas.Transform);
        box.FillParent();

        // OffsetMin pushes the lower left edges in; OffsetMax needs negative values to pull the
        // upper right ones in. That leaves 800 - 10 - 30 = 760 by 600 - 20 - 40 = 540, and setting
        // the second must not disturb the first.
        box.OffsetMin = new Vector2(10f, 20f);
        box.OffsetMax = new Vector2(-30f, -40f);

        AssertRect(new Rect(10f, 20f, 760f, 540f), box.WorldRect);
        MathAssert.Near(new Vector2(10f, 20f), box.OffsetMin);
        MathAssert.Near(new Vector2(-30f, -40f), box.OffsetMax);
    }

    /// <summary>
    /// Compares position and size number by number, as scaled boxes seldom match to the last bit. A
    /// NaN fails because its comparisons are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        bool isNear = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(isNear, $"expected {expected}, got {actual}");
    }
}
