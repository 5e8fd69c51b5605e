/*
 * Runs buttons, sliders, toggles, scrollbars and scroll views on an 800 x 600 canvas and checks
 * their values, events, colours and the boxes they move. The Make helpers assemble a widget from
 * images and rect transforms; tests then feed pointer frames or set properties and read the
 * result. Widgets are centred on the screen at (400, 300) unless given an offset, so the pointer
 * coordinates can be worked out from their sizes. Input takes effect only when a frame is stepped,
 * whereas the tests read property changes back at once, apart from a button's tint.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Four clearly different colours, so that the image's tint alone tells which state the button
    /// is in.
    /// </summary>
    private static readonly Color Normal = new(1f, 1f, 1f, 1f);
    private static readonly Color Highlighted = new(0.9f, 0.9f, 0.9f, 1f);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    private readonly Canvas canvas;

    public WidgetTests()
    {
        UiScene.Reset();
        canvas = UiScene.Canvas();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ButtonTintsItsGraphicByStateAndClicksOnce()
    {
        (Button button, Image image) = MakeButton(fade: 0f);
        int clicks = 0;
        button.OnClick += () => clicks++;
        // The tint is checked after a frame has run, here and again after IsInteractable changes.
        // With a fade of 0 it has then reached its target in full.
        host.Step();
        Assert.Equal(Normal, image.TintColor);

        host.Frame(UiScene.Down(400f, 300f));
        Assert.Equal(Pressed, image.TintColor);
        host.Frame(UiScene.Up(400f, 300f));
        Assert.Equal(1, clicks);
        // Mouse hover is off in this test, so after the lift the button returns to Normal and not
        // to Highlighted.
        Assert.Equal(Normal, image.TintColor);

        button.IsInteractable = false;
        host.Step();
        Assert.Equal(Disabled, image.TintColor);
        host.Tap(400f, 300f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void MouseHoverHighlightsAndTheFadeRunsOnRealTime()
    {
        // This switch is static and outlives the test, hence the finally block that turns it off
        // even when an assertion fails.
        EventSystem.IsMouseHoverEnabled = true;
        try
        {
            (Button _, Image image) = MakeButton(fade: 0.1f);
            // With game time stopped, the fade can move forward only if it runs on unscaled time.
            Time.TimeScale = 0f;
            host.Mouse(new Vector2(400f, 300f), 0f);
            host.Step();
            // The step before already used one frame length, so this one brings the total to 0.05
            // seconds, half of the 0.1 second fade. Halfway from 1 to 0.9 is 0.95.
            Runtime.Step(0.05f - UiScene.Dt);

            MathAssert.Near(0.95f, image.TintColor.r, 0.01f);
            Runtime.Step(0.1f);
            Assert.Equal(Highlighted, image.TintColor);
        }
        finally
        {
            EventSystem.IsMouseHoverEnabled = false;
        }
    }

    [Fact]
    public void AGroupThatIsNotInteractableDimsAndSilencesItsButtons()
    {
        (Button button, Image image) = MakeButton(fade: 0f);
        int clicks = 0;
        button.OnClick += () => clicks++;
        // The group sits on the canvas, the button's parent, and the button's own IsInteractable
        // is left alone; CanInteract has to take both into account.
        CanvasGroup group = canvas.With<CanvasGroup>();
        group.IsInteractable = false;

        host.Tap(400f, 300f);
        Assert.Equal(0, clicks);
        Assert.Equal(Disabled, image.TintColor);
        Assert.False(button.CanInteract);

        // A disabled group no longer counts, so the same button clicks again.
        group.Enabled = false;
        host.Tap(400f, 300f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragThatScrollsAwayFromAButtonDoesNotClickIt()
    {
        RectTransform view = UiScene.Image("view", canvas, Vector2.Zero, new Vector2(200f, 200f)).RectTransform;
        ScrollRect scroll = view.With<ScrollRect>();
        RectTransform content = UiScene.Box("content", view, Vector2.Zero, new Vector2(200f, 600f));
        scroll.Content = content;
        Image face = UiScene.Image("button", content, Vector2.Zero, new Vector2(100f, 40f));
        Button button = face.With<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        host.Frame(UiScene.Down(400f, 300f));
        // The move is taken as a drag by the scroll view, which carries the content up 30 and
        // withdraws the button's press. The button moves along and still lies under the pointer at
        // the lift, so only that withdrawal prevents the click.
        host.Frame(UiScene.Move(400f, 330f));
        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
        Assert.False(button.IsPointerDown);
        host.Frame(UiScene.Up(400f, 330f));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndRoundsToWholeNumbers()
    {
        (Slider slider, RectTransform fill, RectTransform handle) = MakeSlider();
        var values = new List<float>();
        // Subscribed before the range is set, so the list also shows that these settings raise no
        // event while the value stays 0.
        slider.ValueChanged += values.Add;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.IsWholeNumbers = true;

        // Track: x 300..500 on screen.
        host.Frame(UiScene.Down(340f, 300f));
        // With x 300 to 500 mapped to 0 to 10, the press at 340 gives 2, 356 gives 2.8 and rounds
        // to 3, and 466 gives 8.3 and rounds to 8. Past the end the value stops at 10, and lifting
        // there raises no further change.
        host.Frame(UiScene.Move(356f, 300f));
        host.Frame(UiScene.Move(466f, 300f));
        host.Frame(UiScene.Move(900f, 300f));
        host.Frame(UiScene.Up(900f, 300f));

        Assert.Equal(new[] { 2f, 3f, 8f, 10f }, values);
        Assert.Equal(1f, slider.NormalizedValue);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(500f, handle.WorldRect.Center.X, 3);
    }

    [Fact]
    public void GrabbingTheHandleKeepsItsOffset()
    {
        (Slider slider, RectTransform _, RectTransform handle) = MakeSlider();
        slider.Value = 0.5f;
        Assert.Equal(400f, handle.WorldRect.Center.X, 3);

        // The handle covers 390 to 410, so this press lands on it, 5 right of its centre. The
        // value stays at 0.5 instead of jumping to 0.525, and the move to 425 puts the centre at
        // 420, which is 0.6.
        host.Frame(UiScene.Down(405f, 300f));
        Assert.Equal(0.5f, slider.Value);
        host.Frame(UiScene.Move(425f, 300f));
        Assert.Equal(0.6f, slider.Value, 4);
    }

    [Fact]
    public void SliderValueIsClampedAndSilentSetsRaiseNothing()
    {
        (Slider slider, RectTransform fill, RectTransform _) = MakeSlider();
        int changes = 0;
        slider.ValueChanged += _ => changes++;
        // The maximum goes first so that the range is not upside down in between, as the slider
        // starts with 0 to 1. Raising the minimum to 2 then lifts the value from 0 to 2, which is
        // the first of the two changes counted below.
        slider.MaxValue = 4f;
        slider.MinValue = 2f;

        slider.Value = 7f;
        Assert.Equal(4f, slider.Value);
        slider.SetValueWithoutNotify(3f);
        // The silent set still updates the slider and its fill: 3 is halfway between 2 and 4.
        Assert.Equal(0.5f, slider.NormalizedValue);
        Assert.Equal(0.5f, fill.AnchorMax.X);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        ToggleGroup group = canvas.With<ToggleGroup>();
        Toggle first = MakeToggle("first", -100f, group);
        Toggle second = MakeToggle("second", 100f, group);
        var log = new List<string>();
        first.ValueChanged += v => log.Add("first " + v);
        second.ValueChanged += v => log.Add("second " + v);
        first.IsOn = true;

        // The first tap turns second on and first off, and first reports its change before second
        // does. The next tap hits a toggle that is already on; the group refuses to switch it off,
        // so nothing is logged.
        host.Tap(500f, 300f);
        host.Tap(500f, 300f);

        Assert.True(second.IsOn);
        Assert.False(first.IsOn);
        Assert.False(first.Mark!.Enabled);
        Assert.True(second.Mark!.Enabled);
        Assert.Equal(new[] { "first True", "first False", "second True" }, log);

        // With this allowed, the same tap leaves no toggle on, and ActiveToggle is null.
        group.IsSwitchOffAllowed = true;
        host.Tap(500f, 300f);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void ScrollbarDragMovesTheValueByTheHandlesTravel()
    {
        RectTransform track = UiScene.Image("track", canvas, Vector2.Zero, new Vector2(20f, 200f)).RectTransform;
        Scrollbar bar = track.With<Scrollbar>();
        RectTransform handle = UiScene.Image("handle", track, Vector2.Zero, Vector2.Zero).RectTransform;
        // With no size of its own, the handle gets its extent from the anchors that the scrollbar
        // sets.
        handle.SizeDelta = Vector2.Zero;
        bar.Direction = SlideDirection.BottomToTop;
        bar.HandleRect = handle;
        bar.Size = 0.5f;

        // Handle covers y 200..300 at value 0; 100 units of travel.
        Assert.Equal(250f, handle.WorldRect.Center.Y, 3);
        host.Frame(UiScene.Down(400f, 250f));
        // 50 pixels of the 100 the handle can travel make 0.5. Dividing by the whole track of 200
        // would give only 0.25.
        host.Frame(UiScene.Move(400f, 300f));
        Assert.Equal(0.5f, bar.Value, 4);
        host.Frame(UiScene.Up(400f, 300f));

        bar.Value -= 0.05f;
        Assert.Equal(0.45f, bar.Value, 4);
    }

    [Fact]
    public void ScrollViewNormalisedPositionMovesTheContentAndFollowsDragsAndTheWheel()
    {
        RectTransform view = UiScene.Image("view", canvas, Vector2.Zero, new Vector2(200f, 100f)).RectTransform;
        view.With<Mask>();
        ScrollRect scroll = view.With<ScrollRect>();
        scroll.IsHorizontal = false;
        scroll.HasInertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        RectTransform content = RectTransform.Create("content", view.Transform);
        // The content hangs from the view's top edge and is 500 high in a view of 100, so it can
        // travel 400. Position Y is (1 - normalised) * 400: 1 shows the top, 0 the bottom, and
        // 0.75 gives 100.
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 500f);
        scroll.Content = content;

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        // At the end of the travel the content's lower edge meets the view's lower edge at y 250.
        Assert.Equal(250f, content.WorldRect.YMin, 3);
        scroll.VerticalNormalizedPosition = 0.75f;
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);

        host.Frame(UiScene.Down(400f, 300f));
        host.Frame(UiScene.Move(400f, 320f));
        host.Frame(UiScene.Move(400f, 340f));
        host.Frame(UiScene.Up(400f, 340f));
        // Both moves of 20 count in full, including the one that starts the drag: 100 + 40 = 140,
        // and 1 - 140 / 400 = 0.65. Inertia is off, so the lift adds nothing.
        Assert.Equal(140f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.65f, scroll.VerticalNormalizedPosition, 3);

        host.Mouse(new Vector2(400f, 300f), 1f);
        host.Step();
        // One wheel step moves the content by 40 here, and a positive one goes back towards the
        // top.
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);

        // Clamped: a long pull stops at the end.
        host.Frame(UiScene.Down(400f, 300f));
        host.Frame(UiScene.Move(400f, 900f));
        host.Frame(UiScene.Up(400f, 900f));
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ElasticContentPulledPastItsEdgeSpringsBack()
    {
        RectTransform view = UiScene.Image("view", canvas, Vector2.Zero, new Vector2(200f, 100f)).RectTransform;
        // Movement type and inertia keep their defaults, so this test relies on a new scroll view
        // being elastic.
        ScrollRect scroll = view.With<ScrollRect>();
        scroll.IsHorizontal = false;
        RectTransform content = RectTransform.Create("content", view.Transform);
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 500f);
        scroll.Content = content;

        host.Frame(UiScene.Down(400f, 300f));
        host.Frame(UiScene.Move(400f, 250f));
        host.Frame(UiScene.Move(400f, 200f));
        float pulled = content.AnchoredPosition.Y;
        // The content starts at its top edge and is pulled 100 the wrong way. It must give way,
        // but by less than the pointer moved, so the test accepts a range and not one value.
        Assert.InRange(pulled, -99f, -1f);
        host.Frame(UiScene.Up(400f, 200f));
        // The spring needs time after the lift. The test gives it 120 frames and compares to one
        // decimal, as it closes in on 0 gradually.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
        }

        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The button goes on the image's own object and is given no target, so the tests rely on it
    /// tinting the graphic beside it. The fade is in seconds.
    /// </summary>
    private (Button Button, Image Image) MakeButton(float fade)
    {
        Image image = UiScene.Image("button", canvas, Vector2.Zero, new Vector2(100f, 40f));
        Button button = image.With<Button>();
        button.Colors = new ColorBlock(Normal, Highlighted, Pressed, Disabled, 1f, fade);
        return (button, image);
    }

    private (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider()
    {
        RectTransform root = UiScene.Image("slider", canvas, Vector2.Zero, new Vector2(200f, 20f)).RectTransform;
        Slider slider = root.With<Slider>();
        RectTransform fill = UiScene.Image("fill", root, Vector2.Zero, Vector2.Zero).RectTransform;
        // Anchored from the left edge with no width and full height. The slider shows its value by
        // moving AnchorMax.X, so the fill has no size of its own to add.
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        RectTransform area = RectTransform.Create("area", root.Transform);
        // The area spans the whole track, so the handle's centre runs from x 300 at the minimum to
        // 500 at the maximum.
        area.FillParent();
        RectTransform handle = UiScene.Image("handle", area, Vector2.Zero, new Vector2(20f, 20f)).RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    private Toggle MakeToggle(string name, float x, ToggleGroup group)
    {
        Image box = UiScene.Image(name, canvas, new Vector2(x, 0f), new Vector2(40f, 40f));
        Toggle toggle = box.With<Toggle>();
        // The mark lies over the middle of the box and catches the tap there, which then climbs to
        // the toggle on its parent. Its Enabled state follows IsOn.
        toggle.Mark = UiScene.Image(name + " mark", box, Vector2.Zero, new Vector2(20f, 20f));
        toggle.Group = group;
        return toggle;
    }
}
