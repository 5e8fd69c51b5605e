using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A content scene the changer knows: its configured id and name and, once found, its handle.</summary>
public sealed class SceneData
{
    public const string menuSceneName = "Menu_Scene";

    public SceneId _sceneId;
    public string _sceneName;
    public Scene? scene;
    private bool _isMenuScene;
    private bool isMenuChecked;

    public SceneData(SceneId sceneId, string sceneName)
    {
        _sceneId = sceneId;
        _sceneName = sceneName;
    }

    public SceneData(Scene scene)
    {
        _sceneName = scene.Name;
        this.scene = scene;
    }

    public SceneData(string sceneName)
    {
        _sceneName = sceneName;
    }

    public SceneId Id => _sceneId;

    public string Name => _sceneName;

    public bool IsLoaded => scene != null && scene.IsValid && scene.IsLoaded;

    public bool IsMenuScene
    {
        get
        {
            if (!isMenuChecked)
            {
                _isMenuScene = _sceneName == menuSceneName;
                isMenuChecked = true;
            }

            return _isMenuScene;
        }
    }

    /// <summary>An empty record: no id, no name, no handle.</summary>
    internal static SceneData Empty() => new(string.Empty);
}
