/*
 * Checks which hub events ActionKeys raises for key presses and world clicks, and that the README
 * lists its keys. The constructor subscribes to the hub's events, and each handler adds a short
 * name to raised, which the tests then read. Press plays a key stroke through InputDevices and
 * calls Raise, while the click test builds a small canvas and calls RaiseWorldClick directly.
 */
using Howlwood.Engine.Core;
using System.Numerics;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using GameInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Desktop.Tests;

public sealed class ActionKeysTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance for every test case, so this list starts empty in each.
    /// </summary>
    private readonly List<string> raised = new();

    public ActionKeysTests()
    {
        GameInput.jumpPressedEvent += () => raised.Add("jump");
        GameInput.attackPressedEvent += () => raised.Add("attack");
        GameInput.eatPressedEvent += () => raised.Add("eat");
        GameInput.drinkPressedEvent += () => raised.Add("drink");
        GameInput.pickPressedEvent += () => raised.Add("pick");
        GameInput.dropPressedEvent += () => raised.Add("drop");
        GameInput.giveGiftPressedEvent += () => raised.Add("gift");
        GameInput.digPressedEvent += () => raised.Add("dig");
        GameInput.feedFlockPressedEvent += () => raised.Add("feed");
        GameInput.sleepPressedEvent += () => raised.Add("sleep");
        GameInput.makeChildPressedEvent += () => raised.Add("child");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryButtonEventOfTheHubHasItsOwnKeyAndEachKeyRaisesAtMostOne()
    {
        var keys = new ActionKeys();
        foreach (Key key in ActionKeys.Keys)
        {
            int before = raised.Count;
            Press(keys, key, true);
            // A key may raise none of the events subscribed above, but never two at once.
            Assert.InRange(raised.Count - before, 0, 1);
        }

        // Sorting makes the order of ActionKeys.Keys irrelevant. The whole list is compared, so an
        // event raised by two keys fails just as a missing one does.
        Assert.Equal(
            new[] { "attack", "child", "dig", "drink", "drop", "eat", "feed", "gift", "jump", "pick", "sleep" },
            raised.OrderBy(e => e, StringComparer.Ordinal));
    }

    [Fact]
    public void KeysWaitWhileTheGameWindowDoesNotHoldTheScreen()
    {
        var keys = new ActionKeys();

        Press(keys, Key.Space, false);

        Assert.Empty(raised);
    }

    /// <summary>
    /// One attack comes only when clicks are accepted, the button is pressed and the pointer is off
    /// the UI button; each other case breaks just one of these.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, true, 0)]
    [InlineData(false, false, true, 0)]
    [InlineData(true, false, false, 0)]
    public void ALeftClickOnTheWorldAttacksButOnAButtonItStaysAClick(bool accepts, bool onButton, bool isPressed, int attacks)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button", canvas.Transform);
        RectTransform rect = button.AddComponent<RectTransform>();
        // Zero anchors and pivot put the 100 by 100 button in the canvas's corner, so (50, 50) is
        // its middle and (600, 400) lies well outside it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        host.Step();

        ActionKeys.RaiseWorldClick(accepts, isPressed, onButton ? new Vector2(50f, 50f) : new Vector2(600f, 400f));

        Assert.Equal(attacks, raised.Count(e => e == "attack"));
    }

    [Fact]
    public void TheReadmesControlsTableListsEveryKey()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        foreach (Key key in ActionKeys.Keys)
        {
            // The line break and bars demand a table row whose first cell is exactly the key's
            // name, such as "| Space |"; a mention in running text does not count.
            Assert.Contains("\n| " + key + " |", readme, StringComparison.Ordinal);
        }
    }

    private static void Press(ActionKeys keys, Key key, bool accepts)
    {
        // The key is up in one frame and down in the next, so Raise sees a fresh press. It is
        // released afterwards so that the next call starts from a key that is up.
        InputDevices.BeginFrame(0.02f);
        InputDevices.SetKey(key, false);
        InputDevices.BeginFrame(0.02f);
        InputDevices.SetKey(key, true);
        keys.Raise(accepts);
        InputDevices.BeginFrame(0.02f);
        InputDevices.SetKey(key, false);
    }

    private static string RepositoryRoot()
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a folder holds Howlwood.sln; going past the
        // root gives null, which throws below.
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Howlwood.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("no Howlwood.sln above " + AppContext.BaseDirectory);
    }
}
