/*
 * Checks the life cycle of singleton managers and of the Managers and SystemRoot objects: when
 * they initialise, how Instance finds them, and what becomes of duplicates. ProbeManager and
 * ManagerReader write their callbacks to the shared Calls list, and tests compare that list with
 * an exact sequence. Log messages are gathered in entries, so a test can demand an error or
 * silence. Other tests cover the move of core objects into their own scene and access to saved
 * members by name.
 */
using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public class ManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Static because the engine creates the probes, which hold no reference to the test. It must
    /// be cleared before each test or old entries would break the exact sequences.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly List<(string Message, LogType Type)> entries = new();

    public ManagerTests()
    {
        Calls.Clear();
        Log.MessageReceived += OnMessageReceived;
    }

    public void Dispose()
    {
        // The log event is static and would keep calling this finished test if the handler stayed
        // on.
        Log.MessageReceived -= OnMessageReceived;
        host.Dispose();
    }

    [Fact]
    public void ManagerInitialisesOnItsOwnEnableWhenNobodyAsks()
    {
        ProbeManager manager = new GameObject("Probe").AddComponent<ProbeManager>();
        host.Step();
        host.Step();

        Assert.Equal(new[] { "init Probe", "enable Probe", "start Probe" }, Calls);
        Assert.Same(manager, ProbeManager.Instance);
    }

    [Fact]
    public void ManagerReadFromAnotherComponentsAwakeIsInitialisedThereBeforeItsOwnCallbacks()
    {
        // Both objects are made inside one scene build, with the reader first. Its Awake can find
        // the probe only because Awake calls wait until the build is done, and the probe must then
        // initialise on that first read.
        SceneManager.Register(new ActionSceneBuilder("First", () =>
        {
            new GameObject("Reader").AddComponent<ManagerReader>();
            new GameObject("Probe").AddComponent<ProbeManager>();
        }));

        SceneManager.LoadScene("First");
        host.Step();

        Assert.Equal(new[] { "reader awake", "init Probe", "reader got Probe", "enable Probe", "start Probe" }, Calls);
    }

    [Fact]
    public void ManagerOnAnInactiveObjectIsNotFoundUntilItsObjectIsActivated()
    {
        var go = new GameObject("Probe");
        go.SetActive(false);
        ProbeManager manager = go.AddComponent<ProbeManager>();

        // Reading Instance is itself the trigger: it returns null and logs the single error
        // checked next.
        Assert.Null(ProbeManager.Instance);
        (string message, LogType type) = Assert.Single(entries);
        Assert.Equal("Менеджер ProbeManager не найден", message);
        Assert.Equal(LogType.Error, type);

        go.SetActive(true);

        // Activation alone initialises and enables the manager. No start entry is expected, as no
        // frame has been stepped yet.
        Assert.Equal(new[] { "init Probe", "enable Probe" }, Calls);
        Assert.Same(manager, ProbeManager.Instance);
    }

    [Fact]
    public void MissingManagerWhileQuittingLogsNothing()
    {
        // The same failed lookup logs an error in normal running, so the empty log below is due to
        // the shutdown.
        Runtime.Shutdown();

        Assert.Null(ProbeManager.Instance);
        Assert.Empty(entries);
    }

    [Fact]
    public void SecondManagerNeverInitialisesButItsDestroyHookRuns()
    {
        ProbeManager first = new GameObject("First").AddComponent<ProbeManager>();
        ProbeManager second = new GameObject("Second").AddComponent<ProbeManager>();
        host.Step();

        EngineObject.Destroy(second.GameObject);
        host.Step();

        // There is no "init Second", yet the second copy still gets its enable, start and destroy
        // callbacks. A manager's own callbacks therefore can't assume that initialisation has run.
        Assert.Equal(new[] { "init First", "enable First", "enable Second", "start First", "start Second", "destroy Second" }, Calls);
        Assert.Same(first, ProbeManager.Instance);
    }

    [Fact]
    public void DestroyedManagerCountsAsMissingAndTheNextActiveCopyTakesOver()
    {
        ProbeManager first = new GameObject("First").AddComponent<ProbeManager>();
        var go = new GameObject("Second");
        // Kept inactive while the first is alive, so that its activation after the destroy is what
        // makes it take over.
        go.SetActive(false);
        ProbeManager second = go.AddComponent<ProbeManager>();
        host.Step();

        EngineObject.Destroy(first.GameObject);
        host.Step();
        go.SetActive(true);

        Assert.Same(second, ProbeManager.Instance);
        Assert.Contains("init Second", Calls);
    }

    [Fact]
    public void ManagersRootIsCachedAndASecondRootRemovesItself()
    {
        var first = new GameObject("Managers");
        Managers root = first.AddComponent<Managers>();
        var second = new GameObject("Managers (copy)");
        second.AddComponent<Managers>();

        // The copy is switched off at once, but it is destroyed only during the next step.
        Assert.False(second.ActiveSelf);
        host.Step();

        // The variable still holds a reference; the object converts to false because the engine
        // has destroyed it.
        Assert.False(second);
        Assert.Same(root, Managers.Instance);
    }

    [Fact]
    public void SecondSystemRootRemovesItself()
    {
        var first = new GameObject("System");
        SystemRoot root = first.AddComponent<SystemRoot>();
        var second = new GameObject("System (copy)");
        second.AddComponent<SystemRoot>();

        Assert.False(second.ActiveSelf);
        host.Step();

        Assert.False(second);
        Assert.True(first);
        Assert.Same(root, SystemRoot.Instance);
        // Removing the duplicate must not log anything either.
        Assert.Empty(entries);
    }

    [Fact]
    public void CoreObjectsMoveIntoOneRunTimeCoreScene()
    {
        Scene active = SceneManager.GetActiveScene();
        var systemRoot = new GameObject("System");
        systemRoot.AddComponent<CoreSceneObject>();
        var managersRoot = new GameObject("Managers");
        managersRoot.AddComponent<Managers>();
        managersRoot.AddComponent<CoreSceneObject>();
        var child = new GameObject("PlayerManager", managersRoot.Transform);
        PlayerManager player = child.AddComponent<PlayerManager>();
        // Counted before the step, because the move happens during it; two core objects must add
        // one scene, not two.
        int scenesBefore = SceneManager.SceneCount;

        host.Step();

        Scene? core = SceneManager.GetSceneByName("Core_Scene");
        Assert.NotNull(core);
        Assert.Equal(scenesBefore + 1, SceneManager.SceneCount);
        Assert.Same(core, systemRoot.Scene);
        Assert.Same(core, managersRoot.Scene);
        Assert.Same(core, child.Scene);
        // The two roots are System and Managers. PlayerManager moves along as a child and is not
        // counted.
        Assert.Equal(2, core!.RootCount);
        Assert.Same(active, SceneManager.GetActiveScene());
        Assert.Same(player, Manager<PlayerManager>.Instance);
        Assert.Same(managersRoot.GetComponent<Managers>(), Managers.Instance);
    }

    [Fact]
    public void SavedMembersAreReadAndReplacedThroughTheManagersList()
    {
        PlayerManager player = new GameObject("Player").AddComponent<PlayerManager>();
        player.level = 7;
        var list = new SavedMemberList();
        ((ISaveable)player).ListSavedMembers(list);

        SavedMember level = list.Members.Single(m => m.Name == "level");
        Assert.Equal(typeof(int), level.ValueType);
        Assert.Equal(7, level.GetValue());
        // A string is refused although it reads as a number: the value must already have the
        // member's type. The int 9 is accepted and written straight through to the player.
        Assert.False(level.TrySetValue("9"));
        Assert.True(level.TrySetValue(9));
        Assert.Equal(9, player.level);
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));

    private sealed class ProbeManager : Manager<ProbeManager>
    {
        /// <summary>
        /// The object's name goes into each entry, so that tests with two managers can tell them
        /// apart.
        /// </summary>
        protected override void OnManagerInitialize() => Calls.Add("init " + GameObject.Name);

        protected override void OnManagerDestroy() => Calls.Add("destroy " + GameObject.Name);

        protected override void OnEnable()
        {
            // The base runs first, so anything it logs through the hooks above comes before this
            // entry.
            base.OnEnable();
            Calls.Add("enable " + GameObject.Name);
        }

        protected override void Start()
        {
            base.Start();
            Calls.Add("start " + GameObject.Name);
        }
    }

    private sealed class ManagerReader : Behaviour
    {
        protected override void Awake()
        {
            // Written before Instance is read, so an initialisation caused by the read falls
            // between the two entries.
            Calls.Add("reader awake");
            Calls.Add("reader got " + ProbeManager.Instance?.GameObject.Name);
        }
    }

    private sealed class ActionSceneBuilder : SceneBuilder
    {
        private readonly Action build;

        public ActionSceneBuilder(string sceneName, Action build)
        {
            SceneName = sceneName;
            this.build = build;
        }

        public override string SceneName { get; }

        public override IEnumerator Build(Scene scene)
        {
            // Runs when the scene loader first advances the iterator, not when Build is called;
            // all objects are made in that one step.
            build();
            yield break;
        }
    }
}
