/*
 * Checks the path of mouse button edges from a queue, through the feed, into the engine's pointers
 * and buttons. Edges are recorded as they happen and drained once per frame, so a press and
 * release between two frames both survive. The tests either step a whole host frame through
 * FeedSource or call InputDevices.BeginFrame and then Feed, in that order, because BeginFrame
 * starts the frame that Feed fills.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game;

namespace Howlwood.Desktop.Tests;

public sealed class MousePointerFeedTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MouseButtonQueue queue = new();
    private readonly MousePointerFeed feed = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATapWithinOneFrameClicksPlay()
    {
        // The button's position is read only after the menu is up, since it comes from the live
        // interface.
        host.BootToMenu();
        Vector2 play = host.Interface<RectTransform>("MenuWindow/Panel/PlayButton").WorldRect.Center;

        // A touchpad's tap: the press and the release both arrive before the next frame.
        queue.Record(0, true);
        queue.Record(0, false);
        HostFrame.Step(HeadlessHost.FrameLength, new FeedSource(feed, queue, play));

        // Play leaves the menu for the loading window.
        Assert.False(MenuWindow.Instance!.IsOpened);
        Assert.IsType<LoadingWindow>(Howlwood.Game.Quorvin.Window.CurWindow);
    }

    [Fact]
    public void EdgesReachTheInterfaceInTheOrderTheyCame()
    {
        var at = new Vector2(10f, 20f);
        InputDevices.BeginFrame(0.02f);
        queue.Record(0, true);
        queue.Record(1, true);
        queue.Record(0, false);
        queue.Record(0, true);

        feed.Feed(queue, at, Vector2.Zero);

        // Button 0 has three edges and so gives three pointer entries; button 1 only shows up in
        // GetMouseButton.
        Assert.Equal(3, InputDevices.PointerCount);
        Assert.Equal(PointerPhase.Began, InputDevices.GetPointer(0).Phase);
        Assert.Equal(PointerPhase.Ended, InputDevices.GetPointer(1).Phase);
        Assert.Equal(PointerPhase.Began, InputDevices.GetPointer(2).Phase);
        Assert.True(feed.IsLeftPressed);
        Assert.True(InputDevices.GetMouseButton(0));
        Assert.True(InputDevices.GetMouseButton(1));
        Assert.Equal(0, queue.Count);

        // Held into the next frame it is a finger that stays, then moves.
        InputDevices.BeginFrame(0.02f);
        feed.Feed(queue, at, Vector2.Zero);
        InputDevices.BeginFrame(0.02f);
        feed.Feed(queue, at + Vector2.One, Vector2.One);

        Assert.Equal(1, InputDevices.PointerCount);
        Assert.Equal(PointerPhase.Moved, InputDevices.GetPointer(0).Phase);
        // IsLeftPressed reports a press that arrived in the latest feed, not a button that is
        // still down.
        Assert.False(feed.IsLeftPressed);
    }

    [Fact]
    public void AReleaseWithoutItsPressIsNoClick()
    {
        InputDevices.BeginFrame(0.02f);
        queue.Record(0, false);

        feed.Feed(queue, Vector2.Zero, Vector2.Zero);

        Assert.Equal(0, InputDevices.PointerCount);
        Assert.False(feed.IsLeftPressed);
    }

    /// <summary>
    /// With three records too many, those for i = 0, 1 and 2 are dropped, so the oldest one left is
    /// i = 3, whose button is 3 % 3 = 0.
    /// </summary>
    [Fact]
    public void AFullQueueKeepsTheNewestEdges()
    {
        for (int i = 0; i < MouseButtonQueue.Capacity + 3; i++)
        {
            queue.Record(i % 3, true);
        }

        Assert.Equal(MouseButtonQueue.Capacity, queue.Count);
        Assert.True(queue.TryTake(out MouseButtonEdge first));
        Assert.Equal(3 % 3, first.Button);
    }

    private sealed class FeedSource(MousePointerFeed feed, MouseButtonQueue queue, Vector2 position) : IInputSource
    {
        public void Read(float unscaledDeltaTime) => feed.Feed(queue, position, Vector2.Zero);
    }
}
