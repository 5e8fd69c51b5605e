/*
 * Drives loading, unloading, moving and sibling order through the static SceneManager, then checks
 * scene state, raised events and lifecycle calls. For each test the field initialiser creates the
 * host, after which the constructor clears old calls, registers two scenes and subscribes the
 * event log. Tests advance frames with host.Step, so an asynchronous load can be followed one
 * frame at a time, and Dispose releases the host at the end.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Holds one text line per event in the order raised; some tests clear it after their setup so
    /// that only later events are compared.
    /// </summary>
    private readonly List<string> events = new();

    public SceneTests()
    {
        // The list is static and may hold entries from an earlier test, which would upset the
        // Contains and Empty checks.
        RecordingBehaviour.Calls.Clear();
        // Registration order matters: Main comes second and is expected to have BuildIndex 1.
        SceneManager.Register(TestSceneBuilder.WithRoot("Menu"));
        SceneManager.Register(TestSceneBuilder.WithRoot("Main"));
        SceneManager.SceneLoaded += (scene, mode) => events.Add($"loaded {scene.Name} {mode}");
        SceneManager.ActiveSceneChanged += (previous, current) => events.Add($"active {previous?.Name ?? "none"} -> {current.Name}");
        SceneManager.SceneUnloaded += scene => events.Add($"unloaded {scene.Name}");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndRaisesEvents()
    {
        Scene? menu = SceneManager.LoadScene("Menu");
        Scene? main = SceneManager.LoadScene("Main", LoadSceneMode.Additive);

        Assert.NotNull(menu);
        Assert.NotNull(main);
        // A Single load raises the active change before the loaded event, while an Additive load
        // raises no active change.
        Assert.Equal(new[] { "active none -> Menu", "loaded Menu Single", "loaded Main Additive" }, events);
        Assert.Same(menu, SceneManager.GetActiveScene());
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.True(main.IsLoaded);
        Assert.Equal(1, main.BuildIndex);
        Assert.Same(main, SceneManager.GetSceneByName("Main"));
        Assert.Same(main, GameObject.Find("Main-root")?.Scene);

        // New objects go into the active scene.
        Assert.True(SceneManager.SetActiveScene(main));
        Assert.Equal("active Menu -> Main", events[^1]);
        var made = new GameObject("made");
        Assert.Same(main, made.Scene);
        Assert.Equal(new[] { "Main-root", "made" }, main.GetRootGameObjects().Select(g => g.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SingleLoadReplacesThePreviousScene(bool isAsync)
    {
        Scene menu = SceneManager.LoadScene("Menu")!;
        GameObject menuRoot = menu.GetRoot(0);
        menuRoot.AddComponent<RecordingBehaviour>();
        events.Clear();

        Scene main;
        if (isAsync)
        {
            SceneOperation operation = SceneManager.LoadSceneAsync("Main")!;
            // One frame is enough for this scene, so both variants reach the same checks with a
            // finished load.
            host.Step();
            Assert.True(operation.IsDone);
            main = operation.Scene;
        }
        else
        {
            main = SceneManager.LoadScene("Main")!;
        }

        Assert.True(main.IsLoaded);
        Assert.Same(main, GameObject.Find("Main-root")?.Scene);

        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(main, SceneManager.GetActiveScene());
        Assert.False(menu.IsLoaded);
        Assert.False(menu.IsValid);
        Assert.Null(SceneManager.GetSceneByName("Menu"));
        // The reference itself is still set, so this holds only because == treats a destroyed
        // object as null.
        Assert.True(menuRoot == null);
        Assert.Contains("Menu-root.OnDestroy", RecordingBehaviour.Calls);
        // Exactly one active change is allowed, straight from Menu to Main with no stop at another
        // scene. The unloaded event may come at any point before the loaded event, which must be
        // last.
        Assert.Equal(new[] { "active Menu -> Main" }, events.Where(e => e.StartsWith("active", StringComparison.Ordinal)));
        Assert.Contains("unloaded Menu", events);
        Assert.Equal("loaded Main Single", events[^1]);
    }

    [Theory]
    [InlineData("unload")]
    [InlineData("single load")]
    public void ObjectMovedToTheCoreSceneOutlivesOtherScenes(string how)
    {
        Scene menu = SceneManager.LoadScene("Menu")!;
        Scene core = SceneManager.CreateScene("Core_Scene");
        Assert.True(core.IsRuntimeCreated);
        Assert.Same(menu, SceneManager.GetActiveScene());

        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper.Transform);
        var behaviour = child.AddComponent<RecordingBehaviour>();
        var stayer = new GameObject("stayer");
        Assert.Same(menu, keeper.Scene);

        // Only the parent is passed, and the child has to follow it into the new scene.
        SceneManager.MoveGameObjectToScene(keeper, core);
        Assert.Same(core, keeper.Scene);
        Assert.Same(core, child.Scene);
        Assert.DoesNotContain(keeper, menu.GetRootGameObjects());

        // Either route ends Menu. The unload is accepted because the core scene is still there,
        // and the Single load leaves that runtime-created scene in place.
        if (how == "unload")
        {
            Assert.True(SceneManager.UnloadScene(menu));
        }
        else
        {
            SceneManager.LoadScene("Main");
            Assert.Same(SceneManager.GetSceneByName("Main"), SceneManager.GetActiveScene());
        }

        Assert.False(menu.IsLoaded);
        Assert.True(stayer == null);
        Assert.False(keeper == null);
        Assert.False(child == null);
        Assert.True(behaviour.IsActiveAndEnabled);
        Assert.Same(core, keeper.Scene);
        Assert.True(core.IsLoaded);
        Assert.DoesNotContain("child.OnDestroy", RecordingBehaviour.Calls);

        // Being alive is not enough: after the move the child's behaviour must still be updated
        // each frame.
        host.Step();
        Assert.Contains("child.Update", RecordingBehaviour.Calls);
    }

    [Fact]
    public void LastSceneCannotBeUnloaded()
    {
        Scene menu = SceneManager.LoadScene("Menu")!;
        // The refusal is reported as false, not as an exception, and the scene keeps its objects.
        Assert.False(SceneManager.UnloadScene(menu));
        Assert.True(menu.IsLoaded);
        Assert.NotNull(GameObject.Find("Menu-root"));
    }

    /// <summary>
    /// Each row moves one of a, b, c to a new index and gives the order that results. Indices
    /// beyond the ends are clamped: 99 puts a last and -5 puts c first.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 0, "c,a,b")]
    [InlineData(false, 0, 2, "b,c,a")]
    [InlineData(false, 0, 99, "b,c,a")]
    [InlineData(true, 2, 0, "c,a,b")]
    [InlineData(true, 1, 2, "a,c,b")]
    [InlineData(true, 2, -5, "c,a,b")]
    public void SiblingIndexOrdersRootsAndChildren(bool isUnderParent, int moved, int newIndex, string expectedOrder)
    {
        Scene scene = SceneManager.LoadScene("Menu")!;
        var parent = new GameObject("parent");
        Transform? under = isUnderParent ? parent.Transform : null;
        GameObject[] objects = { new("a", under), new("b", under), new("c", under) };
        // In the row (false, 2, 0), c goes to root index 2, which pushes a to 3 and b to 4.
        int firstIndex = isUnderParent ? 0 : 2;
        for (int i = 0; i < objects.Length; i++)
        {
            Assert.Equal(firstIndex + i, objects[i].Transform.GetSiblingIndex());
        }

        // Roots: the scene already holds its own root and the parent, so indices are offset.
        objects[moved].Transform.SetSiblingIndex(isUnderParent ? newIndex : firstIndex + newIndex);

        string[] names = isUnderParent
            ? Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Name).ToArray()
            : scene.GetRootGameObjects().Skip(firstIndex).Select(g => g.Name).ToArray();
        Assert.Equal(expectedOrder, string.Join(",", names));
        for (int i = 0; i < names.Length; i++)
        {
            // The index an object reports must agree with its place in the listing, so the
            // siblings that were shifted are checked along with the moved one.
            GameObject go = objects.Single(o => o.Name == names[i]);
            Assert.Equal(firstIndex + i, go.Transform.GetSiblingIndex());
        }
    }

    /// <summary>
    /// The expectations are the same for both values, so a builder that yields a nested enumerator
    /// must not cost an additional frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AsyncLoadSpreadsTheBuilderOverFrames(bool isWorkNested)
    {
        var seenInAwake = new List<string>();
        SceneManager.Register(new TestSceneBuilder("World", _ => BuildInSteps(isWorkNested, seenInAwake)));
        SceneManager.LoadScene("Menu");
        events.Clear();

        // Starting the load does not run the builder yet, hence no roots until the first step.
        SceneOperation operation = SceneManager.LoadSceneAsync("World", LoadSceneMode.Additive)!;
        Assert.False(operation.IsDone);
        Assert.Equal(0, operation.Scene.RootCount);

        host.Step();
        Assert.False(operation.IsDone);
        Assert.Equal(new[] { "first" }, operation.Scene.GetRootGameObjects().Select(g => g.Name));
        Assert.InRange(operation.Progress, 0.01f, 0.99f);

        // Parts wait for the whole scene before they wake.
        Assert.Empty(RecordingBehaviour.Calls);

        host.Step();
        Assert.False(operation.IsDone);
        Assert.Equal(2, operation.Scene.RootCount);

        // The third step runs the builder to its end and also completes the load, with no separate
        // frame for finishing.
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.True(operation.Scene.IsLoaded);
        Assert.Equal(new[] { "first", "second", "third" }, operation.Scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(new[] { "loaded World Additive" }, events);
        Assert.Equal(new[] { "third" }, seenInAwake);

        // The load ends at the start of the frame, so the new parts get that whole frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, RecordingBehaviour.CallsOf("first"));
    }

    [Fact]
    public void RoutineCanWaitForAnAsyncLoad()
    {
        SceneManager.Register(new TestSceneBuilder("World", _ => BuildInSteps(false, new List<string>())));
        SceneManager.LoadScene("Menu");
        var runner = new GameObject("runner").AddComponent<RecordingBehaviour>();
        SceneOperation? operation = null;
        bool isOperationDoneWhenResumed = false;
        int resumedFrame = 0;
        var completedFrames = new List<int>();

        IEnumerator LoadAndWait()
        {
            operation = SceneManager.LoadSceneAsync("World", LoadSceneMode.Additive);
            operation!.Completed += _ => completedFrames.Add(Time.FrameCount);
            yield return operation;
            isOperationDoneWhenResumed = operation.IsDone;
            resumedFrame = Time.FrameCount;
        }

        Coroutine routine = runner.StartCoroutine(LoadAndWait());
        // The cap of 5 frames keeps a routine that never resumes from looping forever, and the
        // check before each step shows that it has not resumed yet.
        for (int i = 0; i < 5 && !routine.IsDone; i++)
        {
            Assert.Equal(0, resumedFrame);
            host.Step();
        }

        Assert.True(routine.IsDone);
        Assert.True(isOperationDoneWhenResumed);

        // The load finishes at the start of a frame; the routine goes on later in that same frame.
        Assert.Equal(new[] { resumedFrame }, completedFrames);
        // The builder yields twice, so it needs three steps to finish.
        Assert.Equal(3, resumedFrame);
    }

    private static IEnumerator BuildInSteps(bool isWorkNested, List<string> seenInAwake)
    {
        // New objects land in the scene being loaded although Menu is still the active one, so the
        // builder names no scene.
        new GameObject("first").AddComponent<RecordingBehaviour>();
        yield return null;
        if (isWorkNested)
        {
            yield return SecondAndThird(seenInAwake);
        }
        else
        {
            new GameObject("second");
            yield return null;
            AddThird(seenInAwake);
        }
    }

    /// <summary>
    /// Does the same work as the flat branch of BuildInSteps, with the same single yield between
    /// the two objects.
    /// </summary>
    private static IEnumerator SecondAndThird(List<string> seenInAwake)
    {
        new GameObject("second");
        yield return null;
        AddThird(seenInAwake);
    }

    private static void AddThird(List<string> seenInAwake)
    {
        var marker = new GameObject("third").AddComponent<AwakeMarker>();
        // Seen is set only after AddComponent has returned, so the name gets recorded only if
        // Awake is held back until the scene is complete.
        marker.Seen = seenInAwake;
    }

    private sealed class AwakeMarker : Behaviour
    {
        public List<string>? Seen;

        /// <summary>
        /// If Awake ran before Seen was set, nothing would be added, and the test would fail on an
        /// empty list, not on a null reference.
        /// </summary>
        protected internal override void Awake() => Seen?.Add(Name);
    }
}
