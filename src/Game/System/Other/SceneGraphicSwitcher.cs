/*
 * Shows the graphics of one loaded content scene at a time by switching the Enabled flags of
 * components. Initialization subscribes to the scene changer and makes a first UpdateGraphic pass;
 * later passes follow each change of active scene. A pass matches the scene of each tagged object
 * to the forest or the menu and hands the object to Switch, which sends its lights and mesh
 * renderers through Apply. The passes share a dictionary of first-seen Enabled values, which Apply
 * needs to tell what to restore.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Both content scenes stay loaded; this turns off the lights and renderers of the one that is not
/// active, without deactivating objects, and restores them when it is active again.
/// </summary>
public sealed class SceneGraphicSwitcher : Singleton<SceneGraphicSwitcher>
{
    /// <summary>
    /// Holds Enabled as it was when Apply first met the component. An entry is not overwritten,
    /// because after a pass Enabled may hold the false that Apply itself wrote.
    /// </summary>
    private readonly Dictionary<Behaviour, bool> componentToStartState = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> renderers = new();

    public Scene? MenuScene => SceneOf(SceneId.Menu);

    public Scene? ForestScene => SceneOf(SceneId.Main);

    public void UpdateGraphic()
    {
        SceneChanger? changer = SceneChanger.Instance;
        SceneId active = changer != null ? changer.CurActiveScene.Id : SceneId.None;
        Scene? forest = ForestScene;
        Scene? menu = MenuScene;
        List<SceneSwitchGraphicTag> tags = GameObject.FindObjectsOfType<SceneSwitchGraphicTag>(true);
        for (int i = 0; i < tags.Count; i++)
        {
            Scene? scene = tags[i].GameObject.Scene;
            // With no SceneChanger both forest and menu are null, and a null scene would then pass
            // the reference test against forest.
            if (scene == null)
            {
                continue;
            }

            if (ReferenceEquals(scene, forest))
            {
                // The forest shows for every active id except Menu, None included, so this test is
                // the exact opposite of the menu's.
                Switch(active != SceneId.Menu, tags[i].GameObject);
            }
            else if (ReferenceEquals(scene, menu))
            {
                Switch(active == SceneId.Menu, tags[i].GameObject);
            }
        }
    }

    public void Switch(bool state, GameObject rootObject)
    {
        rootObject.GetComponentsInChildren(true, lights);
        for (int i = 0; i < lights.Count; i++)
        {
            Apply(lights[i], state);
        }

        rootObject.GetComponentsInChildren(true, renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            Apply(renderers[i], state);
        }
    }

    protected override void OnSingletonInitialize()
    {
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
        UpdateGraphic();
    }

    protected override void OnSingletonDestroy() => SceneChanger.activeSceneChanged -= OnActiveSceneChanged;

    private static Scene? SceneOf(SceneId id)
    {
        SceneChanger? changer = SceneChanger.Instance;
        if (changer == null)
        {
            return null;
        }

        for (int i = 0; i < changer.AllScenes.Count; i++)
        {
            if (changer.AllScenes[i].Id == id)
            {
                return changer.AllScenes[i].scene;
            }
        }

        return null;
    }

    private void OnActiveSceneChanged(SceneId newActiveScene) => UpdateGraphic();

    private void Apply(Behaviour component, bool state)
    {
        if (!componentToStartState.TryGetValue(component, out bool startState))
        {
            startState = component.Enabled;
            componentToStartState[component] = startState;
        }

        // A light that was off at first sight stays off even in the active scene: true && false
        // gives false.
        component.Enabled = state && startState;
    }
}
