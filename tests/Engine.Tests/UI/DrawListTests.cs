/*
 * Checks what UiDrawList.Build collects from the UI tree: the order of items, their colours, their
 * clipping and their scale. The constructor resets the shared scene helper and then makes the main
 * canvas, which the tests fill with boxes and images before building the list. Build starts over
 * on each call, so a test can change the scene and build the same list again. The expected
 * rectangles are in screen pixels, with the canvas centre at (400, 300).
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Engine.Tests.UI.RectTransformTests;

namespace Howlwood.Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;
    private readonly UiDrawList list = new();

    public DrawListTests()
    {
        UiScene.Reset();
        canvas = UiScene.Canvas();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void CanvasesDrawBySortingOrderAndTreesByHierarchy()
    {
        Canvas top = UiScene.Canvas("top", sortingOrder: 2);
        // Puts the canvas first among the roots, so that popup can come last only because of its
        // sorting order.
        top.Transform.SetAsFirstSibling();
        UiScene.Image("popup", top, Vector2.Zero, new Vector2(10f, 10f));
        Image panel = UiScene.Image("panel", canvas, Vector2.Zero, new Vector2(100f, 100f));
        UiScene.Image("icon", panel, Vector2.Zero, new Vector2(10f, 10f));
        UiScene.Image("label", panel, Vector2.Zero, new Vector2(10f, 10f));
        UiScene.Image("after", canvas, Vector2.Zero, new Vector2(10f, 10f));
        Image hidden = UiScene.Image("hidden", canvas, Vector2.Zero, new Vector2(10f, 10f));
        hidden.GameObject.SetActive(false);
        Image off = UiScene.Image("off", canvas, Vector2.Zero, new Vector2(10f, 10f));
        off.Enabled = false;

        list.Build();

        // A parent comes before its children and siblings keep their order. The inactive object
        // and the disabled image leave no item.
        Assert.Equal(new[] { "panel", "icon", "label", "after", "popup" }, Names());
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeAndTintsApply()
    {
        CanvasGroup outer = UiScene.Box("outer", canvas, Vector2.Zero, new Vector2(100f, 100f)).With<CanvasGroup>();
        outer.Alpha = 0.5f;
        CanvasGroup inner = UiScene.Box("inner", outer, Vector2.Zero, new Vector2(100f, 100f)).With<CanvasGroup>();
        inner.Alpha = 0.4f;
        Image image = UiScene.Image("image", inner, Vector2.Zero, new Vector2(10f, 10f));
        image.Color = new Color(1f, 0.5f, 0f, 0.5f);
        image.TintColor = new Color(0.5f, 1f, 1f, 1f);
        Image fresh = UiScene.Image("fresh", inner, Vector2.Zero, new Vector2(10f, 10f));
        fresh.With<CanvasGroup>().IsIgnoringParentGroups = true;

        list.Build();

        // Colour and tint multiply to (0.5, 0.5, 0, 0.5), and the groups bring alpha down to 0.5 *
        // 0.5 * 0.4 = 0.1. Comparing hex text hides tiny float errors.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.1f).ToHex(), list[0].Color.ToHex());
        // AlphaOf covers the groups alone, 0.5 * 0.4, without the image's own alpha.
        Assert.Equal(0.2f, CanvasGroup.AlphaOf(image.GameObject), 5);
        Assert.Equal(1f, list[1].Color.a);

        // A disabled group drops out of the product, leaving 0.5 from outer times 0.5 from the
        // image.
        inner.Enabled = false;
        list.Build();
        Assert.Equal(0.25f, list[0].Color.a, 5);

        // At zero alpha the image gets no item at all, while fresh ignores its parent groups and
        // stays.
        outer.Alpha = 0f;
        list.Build();
        Assert.Equal(new[] { "fresh" }, Names());
    }

    [Fact]
    public void MasksClipTheirChildrenAndCanHideTheirOwnGraphic()
    {
        Image window = UiScene.Image("window", canvas, Vector2.Zero, new Vector2(100f, 100f));
        Mask mask = window.With<Mask>();
        UiScene.Image("inside", window, new Vector2(40f, 0f), new Vector2(40f, 40f));
        // Spans x 580 to 620, wholly beyond the window's 350 to 450, so it is left out of the
        // list. The free image sits in the same place but is no child of the mask, and remains.
        UiScene.Image("outside", window, new Vector2(200f, 0f), new Vector2(40f, 40f));
        UiScene.Image("free", canvas, new Vector2(200f, 0f), new Vector2(40f, 40f));

        list.Build();

        Assert.Equal(new[] { "window", "inside", "free" }, Names());
        Assert.False(list[0].IsClipped);
        Assert.True(list[1].IsClipped);
        AssertRect(new Rect(350f, 250f, 100f, 100f), list[1].ClipRect);
        // The rectangle is not cut to the clip: it reaches x 460, past the window's edge at 450.
        AssertRect(new Rect(420f, 280f, 40f, 40f), list[1].ScreenRect);
        Assert.False(list[2].IsClipped);

        // Hides only the window's own picture. The outside image stays missing, so clipping goes
        // on.
        mask.IsMaskGraphicShown = false;
        list.Build();
        Assert.Equal(new[] { "inside", "free" }, Names());
    }

    [Fact]
    public void ItemsCarryTheScaleFromCanvasUnitsToPixels()
    {
        canvas.With<CanvasScaler>().ReferenceResolution = new Vector2(400f, 300f);
        Image image = UiScene.Image("image", canvas, Vector2.Zero, new Vector2(10f, 10f));
        image.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        list.Build();

        // The scaler gives 800 / 400 = 2 and the image's own scale 1.5, so 3 in total. Ten units
        // become 30 pixels around the centre, starting at 385.
        Assert.Equal(new Vector2(3f, 3f), list[0].Scale);
        AssertRect(new Rect(385f, 285f, 30f, 30f), list[0].ScreenRect);
    }

    private string[] Names() => Enumerable.Range(0, list.Count).Select(i => list[i].Graphic.Name).ToArray();
}
