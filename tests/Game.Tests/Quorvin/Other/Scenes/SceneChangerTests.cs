/*
 * Follows SceneChanger through initialisation, a switch that has to load, a switch between loaded
 * scenes and requests that change nothing. The constructor registers two scene builders, and each
 * test loads the menu before MakeChanger creates the changer. MakeChanger also subscribes to the
 * changer's static events and writes them to one list, so their order can be compared. Loading
 * advances by frames, which the tests drive with host.Step.
 */
using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class SceneChangerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> events = new();

    public SceneChangerTests()
    {
        // The menu builds without a pause, while the main scene yields three times and so needs
        // several frames. Both names must be registered before they are loaded.
        SceneManager.Register(new SlowScene(SceneData.menuSceneName, 0));
        SceneManager.Register(new SlowScene("Main_Scene", 3));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheLoadedMenuSceneBecomesActiveDuringInitialisation()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        SceneChanger changer = MakeChanger();

        host.Step();

        Assert.True(changer.IsInitialized);
        Assert.Equal(SceneId.Menu, changer.CurActiveScene.Id);
        // The first activation raises the same pair of events as a later switch, and
        // initialisation is reported after it.
        Assert.Equal(new[] { "changing Menu", "changed Menu", "initialised" }, events);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AFirstSwitchLoadsOverFramesWithTimeStoppedAndDropsRequestsMeanwhile()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        SceneChanger changer = MakeChanger();
        host.Step();
        events.Clear();

        Input.OnStartGamePressed();
        bool isDropped = false;
        // Sent while the first switch is still running. The request is dropped, but its callback
        // runs at once, so a caller waiting on it is not left hanging.
        changer.ChangeActiveScene(SceneId.Main, true, LoadSceneMode.Additive, () => isDropped = true);
        Assert.True(isDropped);

        int stoppedFrames = 0;
        while (changer.IsActiveSceneChanging)
        {
            // Time stays stopped in each frame of the switch; the loading therefore cannot depend
            // on scaled time.
            Assert.Equal(0f, Time.TimeScale);
            stoppedFrames++;
            host.Step();
            // Ends the loop with a failure if the switch never completes.
            Assert.True(stoppedFrames < 20);
        }

        // At least one frame for each of the three yields in SlowScene.Build.
        Assert.True(stoppedFrames >= 3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("Main_Scene", SceneManager.GetActiveScene().Name);
        // The loading state changes twice, before the load starts and after it ends. The single
        // changing entry also shows that the dropped request left no trace.
        Assert.Equal(new[] { "changing Main", "loading state", "load start Main", "loading state", "changed Main" }, events);

        // Back to the menu: both scenes stay loaded, so the switch is immediate.
        events.Clear();
        // No frame is stepped before the check: with nothing to load, both events are raised
        // within the call, without any loading events.
        Input.OnToMainMenuPressed();
        Assert.Equal(new[] { "changing Menu", "changed Menu" }, events);
        Assert.Equal(2, changer.LoadedScenes.Count);
    }

    [Fact]
    public void RequestingTheActiveSceneOnlyCallsBack()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        SceneChanger changer = MakeChanger();
        host.Step();
        events.Clear();

        bool isCalledBack = false;
        // The callback is called synchronously, so a caller can rely on it even when there is
        // nothing to switch.
        changer.ChangeActiveScene(SceneId.Menu, true, LoadSceneMode.Additive, () => isCalledBack = true);

        Assert.True(isCalledBack);
        Assert.Empty(events);
    }

    [Fact]
    public void AnUnknownNameIsAppendedOnceAndAdditiveLoadsNeverUnload()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        SceneChanger changer = MakeChanger();
        host.Step();

        // The first lookup adds a record with the id None to the two known scenes, making three;
        // the second returns that same record.
        SceneData first = changer.GetSceneByName("Elsewhere");
        SceneData second = changer.GetSceneByName("Elsewhere");

        Assert.Same(first, second);
        Assert.Equal(SceneId.None, first.Id);
        Assert.Equal(3, changer.AllScenes.Count);
        Assert.False(changer.NeedToUnloadScenes(SceneId.Main, LoadSceneMode.Additive));
    }

    private SceneChanger MakeChanger()
    {
        // Subscribed before the changer exists, so that the events of its initialisation are
        // recorded as well.
        SceneChanger.activeSceneChanging += id => events.Add("changing " + id);
        SceneChanger.activeSceneChanged += id => events.Add("changed " + id);
        SceneChanger.initializeEvent += () => events.Add("initialised");
        SceneChanger.changeLoadingStateEvent += () => events.Add("loading state");
        SceneChanger.sceneLoadStartEvent += id => events.Add("load start " + id);

        Scene core = SceneManager.CreateScene("Core_Scene");
        // Awake is held back until allScenes is filled, because adding the component would
        // otherwise run it with the two scene records still missing.
        Runtime.SuspendAwake();
        var go = new GameObject("SceneChanger");
        // The changer lives in a scene of its own, apart from the ones it switches between.
        SceneManager.MoveGameObjectToScene(go, core);
        SceneChanger changer = go.AddComponent<SceneChanger>();
        changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        changer.allScenes.Add(new SceneData(SceneId.Main, "Main_Scene"));
        Runtime.ResumeAwake();
        return changer;
    }

    private sealed class SlowScene : SceneBuilder
    {
        private readonly string name;
        private readonly int steps;

        public SlowScene(string name, int steps)
        {
            this.name = name;
            this.steps = steps;
        }

        public override string SceneName => name;

        /// <summary>
        /// Each yield hands control back for a frame, so steps sets how long the load takes; with 0
        /// the builder finishes on its first advance.
        /// </summary>
        public override IEnumerator Build(Scene scene)
        {
            for (int i = 0; i < steps; i++)
            {
                _ = new GameObject(name + " part " + i);
                yield return null;
            }
        }
    }
}
