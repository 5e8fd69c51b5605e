/*
 * Drives pointer and wheel input through the interface frame by frame and checks which object
 * receives which event, and in what order. The constructor puts two recording images on an 800 x
 * 600 canvas; a test feeds pointers through the UiScene helpers and compares the strings gathered
 * in EventRecorder.Events. That list and the hover switches are static, so the constructor sets
 * the recorder up afresh and the test that enables mouse hover disables it again. Pointer 0 is
 * logged without a number, other pointers with "#id".
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

public class PointerEventTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;
    private readonly Image left;
    private readonly Image right;

    /// <summary>
    /// The host field is initialised before this body runs, so UiScene.Reset sets the screen size
    /// and text metrics after the host's own reset and is not overwritten by it.
    /// </summary>
    public PointerEventTests()
    {
        UiScene.Reset();
        EventRecorder.Events.Clear();
        // Keeps Enter and Exit out of the log so that press and drag tests can compare whole
        // lists; the hover tests clear it before they start.
        EventRecorder.IsHoverIgnored = true;
        canvas = UiScene.Canvas();
        // Offsets count from the canvas centre (400, 300), so left covers x 150 to 250 and right x
        // 550 to 650, both at y 250 to 350.
        left = UiScene.Image("left", canvas, new Vector2(-200f, 0f), new Vector2(100f, 100f));
        right = UiScene.Image("right", canvas, new Vector2(200f, 0f), new Vector2(100f, 100f));
        left.With<EventRecorder>();
        right.With<EventRecorder>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void DownAndUpOverTheSameObjectIsAClick()
    {
        host.Tap(200f, 300f);

        Assert.Equal(new[] { "left:Down", "left:Up", "left:Click" }, EventRecorder.Events);
    }

    [Fact]
    public void LiftingOverAnotherObjectIsNoClick()
    {
        // A jump to the other side, as a real drag would be taken by a drag handler.
        left.GameObject.GetComponent<EventRecorder>()!.Enabled = true;
        host.Frame(UiScene.Down(200f, 300f));
        // The jump of 400 passes the drag threshold in the frame of the lift itself, so the drag
        // begins, moves and ends at once. The events stay with left, where the press began, and
        // right hears nothing.
        host.Frame(UiScene.Up(600f, 300f));

        Assert.Equal(new[] { "left:Down", "left:BeginDrag", "left:Drag(400,0)", "left:Up", "left:EndDrag" }, EventRecorder.Events);
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndReportsEachFramesDelta()
    {
        // The first move ends 5 pixels from the press and starts nothing. The second ends about 11
        // away and begins the drag, yet reports only that frame's step, (6,2), not the (10,5)
        // since the press. The held frame adds no Drag.
        host.Frame(UiScene.Down(200f, 300f));
        host.Frame(UiScene.Move(204f, 303f));
        host.Frame(UiScene.Move(210f, 305f));
        host.Frame(UiScene.Hold(210f, 305f));
        host.Frame(UiScene.Move(230f, 305f));
        host.Frame(UiScene.Up(230f, 305f));

        Assert.Equal(
            new[] { "left:Down", "left:BeginDrag", "left:Drag(6,2)", "left:Drag(20,0)", "left:Up", "left:EndDrag" },
            EventRecorder.Events);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        Image icon = UiScene.Image("icon", right, Vector2.Zero, new Vector2(20f, 20f));
        Text label = UiScene.Box("label", icon, Vector2.Zero, new Vector2(10f, 10f)).With<Text>();

        // The topmost graphic is hit even though it has no recorder. Label and icon both lack one,
        // so the tap climbs two parents to right.
        Assert.Same(label, EventSystem.Raycast(new Vector2(600f, 300f)));
        host.Tap(600f, 300f);

        Assert.Equal(new[] { "right:Down", "right:Up", "right:Click" }, EventRecorder.Events);
    }

    [Fact]
    public void TwoPointersPressDragAndLiftTwoTargetsAtOnce()
    {
        host.Frame(UiScene.Down(200f, 300f, 1), UiScene.Down(600f, 300f, 2));
        // Pointer 1 rests while pointer 2 starts a drag, and neither disturbs the other: pointer 1
        // still gets its click in the next frame. Within a frame the events follow the order in
        // which the pointers are passed.
        host.Frame(UiScene.Hold(200f, 300f, 1), UiScene.Move(620f, 300f, 2));
        host.Frame(UiScene.Up(200f, 300f, 1), UiScene.Move(630f, 300f, 2));
        host.Frame(UiScene.Up(630f, 300f, 2));

        Assert.Equal(
            new[]
            {
                "left#1:Down", "right#2:Down",
                "right#2:BeginDrag", "right#2:Drag(20,0)",
                "left#1:Up", "left#1:Click", "right#2:Drag(10,0)",
                "right#2:Up", "right#2:EndDrag",
            },
            EventRecorder.Events);
    }

    [Fact]
    public void PointerOverUiIsKnownForTheFrameAndForTheWholePress()
    {
        host.Frame(UiScene.Down(200f, 300f, 3), UiScene.Down(50f, 50f, 4));

        Assert.True(EventSystem.IsPointerOverUI(3));
        Assert.False(EventSystem.IsPointerOverUI(4));
        Assert.True(EventSystem.IsPointerPressedOnUI(3));
        Assert.False(EventSystem.IsPointerPressedOnUI(4));

        // The two pointers swap places. "Over" follows the present position, while "pressed" keeps
        // the answer from where the press began.
        host.Frame(UiScene.Move(60f, 60f, 3), UiScene.Move(200f, 300f, 4));
        Assert.False(EventSystem.IsPointerOverUI(3));
        Assert.True(EventSystem.IsPointerPressedOnUI(3));
        Assert.True(EventSystem.IsPointerOverUI(4));
        Assert.False(EventSystem.IsPointerPressedOnUI(4));

        host.Frame(UiScene.Up(60f, 60f, 3), UiScene.Up(200f, 300f, 4));
        host.Frame();
        Assert.False(EventSystem.IsPointerPressedOnUI(3));
        Assert.False(EventSystem.IsPointerOverUI(4));
    }

    [Fact]
    public void APointerThatVanishesIsCancelledWithoutAClick()
    {
        host.Frame(UiScene.Down(600f, 300f, 5));
        // A frame without pointer 5 counts as its end: the pressed object gets Up, so it is not
        // left held, but no Click.
        host.Frame();

        Assert.Equal(new[] { "right#5:Down", "right#5:Up" }, EventRecorder.Events);
    }

    [Fact]
    public void EnterAndExitFollowTheFingerAndEndWhenItLifts()
    {
        EventRecorder.IsHoverIgnored = false;
        Image inner = UiScene.Image("inner", left, Vector2.Zero, new Vector2(20f, 20f));
        inner.With<EventRecorder>();

        // Inner covers x 190 to 210, so 230 is on left alone. Moving onto inner gives no left:Exit
        // because inner is left's child, and the drag stays with left, which took the press.
        host.Frame(UiScene.Down(230f, 300f));
        host.Frame(UiScene.Move(200f, 300f));
        host.Frame(UiScene.Move(230f, 300f));
        host.Frame(UiScene.Up(230f, 300f));

        Assert.Equal(
            new[]
            {
                "left:Enter", "left:Down",
                "inner:Enter", "left:BeginDrag", "left:Drag(-30,0)",
                "inner:Exit", "left:Drag(30,0)",
                "left:Up", "left:EndDrag", "left:Exit",
            },
            EventRecorder.Events);
    }

    [Fact]
    public void TheWheelScrollsTheObjectUnderTheMouse()
    {
        host.Mouse(new Vector2(600f, 300f), -2f);
        host.Step();

        Assert.Equal(new[] { "right:Scroll(-2)" }, EventRecorder.Events);
    }

    [Fact]
    public void AStillMouseHoversWhatOpensUnderItAtOnceAndWhatMovesAwayWithinAFewFrames()
    {
        EventSystem.IsMouseHoverEnabled = true;
        try
        {
            EventRecorder.IsHoverIgnored = false;
            host.Mouse(new Vector2(200f, 300f));
            host.Step();
            Image cover = UiScene.Image("cover", canvas, new Vector2(-200f, 0f), new Vector2(100f, 100f));
            cover.With<EventRecorder>();
            // The mouse has not moved. The cover is a later sibling in the same place, so it takes
            // the hover in the next frame, and left gets its Exit before the cover's Enter.
            host.Step();
            Assert.Equal(new[] { "left:Enter", "left:Exit", "cover:Enter" }, EventRecorder.Events);

            cover.RectTransform.AnchoredPosition = new Vector2(0f, 200f);
            // Moving an object away may go unnoticed for a while, so the test allows
            // HoverRefreshFrames steps rather than one.
            host.Step(EventSystem.HoverRefreshFrames);
            Assert.Equal(new[] { "left:Enter", "left:Exit", "cover:Enter", "cover:Exit", "left:Enter" }, EventRecorder.Events);
        }
        finally
        {
            EventSystem.IsMouseHoverEnabled = false;
        }
    }
}
