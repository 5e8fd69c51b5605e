using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The root of the menu glade's visible content: shown only while the menu is the active scene.
/// The renderers and lights that were switched on at start-up come back on; those switched off stay off.
/// </summary>
public class MenuObjectsSwitcher : Singleton<MenuObjectsSwitcher>
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly Dictionary<Behaviour, bool> componentToStartState = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    public void OnChangeActiveScene(SceneId newActiveScene)
    {
        if (newActiveScene == SceneId.Main)
        {
            GameObject.SetActive(false);
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].Enabled = false;
            }

            for (int i = 0; i < lights.Count; i++)
            {
                lights[i].Enabled = false;
            }
        }
        else if (newActiveScene == SceneId.Menu)
        {
            GameObject.SetActive(true);
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].Enabled = componentToStartState[renderers[i]];
            }

            for (int i = 0; i < lights.Count; i++)
            {
                lights[i].Enabled = componentToStartState[lights[i]];
            }
        }
    }

    protected override void OnSingletonInitialize()
    {
        // Only what lies under active objects now: the rest is never touched.
        GetComponentsInChildren(false, renderers);
        GetComponentsInChildren(false, lights);
        for (int i = 0; i < renderers.Count; i++)
        {
            componentToStartState[renderers[i]] = renderers[i].Enabled;
        }

        for (int i = 0; i < lights.Count; i++)
        {
            componentToStartState[lights[i]] = lights[i].Enabled;
        }

        SceneChanger.activeSceneChanged += OnChangeActiveScene;
    }

    protected override void OnSingletonDestroy() => SceneChanger.activeSceneChanged -= OnChangeActiveScene;
}
