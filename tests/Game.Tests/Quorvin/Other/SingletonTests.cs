/*
 * Covers the life of singleton components: when they initialise, what happens to a second copy,
 * and what Exists and the UI variant's initialiser do. ProbeSingleton and ProbePanel count their
 * hook calls, and host.Step runs the components' start. Whichever comes first, reading Instance or
 * the start, initialises the component; the other then adds nothing. Two further tests cover the
 * quitting flag during shutdown and the listing of a scene's components. Log messages are
 * collected for each test, so that silence can be checked as well as the duplicate error.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<(string Message, LogType Type)> entries = new();

    public SingletonTests()
    {
        Log.MessageReceived += OnMessageReceived;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessageReceived;
        host.Dispose();
    }

    [Fact]
    public void ReadingInstanceInitialisesAnInactiveComponentOnceAndItsStartAddsNothing()
    {
        var go = new GameObject("Probe");
        // An inactive component does not start by itself, so the initialisation that follows can
        // come from reading Instance alone.
        go.SetActive(false);
        ProbeSingleton probe = go.AddComponent<ProbeSingleton>();
        var senders = new List<object?>();
        ProbeSingleton.Initialized += (sender, _) => senders.Add(sender);

        Assert.False(ProbeSingleton.IsSingletonInitialized);
        Assert.Same(probe, ProbeSingleton.Instance);
        Assert.Same(probe, ProbeSingleton.Instance);
        Assert.True(ProbeSingleton.IsSingletonInitialized);

        // Activation lets the component start for real. The count and the event list must stay at
        // one entry.
        go.SetActive(true);
        host.Step();
        host.Step();

        Assert.Equal(1, probe.InitializeCount);
        Assert.Equal(new object?[] { probe }, senders);
    }

    /// <summary>
    /// The hook reads Instance itself. The component must be recorded before its hook runs, or that
    /// inner read would begin a second initialisation.
    /// </summary>
    [Fact]
    public void InstanceReadInsideTheHookReturnsTheComponentBeingInitialised()
    {
        var probe = new GameObject("Probe").AddComponent<ProbeSingleton>();

        Assert.Same(probe, ProbeSingleton.Instance);
        Assert.Same(probe, probe.InstanceSeenInHook);
        Assert.Equal(1, probe.InitializeCount);
    }

    /// <summary>
    /// The event is not replayed for late subscribers: reading Instance has already raised it, and
    /// the start in the next step does not raise it again. Code that subscribes late should check
    /// IsSingletonInitialized.
    /// </summary>
    [Fact]
    public void HandlerAddedAfterInitialisationIsNeverCalled()
    {
        _ = new GameObject("Probe").AddComponent<ProbeSingleton>();
        Assert.NotNull(ProbeSingleton.Instance);
        int calls = 0;
        ProbeSingleton.Initialized += (_, _) => calls++;

        host.Step();

        Assert.Equal(0, calls);
    }

    [Fact]
    public void SecondCopyIsDestroyedWithTheMessageAndItsDestroyHookRuns()
    {
        ProbeSingleton first = new GameObject("First").AddComponent<ProbeSingleton>();
        ProbeSingleton second = new GameObject("Second").AddComponent<ProbeSingleton>();

        // The first copy starts, and is recorded, before the second one, which then finds the
        // place taken and is destroyed without being initialised.
        host.Step();

        Assert.Same(first, ProbeSingleton.Instance);
        // An engine object converts to false once destroyed, although its C# fields stay readable;
        // that is why the counters of the second copy can still be checked below.
        Assert.True(first);
        Assert.False(second);
        Assert.Equal(1, first.InitializeCount);
        Assert.Equal(0, second.InitializeCount);
        Assert.Equal(1, second.DestroyCount);
        Assert.Equal(0, first.DestroyCount);
        (string message, LogType type) = Assert.Single(entries);
        Assert.Equal(LogType.Error, type);
        // The message names the surviving object, not the one being destroyed.
        Assert.Equal("Multiple instances of singleton. First (ProbeSingleton)", message);
    }

    /// <summary>
    /// A missing component is an ordinary answer: null and false, with nothing logged.
    /// </summary>
    [Fact]
    public void MissingComponentGivesNullSilently()
    {
        Assert.Null(ProbeSingleton.Instance);
        Assert.False(ProbeSingleton.Exists);
        Assert.Empty(entries);
    }

    /// <summary>
    /// A negative answer is remembered and not searched for again, so adding a component later does
    /// not change it. Reading Instance does its own search and records the component, after which
    /// Exists is true.
    /// </summary>
    [Fact]
    public void ExistsStaysFalseOnceItAnsweredFalseUntilTheInstanceIsRecorded()
    {
        Assert.False(ProbeSingleton.Exists);
        var go = new GameObject("Probe");
        // Kept inactive so that its own start cannot record it.
        go.SetActive(false);
        ProbeSingleton probe = go.AddComponent<ProbeSingleton>();

        Assert.False(ProbeSingleton.Exists);
        Assert.Same(probe, ProbeSingleton.Instance);
        Assert.True(ProbeSingleton.Exists);
    }

    /// <summary>
    /// Exists may search, but it does not run the hook, so asking has no side effect on the
    /// component.
    /// </summary>
    [Fact]
    public void ExistsFindsAnInactiveComponentWithoutInitialisingIt()
    {
        var go = new GameObject("Probe");
        go.SetActive(false);
        ProbeSingleton probe = go.AddComponent<ProbeSingleton>();

        Assert.True(ProbeSingleton.Exists);
        Assert.False(ProbeSingleton.IsSingletonInitialized);
        Assert.Equal(0, probe.InitializeCount);
    }

    /// <summary>
    /// The first call initialises the inactive panel. The call on the other copy then finds an
    /// instance recorded and does nothing, without an error, and the repeated call does not run the
    /// hook again.
    /// </summary>
    [Fact]
    public void InterfaceInitialiserBringsUpAnInactiveElementOnceAndLeavesARecordedOneAlone()
    {
        var go = new GameObject("Panel");
        go.SetActive(false);
        ProbePanel panel = go.AddComponent<ProbePanel>();
        ProbePanel other = new GameObject("Other").AddComponent<ProbePanel>();

        ((IInitializableUI)panel).OnInitializeUI();
        ((IInitializableUI)other).OnInitializeUI();
        ((IInitializableUI)panel).OnInitializeUI();

        Assert.Same(panel, ProbePanel.Instance);
        Assert.Equal(1, panel.InitializeCount);
        Assert.Equal(0, other.InitializeCount);
        Assert.Empty(entries);
    }

    [Fact]
    public void UISingletonDuplicateIsDestroyedWhenItStarts()
    {
        ProbePanel first = new GameObject("First").AddComponent<ProbePanel>();
        ((IInitializableUI)first).OnInitializeUI();
        ProbePanel second = new GameObject("Second").AddComponent<ProbePanel>();

        // The duplicate is dealt with at its start, with the same message as for a plain
        // singleton. Being created beside a recorded panel does not destroy it.
        host.Step();

        Assert.True(first);
        Assert.False(second);
        Assert.Equal("Multiple instances of singleton. First (ProbePanel)", Assert.Single(entries).Message);
    }

    [Fact]
    public void QuittingFlagIsOffInPlayAndOnInEveryTeardownHookOfTheQuit()
    {
        QuitProbe probe = new GameObject("Quit").AddComponent<QuitProbe>();
        host.Step();
        Assert.False(ApplicationQuittingChecker.IsQuitting);

        Runtime.Shutdown();

        // One entry comes from OnDisable and one from OnDestroy. Exactly two also means that
        // neither hook had run before the shutdown.
        Assert.Equal(new[] { true, true }, probe.FlagsSeen);
    }

    /// <summary>
    /// A root's whole hierarchy is listed before the next root, and the inactive child is included:
    /// a, a1, b.
    /// </summary>
    [Fact]
    public void SceneComponentsAreListedInRootAndHierarchyOrderWithInactiveOnes()
    {
        Scene scene = SceneManager.GetActiveScene();
        var rootA = new GameObject("A");
        rootA.AddComponent<QuitProbe>().name = "a";
        var child = new GameObject("A1", rootA.Transform);
        child.SetActive(false);
        child.AddComponent<QuitProbe>().name = "a1";
        new GameObject("B").AddComponent<QuitProbe>().name = "b";

        List<QuitProbe> found = SceneComponentUtils.GetAllSceneComponents<QuitProbe>(scene);

        Assert.Equal(new[] { "a", "a1", "b" }, found.ConvertAll(p => p.name));
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));

    private sealed class ProbeSingleton : Singleton<ProbeSingleton>
    {
        public int InitializeCount { get; private set; }

        public int DestroyCount { get; private set; }

        public ProbeSingleton? InstanceSeenInHook { get; private set; }

        /// <summary>
        /// The count is raised before Instance is read, so a nested initialisation would show in
        /// it.
        /// </summary>
        protected override void OnSingletonInitialize()
        {
            InitializeCount++;
            InstanceSeenInHook = Instance;
        }

        protected override void OnSingletonDestroy() => DestroyCount++;
    }

    private sealed class ProbePanel : UISingleton<ProbePanel>
    {
        public int InitializeCount { get; private set; }

        protected override void OnSingletonInitialize() => InitializeCount++;

        protected override void OnSingletonDestroy()
        {
        }
    }

    /// <summary>
    /// Records the quitting flag in both teardown hooks. It also serves as a labelled component for
    /// the listing test, where name tells the copies apart.
    /// </summary>
    private sealed class QuitProbe : Behaviour
    {
        public string name = string.Empty;

        public List<bool> FlagsSeen { get; } = new();

        protected override void OnDisable() => FlagsSeen.Add(ApplicationQuittingChecker.IsQuitting);

        protected override void OnDestroy() => FlagsSeen.Add(ApplicationQuittingChecker.IsQuitting);
    }
}
