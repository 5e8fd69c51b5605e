using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// Both content scenes stay loaded and share one world space; this keeps only the active one
/// switched on (its camera, light, ground and colliders) and gives it back its own sky and fog.
/// </summary>
public sealed class ContentSceneView : Behaviour
{
    private readonly Dictionary<SceneId, Look> looks = new();
    private readonly List<GameObject> roots = new();

    protected override void Start()
    {
        Subscribe(() => SceneChanger.activeSceneChanged += OnActiveSceneChanged, () => SceneChanger.activeSceneChanged -= OnActiveSceneChanged);
        SceneChanger? changer = SceneChanger.Exists ? SceneChanger.Instance : null;
        if (changer != null && changer.CurActiveScene.Id != SceneId.None)
        {
            Show(changer, changer.CurActiveScene.Id);
        }
    }

    private void OnActiveSceneChanged(SceneId newActiveScene)
    {
        SceneChanger? changer = SceneChanger.Exists ? SceneChanger.Instance : null;
        if (changer != null)
        {
            Show(changer, newActiveScene);
        }
    }

    private void Show(SceneChanger changer, SceneId active)
    {
        List<SceneData> scenes = changer.AllScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            SceneData record = scenes[i];
            if (record.Id == SceneId.None || !record.IsLoaded)
            {
                continue;
            }

            bool isShown = record.Id == active;
            record.scene!.GetRootGameObjects(roots);
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r].ActiveSelf != isShown)
                {
                    roots[r].SetActive(isShown);
                }
            }
        }

        roots.Clear();

        // A scene's builder sets the sky when it loads; it is kept from its first showing on.
        if (looks.TryGetValue(active, out Look look))
        {
            look.Apply();
        }
        else
        {
            looks[active] = Look.Current();
        }
    }

    private readonly record struct Look(Color Ambient, bool IsFogEnabled, Color FogColor, float FogStart, float FogEnd)
    {
        public static Look Current() => new(RenderSettings.AmbientColor, RenderSettings.IsFogEnabled, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);

        public void Apply()
        {
            RenderSettings.AmbientColor = Ambient;
            RenderSettings.IsFogEnabled = IsFogEnabled;
            RenderSettings.FogColor = FogColor;
            RenderSettings.FogStart = FogStart;
            RenderSettings.FogEnd = FogEnd;
        }
    }
}
