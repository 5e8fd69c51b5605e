namespace Howlwood.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flags, one <see cref="Transform"/> and components.
/// New objects start active, as roots of the scene being built (else the active scene).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(4);
    private string name;
    private int layer;
    private bool isActiveSelf = true;
    internal bool IsActiveInHierarchyCached;
    internal Scene? RootScene;

    // Components whose type overrides the trigger hooks: physics leaves an object without any of them out of trigger pairs and calls.
    internal int TriggerEnterListeners;
    internal int TriggerStayListeners;
    internal int TriggerExitListeners;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Runtime.Register(this, parent);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0-31; other values are refused with a logged error.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31)
            {
                Log.Error($"Layer {value} is out of range 0-31 on '{name}'.");
                return;
            }

            layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => isActiveSelf;

    public bool ActiveInHierarchy => IsActiveInHierarchyCached && !IsDestroyed;

    /// <summary>The scene this object lies in (that of its root).</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public int ComponentCount => components.Count;

    public Component ComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (isActiveSelf == value || IsDestroyed)
        {
            return;
        }

        isActiveSelf = value;
        Runtime.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one Transform.");
        }

        component.Attach(this);
        components.Add(component);
        CountTriggerHooks(component, 1);
        Runtime.OnComponentAdded(component);
        return component;
    }

    internal bool HasTriggerListener => TriggerEnterListeners + TriggerStayListeners + TriggerExitListeners > 0;

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component))
        {
            CountTriggerHooks(component, -1);
        }
    }

    private void CountTriggerHooks(Component component, int change)
    {
        TriggerHooks hooks = Runtime.TriggerHooksOf(component.GetType());
        if (hooks == TriggerHooks.None)
        {
            return;
        }

        bool hadListener = HasTriggerListener;
        TriggerEnterListeners += (hooks & TriggerHooks.Enter) != 0 ? change : 0;
        TriggerStayListeners += (hooks & TriggerHooks.Stay) != 0 ? change : 0;
        TriggerExitListeners += (hooks & TriggerHooks.Exit) != 0 ? change : 0;
        if (!hadListener && change > 0)
        {
            // Pairs left out while nobody here listened are looked for again.
            Physics.PhysicsWorld.OnTriggerListenerAdded(this);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendOwn(results);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        AppendOwn(results);
        return results;
    }

    /// <summary>First match on this object or its descendants, depth-first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    /// <summary>First match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            T? found = go.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object of that name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name);

    /// <summary>Every component of <typeparamref name="T"/> in the loaded scenes, in scene and hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => SceneManager.FindComponents<T>(includeInactive);

    /// <summary>The first component of <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => SceneManager.FindComponent<T>(includeInactive);

    internal void SetActiveSelfSilently(bool value) => isActiveSelf = value;

    private void AppendOwn<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && components[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        AppendOwn(results);
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(includeInactive, results);
        }
    }
}
