/*
 * Holds a scene's root objects in order, with the flags that track its loading. Adding or removing
 * a root also updates the object's RootScene, so the list and the back-reference change together.
 * SceneManager creates the scenes, sets IsLoaded and IsValid, and wakes what has gathered in
 * PendingAwake.
 */
namespace Howlwood.Engine.Core;

/// <summary>A loaded (or loading) scene: a named, ordered set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    /// <summary>Components made while the scene was being built; they wake when the load finishes.</summary>
    internal readonly List<Component> PendingAwake = new();

    internal Scene(string name, int buildIndex, bool isRuntimeCreated)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsRuntimeCreated = isRuntimeCreated;
    }

    public string Name { get; }

    /// <summary>Position in the registered scene list; -1 for scenes created at run time.</summary>
    public int BuildIndex { get; }

    public bool IsRuntimeCreated { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsValid { get; internal set; } = true;

    public int RootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        GetRootGameObjects(list);
        return list;
    }

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            // Destroyed roots can still be listed, so the result may hold fewer objects than
            // RootCount.
            if (!roots[i].IsDestroyed)
            {
                results.Add(roots[i]);
            }
        }
    }

    internal void AddRoot(GameObject gameObject)
    {
        roots.Add(gameObject);
        gameObject.RootScene = this;
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        roots.Remove(gameObject);
        // An object that already points to another scene keeps that reference.
        if (ReferenceEquals(gameObject.RootScene, this))
        {
            gameObject.RootScene = null;
        }
    }

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (!roots.Remove(gameObject))
        {
            return;
        }

        // The index counts positions after the removal: with roots A, B, C, moving A to 2 gives B,
        // C, A, and larger values also mean last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    public override string ToString() => Name;
}
