using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Moves its root object into the run-time core scene, which is never unloaded.</summary>
public sealed class CoreSceneObject : Behaviour
{
    public string sceneName = "Core_Scene";

    protected override void Start()
    {
        Scene? scene = SceneManager.GetSceneByName(sceneName);
        if (scene == null || !scene.IsValid)
        {
            scene = SceneManager.CreateScene(sceneName);
        }

        SceneManager.MoveGameObjectToScene(GameObject, scene);
    }
}
