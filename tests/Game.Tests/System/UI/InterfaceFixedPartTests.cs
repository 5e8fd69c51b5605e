/*
 * Checks the rule that moves floating panels clear of the fixed parts of the interface. Two tests
 * mark boxes on a bare canvas and compare the returned move with hand-worked distances. The third
 * starts the real interface and probes the map button, first with the game window on top and then
 * under the settings window.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The game window's fixed parts, which what floats over the world keeps clear of.</summary>
public sealed class InterfaceFixedPartTests : IDisposable
{
    private static readonly Vector2 ScreenSize = new(1280f, 720f);
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // Under the top-centre band: down and out below it.
    [InlineData(600f, 570f, 0f, -70f)]
    // Against the right-hand column: out to its left.
    [InlineData(1050f, 400f, -102f, 0f)]
    // Clear of both: stays.
    [InlineData(300f, 300f, 0f, 0f)]
    public void APanelUnderAFixedPartTakesTheShortestWayOut(float x, float y, float moveX, float moveY)
    {
        // The static screen size is set to match ScreenSize, which is passed to MoveClear as the
        // area to stay within.
        Screen.Width = 1280;
        Screen.Height = 720;
        Transform canvas = Canvas();
        // This band spans 440 to 840 across and 560 to 660 up. A panel from 570 to 630 needs 70 to
        // get below it but 90 to get above it, so the move is -70.
        Part(canvas, "EffectRow", new Vector2(440f, 560f), new Vector2(400f, 100f));
        // This column starts at 1040. A panel from 1050 to 1142 clears it by moving 102 left, less
        // than the 150 up or 210 down or right.
        Part(canvas, "PackPanels", new Vector2(1040f, 250f), new Vector2(220f, 300f));

        var panel = new Rect(x, y, 92f, 60f);
        Vector2 move = InterfaceFixedPart.MoveClear(panel, ScreenSize);

        Assert.Equal(moveX, move.X, 2);
        Assert.Equal(moveY, move.Y, 2);
        Assert.False(InterfaceFixedPart.Overlaps(new Rect(x + move.X, y + move.Y, 92f, 60f)));
    }

    [Fact]
    public void AHiddenPartIsNoLongerInTheWayAndAWayOffTheScreenIsTakenLast()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Transform canvas = Canvas();
        // The band covers 640 to 720. A panel from 680 to 710 would clear the top after 40 but end
        // at 750, beyond the 720 screen, whereas down takes 70.
        InterfaceFixedPart top = Part(canvas, "TopBand", new Vector2(400f, 640f), new Vector2(480f, 80f));

        // Nearest way out is up, off the screen: down is taken instead.
        Vector2 move = InterfaceFixedPart.MoveClear(new Rect(600f, 680f, 80f, 30f), ScreenSize);
        Assert.Equal(new Vector2(0f, -70f), move);

        top.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, InterfaceFixedPart.MoveClear(new Rect(600f, 680f, 80f, 30f), ScreenSize));
    }

    [Fact]
    public void TheGameWindowsCornerButtonsAndTheirHintAreFixedParts()
    {
        using var rig = new InterfaceRig();
        rig.StartToMenu();
        rig.Press(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        rig.Step(2);

        Rect map = rig.Find<RectTransform>("GameWindow/MapButton").WorldRect;
        // The probe is a 40 by 40 box set 10 in from the button's corner, so it starts out
        // overlapping the button.
        Assert.True(InterfaceFixedPart.Overlaps(new Rect(map.x + 10f, map.y + 10f, 40f, 40f)));
        Vector2 move = InterfaceFixedPart.MoveClear(new Rect(map.x + 10f, map.y + 10f, 40f, 40f), ScreenSize);
        Assert.False(InterfaceFixedPart.Overlaps(new Rect(map.x + 10f + move.X, map.y + 10f + move.Y, 40f, 40f)));

        // Another window over the game window takes its fixed parts with it.
        rig.SettingsPage.Open();
        rig.Step(2);
        Assert.False(InterfaceFixedPart.Overlaps(new Rect(map.x + 10f, map.y + 10f, 40f, 40f)));
    }

    private static Transform Canvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    private static InterfaceFixedPart Part(Transform canvas, string name, Vector2 corner, Vector2 size)
    {
        RectTransform box = RectTransform.Create(name, canvas);
        // With anchors and pivot at zero, the position is the lower left corner and the size is
        // the plain width and height, so tests can give boxes in screen coordinates.
        box.SetAnchors(Vector2.Zero, Vector2.Zero);
        box.Pivot = Vector2.Zero;
        box.SizeDelta = size;
        box.AnchoredPosition = corner;
        return InterfaceFixedPart.Mark(box);
    }
}
