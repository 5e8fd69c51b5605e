/*
 * Checks that SceneGraphicSwitcher lets only the active scene's tagged renderers and lights draw,
 * and that it keeps a renderer off which was off from the start. Two registered TaggedScene
 * builders supply scenes of the same shape, loaded side by side. The test switches between them
 * through the input events for starting the game and returning to the menu, with one frame stepped
 * after each.
 */
using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public class SceneGraphicSwitcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneGraphicSwitcherTests()
    {
        SceneManager.Register(new TaggedScene(SceneData.menuSceneName));
        SceneManager.Register(new TaggedScene("Main_Scene", disabledRenderer: true));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void OnlyTheActiveScenesGraphicsDrawAndDisabledOnesStayDisabled()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        SceneManager.LoadScene("Main_Scene", LoadSceneMode.Additive);
        Scene core = SceneManager.CreateScene("Core_Scene");
        // Holds back Awake until allScenes is filled and both components are on the object, so
        // neither starts with an empty scene list or without the other.
        Runtime.SuspendAwake();
        var root = new GameObject("System");
        SceneManager.MoveGameObjectToScene(root, core);
        SceneChanger changer = root.AddComponent<SceneChanger>();
        changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        changer.allScenes.Add(new SceneData(SceneId.Main, "Main_Scene"));
        root.AddComponent<SceneGraphicSwitcher>();
        Runtime.ResumeAwake();
        host.Step();

        Assert.True(Renderer(SceneData.menuSceneName, "lit").Enabled);
        Assert.False(Renderer("Main_Scene", "lit").Enabled);
        Assert.False(SceneLight("Main_Scene").Enabled);

        // Several rounds are needed: if a switch recorded its own disabling as the renderer's
        // initial state, the first round could still pass and a later one would leave "lit" dark
        // or turn "off" on.
        for (int i = 0; i < 3; i++)
        {
            Input.OnStartGamePressed();
            host.Step();
            Assert.False(Renderer(SceneData.menuSceneName, "lit").Enabled);
            Assert.True(Renderer("Main_Scene", "lit").Enabled);
            Assert.True(SceneLight("Main_Scene").Enabled);
            Assert.False(Renderer("Main_Scene", "off").Enabled);

            Input.OnToMainMenuPressed();
            host.Step();
            Assert.True(Renderer(SceneData.menuSceneName, "lit").Enabled);
            Assert.False(Renderer("Main_Scene", "lit").Enabled);
        }

        // A tagged object that was inactive during the switches is still right when it wakes.
        GameObject sleeper = SceneManager.GetSceneByName(SceneData.menuSceneName)!.GetRootGameObjects().First(g => g.Name == "sleeper");
        sleeper.SetActive(true);
        Assert.True(sleeper.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// Looks only below the root named "tagged", so the names here have to match those
    /// TaggedScene.Build gives its objects; a missing one throws instead of returning null.
    /// </summary>
    private static MeshRenderer Renderer(string sceneName, string objectName)
        => SceneManager.GetSceneByName(sceneName)!.GetRootGameObjects().First(g => g.Name == "tagged")
            .Transform.Find(objectName)!.GameObject.GetComponent<MeshRenderer>()!;

    private static Light SceneLight(string sceneName)
        => SceneManager.GetSceneByName(sceneName)!.GetRootGameObjects().First(g => g.Name == "tagged").GetComponentInChildren<Light>(true)!;

    /// <summary>
    /// Builds one tagged root with a light, a "lit" and an "off" child, and a separate tagged
    /// "sleeper". With disabledRenderer set, "off" starts disabled; otherwise it draws like "lit".
    /// </summary>
    private sealed class TaggedScene : SceneBuilder
    {
        private readonly string name;
        private readonly bool disabledRenderer;

        public TaggedScene(string name, bool disabledRenderer = false)
        {
            this.name = name;
            this.disabledRenderer = disabledRenderer;
        }

        public override string SceneName => name;

        public override IEnumerator Build(Scene scene)
        {
            var tagged = new GameObject("tagged");
            tagged.AddComponent<SceneSwitchGraphicTag>();
            tagged.AddComponent<Light>();
            new GameObject("lit", tagged.Transform).AddComponent<MeshRenderer>();
            MeshRenderer off = new GameObject("off", tagged.Transform).AddComponent<MeshRenderer>();
            off.Enabled = !disabledRenderer;
            var sleeper = new GameObject("sleeper");
            sleeper.AddComponent<SceneSwitchGraphicTag>();
            sleeper.AddComponent<MeshRenderer>();
            // Deactivated last, so it sits out the switches as an inactive object until the test
            // wakes it.
            sleeper.SetActive(false);
            // Makes the method an iterator: nothing above runs until the engine first advances it,
            // and then all of it runs in one step.
            yield break;
        }
    }
}
