/*
 * Checks which graphic EventSystem.Raycast finds under a screen point. The constructor resets the
 * scene and places two images around the canvas centre at (400, 300): back covers x 300 to 500 and
 * y 200 to 400, front covers x 350 to 450 and y 250 to 350. The tests add to or change this pair
 * and then probe points chosen to lie inside one shape and outside another.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

public class HitTestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;
    private readonly Image back;
    /// <summary>
    /// Made after back under the same canvas, so it is the later sibling and wins where the two
    /// overlap.
    /// </summary>
    private readonly Image front;

    public HitTestTests()
    {
        UiScene.Reset();
        canvas = UiScene.Canvas();
        back = UiScene.Image("back", canvas, Vector2.Zero, new Vector2(200f, 200f));
        front = UiScene.Image("front", canvas, Vector2.Zero, new Vector2(100f, 100f));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop()
    {
        Image child = UiScene.Image("child", back, new Vector2(60f, 0f), new Vector2(40f, 40f));

        Assert.Same(front, EventSystem.Raycast(new Vector2(400f, 300f)));
        // This point lies right of front's edge at 450 but inside the child, which covers x 440 to
        // 480 and beats its own parent.
        Assert.Same(child, EventSystem.Raycast(new Vector2(460f, 300f)));
        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 220f)));
        Assert.Null(EventSystem.Raycast(new Vector2(100f, 100f)));

        front.Transform.SetAsFirstSibling();
        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 300f)));
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsHitFirst()
    {
        Canvas overlay = UiScene.Canvas("overlay", sortingOrder: 5);
        Image popup = UiScene.Image("popup", overlay, Vector2.Zero, new Vector2(20f, 20f));
        // Rules out the order among roots as the reason for the hit: only the sorting order puts
        // popup on top, and -1 then puts it below front.
        overlay.Transform.SetAsFirstSibling();

        Assert.Same(popup, EventSystem.Raycast(new Vector2(400f, 300f)));
        overlay.SortingOrder = -1;
        Assert.Same(front, EventSystem.Raycast(new Vector2(400f, 300f)));
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsTouchesThroughUnlessAChildGroupIgnoresIt()
    {
        CanvasGroup group = front.With<CanvasGroup>();
        group.IsBlockingRaycasts = false;
        Image badge = UiScene.Image("badge", front, new Vector2(30f, 30f), new Vector2(20f, 20f));

        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 300f)));
        // The badge covers 420 to 440 on both axes. The group on its parent lets this touch
        // through as well, until the badge has a group of its own that ignores parents.
        Assert.Same(back, EventSystem.Raycast(new Vector2(430f, 330f)));

        CanvasGroup own = badge.With<CanvasGroup>();
        own.IsIgnoringParentGroups = true;
        Assert.Same(badge, EventSystem.Raycast(new Vector2(430f, 330f)));

        // A disabled group has no effect, so front catches touches again.
        group.Enabled = false;
        Assert.Same(front, EventSystem.Raycast(new Vector2(400f, 300f)));
    }

    [Fact]
    public void InactiveDisabledAndNonTargetGraphicsAreSkippedButInvisibleOnesStillCatch()
    {
        front.GameObject.SetActive(false);
        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 300f)));

        // Undoes the previous change before the next, so that each check has a single cause.
        front.GameObject.SetActive(true);
        front.Enabled = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 300f)));

        front.Enabled = true;
        front.IsRaycastTarget = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(400f, 300f)));

        front.IsRaycastTarget = true;
        // Full transparency does not stop hits, unlike the switches tried above.
        front.Color = Color.Clear;
        Assert.Same(front, EventSystem.Raycast(new Vector2(400f, 300f)));
    }

    [Fact]
    public void AMaskHidesTheOutsideOfItsChildrenFromTouches()
    {
        back.With<Mask>();
        // Spans x 100 to 700, far beyond its masked parent. At 480 it is still inside back and
        // clear of front, while at 600 only the mask prevents a hit.
        Image wide = UiScene.Image("wide", back, Vector2.Zero, new Vector2(600f, 20f));

        Assert.Same(wide, EventSystem.Raycast(new Vector2(480f, 300f)));
        Assert.Null(EventSystem.Raycast(new Vector2(600f, 300f)));

        var hits = new List<Graphic>();
        EventSystem.RaycastAll(new Vector2(400f, 300f), hits);
        // The list runs from topmost to bottom: front as the later sibling, then the child, then
        // its parent.
        Assert.Equal(new Graphic[] { front, wide, back }, hits);
    }

    [Fact]
    public void TurnedAndScaledBoxesAreHitInTheirOwnShape()
    {
        RectTransform bar = UiScene.Image("bar", canvas, new Vector2(-200f, 0f), new Vector2(100f, 10f)).RectTransform;
        // Turned by a quarter, the bar covers x 195 to 205 and y 250 to 350. The point (240, 300)
        // would be a hit only in the unturned box.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Assert.NotNull(EventSystem.Raycast(new Vector2(200f, 340f)));
        Assert.Null(EventSystem.Raycast(new Vector2(240f, 300f)));

        // The local y axis now points along screen x, so stretching it tenfold widens the bar to x
        // 150 to 250 and takes in the missed point.
        bar.Transform.LocalScale = new Vector3(1f, 10f, 1f);
        Assert.Same(bar.GameObject, EventSystem.Raycast(new Vector2(240f, 300f))!.GameObject);
    }
}
