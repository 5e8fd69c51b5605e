using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class SceneComponentUtils
{
    /// <summary>Every component of T under each root of the scene, inactive included, in scene and hierarchy order.</summary>
    public static List<T> GetAllSceneComponents<T>(Scene scene) where T : class
    {
        var result = new List<T>();
        var buffer = new List<T>();
        List<GameObject> roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(true, buffer);
            result.AddRange(buffer);
        }

        return result;
    }

    public static List<T> GetAllSceneComponents<T>() where T : class
        => GetAllSceneComponents<T>(SceneManager.GetActiveScene());
}
