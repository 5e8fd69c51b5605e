/*
 * Checks when the engine calls each lifecycle hook as objects are created, switched on and off,
 * disabled and destroyed. Most tests attach a RecordingBehaviour, step the host, and compare the
 * "name.Hook" entries in its static call list, which the constructor empties first. The expected
 * arrays carry the rules: Awake and OnEnable run at once on an active object, Start waits for a
 * step, and Destroy acts at the end of a frame. Small private behaviours cover what a call list
 * cannot show, such as field values seen in Awake.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LifecycleTests()
    {
        RecordingBehaviour.Calls.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void HooksRunFromAwakeToOnDestroyInOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<RecordingBehaviour>();

        // Awake and OnEnable run inside AddComponent; Start waits for the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, RecordingBehaviour.CallsOf("a"));

        host.Step();
        host.Step();
        EngineObject.Destroy(go);
        Assert.DoesNotContain("a.OnDisable", RecordingBehaviour.Calls);
        host.Step();
        host.Step();

        // Destroy was called after two steps, yet there are three Update pairs: the object lives
        // through the third frame and is torn down at its end. The fourth step adds nothing.
        Assert.Equal(
            new[]
            {
                "Awake", "OnEnable", "Start",
                "Update", "LateUpdate",
                "Update", "LateUpdate",
                "Update", "LateUpdate",
                "OnDisable", "OnDestroy",
            },
            RecordingBehaviour.CallsOf("a"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var spawner = new GameObject("spawner").AddComponent<SpawnOnFirstUpdate>();
        host.Step();
        // The spawned object got Awake and OnEnable inside the running Update, but no hook of that
        // frame, not even the LateUpdate still to come.
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(new[] { "Awake", "OnEnable" }, RecordingBehaviour.CallsOf("spawned"));

        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, RecordingBehaviour.CallsOf("spawned"));
    }

    /// <summary>
    /// The child is inactive either through its own switch or through its parent's; both must delay
    /// and release the hooks alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ComponentOnInactiveObjectWaitsForActivation(bool isParentSwitchedOff)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        GameObject switched = isParentSwitchedOff ? parent : child;
        switched.SetActive(false);

        var component = child.AddComponent<RecordingBehaviour>();
        host.Step();
        host.Step();
        // Not even Awake has run, although two frames have passed.
        Assert.Empty(RecordingBehaviour.Calls);
        Assert.False(component.IsActiveAndEnabled);

        switched.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, RecordingBehaviour.CallsOf("child"));

        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, RecordingBehaviour.CallsOf("child"));

        // Switching off and on again notifies, without a second Awake or Start.
        RecordingBehaviour.Calls.Clear();
        switched.SetActive(false);
        host.Step();
        switched.SetActive(true);
        host.Step();
        // The step taken while switched off left no trace between OnDisable and OnEnable.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, RecordingBehaviour.CallsOf("child"));
    }

    [Fact]
    public void DestroyingAnObjectThatNeverWokeStillRunsItsDestroyHook()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        go.AddComponent<RecordingBehaviour>();

        EngineObject.Destroy(go);
        host.Step();

        // OnDisable is absent because OnEnable never ran; OnDestroy does not depend on either.
        Assert.Equal(new[] { "OnDestroy" }, RecordingBehaviour.CallsOf("sleeper"));
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdateUntilEnabledAgain()
    {
        var go = new GameObject("a");
        var behaviour = go.AddComponent<RecordingBehaviour>();
        var neighbour = new GameObject("b").AddComponent<RecordingBehaviour>();
        host.Step();
        RecordingBehaviour.Calls.Clear();

        behaviour.Enabled = false;
        Assert.Equal(new[] { "OnDisable" }, RecordingBehaviour.CallsOf("a"));
        Assert.False(behaviour.IsActiveAndEnabled);
        // Enabled belongs to the component alone; its object stays active.
        Assert.True(go.ActiveInHierarchy);

        host.Step();
        host.Step();
        Assert.Equal(new[] { "OnDisable" }, RecordingBehaviour.CallsOf("a"));
        // The neighbour proves that frames really ran: 2 steps with Update and LateUpdate give 4
        // calls.
        Assert.Equal(4, RecordingBehaviour.CallsOf("b").Count);

        behaviour.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, RecordingBehaviour.CallsOf("a"));
        Assert.True(neighbour.IsActiveAndEnabled);
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        var behaviour = new GameObject("a").AddComponent<RecordingBehaviour>();
        behaviour.Enabled = false;
        host.Step();
        // The object was active when the component was added, so Awake and OnEnable had already
        // run and disabling is reported. Start is held back, not lost: it follows the next
        // OnEnable.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, RecordingBehaviour.CallsOf("a"));

        behaviour.Enabled = true;
        host.Step();
        Assert.Equal(
            new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" },
            RecordingBehaviour.CallsOf("a"));
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtFrameEnd()
    {
        var go = new GameObject("target");
        var destroyer = go.AddComponent<DestroyOwnObjectInUpdate>();

        // Added after the destroyer, so it updates later in the same frame.
        var later = go.AddComponent<RecordingBehaviour>();
        host.Step();

        Assert.True(destroyer.WasUsableAfterDestroy);
        // The recorder still gets its full frame after Destroy was called on its object, and only
        // then the teardown hooks.
        Assert.Equal(
            new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
            RecordingBehaviour.CallsOf("target"));

        Assert.True(go.IsDestroyed);
        Assert.False(go.ActiveInHierarchy);
        // A destroyed object must pass for null in each form a caller might use: Equals,
        // conversion to bool, == and !=. The reference itself is not null, so these results come
        // from the engine type's own members.
        Assert.True(go.Equals(null));
        Assert.DoesNotContain(go, SceneManager.GetActiveScene().GetRootGameObjects());
        bool isAlive = go;
        Assert.False(isAlive);
        bool isNone = go == null;
        bool isSomething = go != null;
        Assert.True(isNone);
        Assert.False(isSomething);
        Assert.True(later == null);

        host.Step();
        // The count is unchanged from the seven calls above, so the object is no longer stepped.
        Assert.Equal(7, RecordingBehaviour.CallsOf("target").Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingParentDestroysChildren(bool isImmediate)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        var bystander = new GameObject("bystander");
        foreach (GameObject go in new[] { parent, child, grandchild, bystander })
        {
            go.AddComponent<RecordingBehaviour>();
        }

        host.Step();
        RecordingBehaviour.Calls.Clear();

        if (isImmediate)
        {
            EngineObject.DestroyImmediate(parent);
        }
        else
        {
            EngineObject.Destroy(parent);
            // Unlike DestroyImmediate, Destroy needs this step to take effect, and the doomed
            // objects still update during it.
            host.Step();
        }

        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(grandchild == null);
        Assert.False(bystander == null);

        // Every part is switched off before any is destroyed.
        string[] teardown = RecordingBehaviour.Calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            new[]
            {
                "parent.OnDisable", "child.OnDisable", "grandchild.OnDisable",
                "parent.OnDestroy", "child.OnDestroy", "grandchild.OnDestroy",
            },
            teardown);

        RecordingBehaviour.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "bystander.Update", "bystander.LateUpdate" }, RecordingBehaviour.Calls);
    }

    /// <summary>
    /// On a live object AddComponent runs Awake at once, before the caller can set a field. While a
    /// scene or prefab is being built Awake has to wait until the build is done, or it would see
    /// Value as 0 instead of 42 and 7.
    /// </summary>
    [Theory]
    [InlineData("scene")]
    [InlineData("prefab")]
    public void FieldsSetWhileBuildingAreSeenInAwake(string builtBy)
    {
        var made = new List<ConfiguredBehaviour>();
        void Build(GameObject root)
        {
            var first = root.AddComponent<ConfiguredBehaviour>();
            first.Value = 42;
            var child = new GameObject("child", root.Transform);
            var second = child.AddComponent<ConfiguredBehaviour>();
            second.Value = 7;
            made.Add(first);
            made.Add(second);
        }

        if (builtBy == "scene")
        {
            SceneManager.Register(new TestSceneBuilder("Level", _ => BuildScene(Build)));
            // The checks below run without a step in between, so the scene has to be built and
            // woken before LoadScene returns.
            SceneManager.LoadScene("Level");
        }
        else
        {
            new Prefab("thing", Build).Instantiate();
        }

        Assert.Equal(2, made.Count);
        Assert.Equal(42, made[0].ValueSeenInAwake);
        Assert.Equal(7, made[1].ValueSeenInAwake);
        Assert.True(made[1].HasOnEnableRun);

        host.Step();
        Assert.True(made[0].HasStarted);
    }

    /// <summary>
    /// The iterator body runs when the loader first advances it, so the root is created during the
    /// load and not when this method is called. It ends without yielding.
    /// </summary>
    private static IEnumerator BuildScene(Action<GameObject> build)
    {
        build(new GameObject("root"));
        yield break;
    }

    private sealed class ConfiguredBehaviour : Behaviour
    {
        public int Value;

        /// <summary>
        /// Starting at -1 tells an Awake that never ran from one that ran too early and saw 0.
        /// </summary>
        public int ValueSeenInAwake = -1;

        public bool HasOnEnableRun;

        public bool HasStarted;

        protected internal override void Awake() => ValueSeenInAwake = Value;

        protected internal override void OnEnable() => HasOnEnableRun = true;

        protected internal override void Start() => HasStarted = true;
    }

    private sealed class DestroyOwnObjectInUpdate : Behaviour
    {
        public bool WasUsableAfterDestroy;

        protected internal override void Update()
        {
            Destroy(GameObject);
            // Destroy only schedules the end, so for the rest of the frame the object must still
            // be non-null, active, searchable and placed. One failed condition makes the flag
            // false.
            WasUsableAfterDestroy = GameObject != null
                && this
                && GameObject.ActiveInHierarchy
                && GetComponent<RecordingBehaviour>() != null
                && Transform.Position == System.Numerics.Vector3.Zero;
        }
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        public RecordingBehaviour? Spawned;

        protected internal override void Update()
        {
            // The assignment happens once, so later updates do not spawn more objects.
            Spawned ??= new GameObject("spawned").AddComponent<RecordingBehaviour>();
        }
    }
}
