using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using GameInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Desktop.Tests;

public sealed class ActionKeysTests : IDisposable
{
    private readonly HeadlessHost host = new();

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
            Assert.InRange(raised.Count - before, 0, 1);
        }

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

    [Fact]
    public void TheReadmesControlsTableListsEveryKey()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        foreach (Key key in ActionKeys.Keys)
        {
            Assert.Contains("\n| " + key + " |", readme, StringComparison.Ordinal);
        }
    }

    private static void Press(ActionKeys keys, Key key, bool accepts)
    {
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
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Howlwood.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("no Howlwood.sln above " + AppContext.BaseDirectory);
    }
}
