/*
 * Opens a window with a scrolling list at a given screen size, scrolls to the end by wheel or by
 * drag, and checks where the last entry lands. Both tests follow one path: OpenList boots the host
 * and opens the window, LastEntry picks the target, a bounded loop feeds input until the
 * normalized position is nearly 0, and AssertShown compares the rectangles. The host and the
 * global Screen size are shared, so the size has to be set before the window opens and its layout
 * is measured.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>Every scrolling list of the windows reaches its last entry by wheel and by drag, on screens of both sizes.</summary>
public sealed class ScrollingListsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string, string, int, int> Lists => new()
    {
        { "AchievementsWindow", "AchievementsWindow/Panel/ScrollView", 1280, 720 },
        { "AchievementsWindow", "AchievementsWindow/Panel/ScrollView", 960, 540 },
        { "TalentsWindow", "TalentsWindow/Panel/ScrollView", 1280, 720 },
        { "TalentsWindow", "TalentsWindow/Panel/ScrollView", 960, 540 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheWheelReachesTheLastEntryAndItShowsClearOfTheButtonsAndTheScreen(string window, string viewPath, int width, int height)
    {
        ScrollRect scroll = OpenList(window, viewPath, width, height);
        RectTransform viewport = scroll.Viewport!;
        RectTransform last = LastEntry(scroll);
        // Guards against an empty pass: if the last entry were visible from the start, the
        // scrolling below would prove nothing.
        Assert.False(viewport.WorldRect.Contains(last.WorldRect.Center), "the last entry shows before any scrolling: the list is too short to test");

        Vector2 over = viewport.WorldRect.Center;
        // Position 0 is the end of the list. The cap of 200 turns a list that never gets there
        // into a failed assertion instead of an endless loop.
        for (int i = 0; i < 200 && scroll.VerticalNormalizedPosition > 0.0001f; i++)
        {
            host.Mouse(over, -1f);
            host.Step();
        }

        host.Step();
        AssertShown(window, scroll, last);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void ADragReachesTheLastEntry(string window, string viewPath, int width, int height)
    {
        ScrollRect scroll = OpenList(window, viewPath, width, height);
        RectTransform last = LastEntry(scroll);
        Rect view = scroll.Viewport!.WorldRect;

        // Finger strokes upward from the bottom of the list to its top, as often as it takes.
        for (int stroke = 0; stroke < 30 && scroll.VerticalNormalizedPosition > 0.0001f; stroke++)
        {
            // A stroke starts a tenth of the way up and travels eight tenths. In a view 300 high
            // it runs from 30 to 270 above the bottom edge, in ten moves of 24, and so stays
            // inside the list.
            var from = new Vector2(view.Center.X, view.YMin + (view.height * 0.1f));
            host.Pointer(from, PointerPhase.Began);
            host.Step();
            for (int step = 1; step <= 10; step++)
            {
                host.Pointer(from + new Vector2(0f, view.height * 0.08f * step), PointerPhase.Moved);
                host.Step();
            }

            // The release repeats the position of the tenth move (10 times 0.08 is 0.8), so
            // lifting the finger adds no travel of its own.
            host.Pointer(from + new Vector2(0f, view.height * 0.8f), PointerPhase.Ended);
            host.Step();
        }

        // Gives any motion left after the release time to end before the rectangles are compared.
        host.StepSeconds(1f);
        AssertShown(window, scroll, last);
    }

    private ScrollRect OpenList(string window, string viewPath, int width, int height)
    {
        host.BootToMenu();
        Screen.Width = width;
        Screen.Height = height;
        host.Step();
        foreach (Window candidate in Window.Instances)
        {
            // The match is on the exact runtime type name, so a string in Lists that names no
            // window class opens nothing.
            if (candidate.GetType().Name == window)
            {
                candidate.Open();
            }
        }

        host.Step(3);
        return host.Interface<ScrollRect>(viewPath);
    }

    private static RectTransform LastEntry(ScrollRect scroll)
    {
        RectTransform? last = null;
        Transform content = scroll.Content!.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            // Inactive children are passed over, so with A and B active and C inactive the result
            // is B.
            if (content.GetChild(i).GameObject.ActiveSelf)
            {
                last = RectTransform.Of(content.GetChild(i).GameObject);
            }
        }

        return last ?? throw new InvalidOperationException("The list is empty.");
    }

    private void AssertShown(string window, ScrollRect scroll, RectTransform last)
    {
        // One unit of slack on each edge absorbs rounding in the layout.
        Rect view = scroll.Viewport!.WorldRect;
        Rect entry = last.WorldRect;
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        Assert.True(entry.YMin >= view.YMin - 1f && entry.YMax <= view.YMax + 1f, $"the last entry {entry} is not inside the list {view}");
        Assert.True(view.YMin >= -1f && view.YMax <= screen.YMax + 1f && view.XMin >= -1f && view.XMax <= screen.XMax + 1f, $"the list {view} leaves the screen {screen}");

        // Nothing of the window that takes touches (its buttons) lies over the list.
        GameObject root = host.Interface<RectTransform>(window).GameObject;
        foreach (Button button in root.GetComponentsInChildren<Button>())
        {
            Rect box = RectTransform.Of(button.GameObject).WorldRect;
            Assert.True(box.YMin >= -1f && box.YMax <= screen.YMax + 1f, $"{button.GameObject.Name} {box} leaves the screen {screen}");
            // Buttons inside the list may overlap it, since they belong to its entries. The screen
            // check above still covers them.
            if (!button.GameObject.Transform.IsChildOf(scroll.Transform))
            {
                Assert.False(box.Overlaps(view), button.GameObject.Name + " covers the list");
            }
        }
    }
}
