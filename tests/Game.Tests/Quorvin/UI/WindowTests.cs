/*
 * Checks that opening one window closes the other and drives time scale and audio pause. The
 * constructor builds the managers and subscribes to Window.Opened, whose entries go into the same
 * list as those of the TestWindow hooks, so one comparison covers the order of hooks and event.
 * Make returns a window that is initialised but inactive, and the tests then call Open and Close
 * on it.
 */
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class WindowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> calls = new();
    private readonly SettingsManager settings;
    private static bool IsAudioPaused => Howlwood.Engine.Audio.AudioListener.IsPaused;

    public WindowTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        settings = new GameObject("Settings", root.Transform).AddComponent<SettingsManager>();
        // The previous window is null when none was open, which the log shows as "none".
        Window.Opened += previous => calls.Add("opened after " + (previous?.Name ?? "none"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void OpeningClosesTheOthersFirstAndSetsTimeAndAudio()
    {
        TestWindow a = Make("A", pauses: true);
        TestWindow b = Make("B", pauses: false);
        a.Open();
        // Drops the entries of the first opening, so that only the switch from A to B is compared.
        calls.Clear();

        b.Open();

        Assert.Equal(new[] { "A closed", "B opened", "opened after A" }, calls);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(a, b.PrevWindow);
        Assert.Same(b, Window.CurWindow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(IsAudioPaused);

        a.Open();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(IsAudioPaused);
    }

    [Fact]
    public void OpeningTheOpenWindowAgainChangesNothing()
    {
        TestWindow a = Make("A", pauses: true);
        a.Open();
        calls.Clear();

        a.Open();

        Assert.Empty(calls);
    }

    [Fact]
    public void ClosingAnInactiveWindowLeavesItsFlag()
    {
        TestWindow a = Make("A", pauses: true);
        a.Open();
        // Switches the object off behind the window's back. Close then does nothing, and IsOpened
        // stays true.
        a.GameObject.SetActive(false);

        a.Close();

        Assert.True(a.IsOpened);
    }

    [Fact]
    public void OnlyTheFirstOfTwoSameNamedWindowsIsRegistered()
    {
        TestWindow first = Make("Same", pauses: true);
        TestWindow second = Make("Same", pauses: true);

        // The name decides: the second "Same" is not added, and its Initialze hook does not run
        // either.
        Assert.Single(Window.Instances);
        Assert.True(first.IsInitialised);
        Assert.False(second.IsInitialised);
    }

    [Fact]
    public void TheDefaultTimeScaleAppliesAtOnceOnlyUnderANonPausingWindow()
    {
        TestWindow game = Make("Game", pauses: false);
        TestWindow map = Make("Map", pauses: true);
        int raised = 0;
        SettingsManager.DefaultTimeScaleChanged += (_, _) => raised++;

        game.Open();
        settings.DefaultTimeScale = 2f;
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(1, raised);

        map.Open();
        // While the pausing map is open, the new default is only stored. Time stays at 0 until the
        // game window opens and picks up the 3.
        settings.DefaultTimeScale = 3f;
        Assert.Equal(0f, Time.TimeScale);
        game.Open();
        Assert.Equal(3f, Time.TimeScale);
    }

    [Fact]
    public void NoWindowStartsTimeBehindTheErrorWindow()
    {
        TestWindow game = Make("Game", pauses: false);
        Time.TimeScale = 0f;
        // With this flag set, neither opening a non-pausing window nor changing the default scale
        // may move time away from 0.
        Window.IsTimeHeldByErrorWindow = true;

        game.Open();
        settings.DefaultTimeScale = 2f;

        Assert.Equal(0f, Time.TimeScale);
    }

    private TestWindow Make(string name, bool pauses)
    {
        var go = new GameObject(name);
        TestWindow window = go.AddComponent<TestWindow>();
        window._pauseTimeWhileOpen = pauses;
        // Shares the test's list, so entries of several windows and of the Opened event keep their
        // relative order.
        window.Calls = calls;
        // Leaves the window inactive, the state a closed window has, before it is initialised.
        go.SetActive(false);
        window.OnInitializeUI();
        return window;
    }

    private sealed class TestWindow : Window
    {
        public List<string> Calls { get; set; } = new();

        public bool IsInitialised { get; private set; }

        protected override void Initialze() => IsInitialised = true;

        protected override void OnOpen() => Calls.Add(Name + " opened");

        protected override void OnClose() => Calls.Add(Name + " closed");
    }
}
