using System.Reflection;

namespace Howlwood.Engine.Core;

/// <summary>
/// The frame loop of the engine: wakes, starts, updates and destroys components, steps the
/// coroutines and the engine systems. The host (the desktop program or a test) calls
/// <see cref="Step"/> once per frame.
/// </summary>
public static class Runtime
{
    private static readonly List<Component> updateList = new();
    private static readonly List<Component> lateUpdateList = new();
    private static readonly List<Component> fixedUpdateList = new();
    private static readonly List<Component> pendingRegistration = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly List<Component> suspendedAwake = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<(EngineObject Target, float At)> timedDestroys = new();
    private static readonly List<RuntimeSystem> systems = new();
    private static RuntimeSystem[] systemSnapshot = Array.Empty<RuntimeSystem>();
    private static bool isSystemListChanged;
    private static readonly Dictionary<Type, CallbackMask> callbackMasks = new();
    private static readonly List<GameObject> walkBuffer = new();
    private static readonly List<Action> resetHandlers = new();
    private static float fixedAccumulator;
    private static int suspendDepth;

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    /// <summary>True once the quit path has run; the host stops its loop.</summary>
    public static bool HasQuit { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public static void Step(float realDeltaTime)
    {
        if (HasQuit)
        {
            return;
        }

        Time.BeginFrame(realDeltaTime);
        MainThread.Drain();
        SceneManager.StepLoads();
        MergeRegistrations();
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        int fixedSteps = 0;
        float fixedStep = Time.FixedDeltaTime;
        while (fixedStep > 0f && fixedAccumulator >= fixedStep && fixedSteps < 8)
        {
            fixedAccumulator -= fixedStep;
            fixedSteps++;
            Time.IsInFixedStep = true;
            Time.FixedTime += fixedStep;
            RunSystems(0, fixedStep);

            RunList(fixedUpdateList, Callback.FixedUpdate);
            Time.IsInFixedStep = false;
        }

        if (fixedSteps == 8)
        {
            // Falling behind: drop the backlog rather than spiral.
            fixedAccumulator = 0f;
        }

        RunSystems(1, 0f);

        RunList(updateList, Callback.Update);
        Coroutines.StepAll();
        RunSystems(2, 0f);

        RunList(lateUpdateList, Callback.LateUpdate);
        RunSystems(3, 0f);

        EndOfFrame();

        if (Application.IsQuitRequested)
        {
            Shutdown();
        }
    }

    public static void AddSystem(RuntimeSystem system)
    {
        if (systems.Contains(system))
        {
            return;
        }

        int index = systems.Count;
        while (index > 0 && systems[index - 1].Order > system.Order)
        {
            index--;
        }

        systems.Insert(index, system);
        isSystemListChanged = true;
    }

    public static void RemoveSystem(RuntimeSystem system)
    {
        if (systems.Remove(system))
        {
            isSystemListChanged = true;
        }
    }

    /// <summary>Tells every component that the program was paused or resumed.</summary>
    public static void SetPaused(bool isPaused)
    {
        if (Application.IsPaused == isPaused)
        {
            return;
        }

        Application.IsPaused = isPaused;
        ForEachLiveComponent(c =>
        {
            try
            {
                c.OnApplicationPause(isPaused);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        });
        Application.RaisePauseChanged(isPaused);
    }

    /// <summary>
    /// The quit path: OnApplicationQuit on every component, the quitting event, then every
    /// object is destroyed with the quitting flag set.
    /// </summary>
    public static void Shutdown()
    {
        if (HasQuit)
        {
            return;
        }

        ForEachLiveComponent(c => Invoke(c, Callback.OnApplicationQuit));
        Application.IsQuitting = true;
        try
        {
            Application.RaiseQuitting();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        SceneManager.ForEachRoot(DestroyNow);
        HasQuit = true;
    }

    /// <summary>
    /// Adds an action run by every <see cref="Reset"/>, for static caches outside the engine
    /// (singleton instances, static events). Handlers stay registered across resets.
    /// </summary>
    public static void AddResetHandler(Action handler)
    {
        if (!resetHandlers.Contains(handler))
        {
            resetHandlers.Add(handler);
        }
    }

    /// <summary>Drops every scene, object, routine and clock value (tests).</summary>
    public static void Reset()
    {
        for (int i = 0; i < resetHandlers.Count; i++)
        {
            resetHandlers[i]();
        }

        updateList.Clear();
        lateUpdateList.Clear();
        fixedUpdateList.Clear();
        pendingRegistration.Clear();
        pendingStart.Clear();
        suspendedAwake.Clear();
        destroyQueue.Clear();
        timedDestroys.Clear();
        fixedAccumulator = 0f;
        suspendDepth = 0;
        HasQuit = false;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnReset();
        }

        systems.Clear();
        isSystemListChanged = true;
        SceneManager.Reset();
        Coroutines.Reset();
        MainThread.Reset();
        Time.Reset();
        Application.Reset();
        Rendering.MeshRenderer.ResetAll();
        Rendering.Camera.ResetAll();
        Rendering.Light.ResetAll();
        Rendering.RenderSettings.Reset();
        SettingsStore.Close();
        Navigation.NavMesh.Clear();
    }

    /// <summary>Holds back Awake/OnEnable of new components until the matching <see cref="ResumeAwake"/>.</summary>
    public static void SuspendAwake() => suspendDepth++;

    public static void ResumeAwake()
    {
        if (suspendDepth == 0)
        {
            return;
        }

        suspendDepth--;
        if (suspendDepth == 0)
        {
            Wake(suspendedAwake);
        }
    }

    internal static void Register(GameObject gameObject, Transform? parent)
    {
        if (parent != null && !parent.IsDestroyed)
        {
            gameObject.Transform.AttachToParent(parent);
            gameObject.IsActiveInHierarchyCached = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            SceneManager.SceneForNewObject().AddRoot(gameObject);
            gameObject.IsActiveInHierarchyCached = true;
        }
    }

    internal static void OnComponentAdded(Component component)
    {
        CallbackMask mask = MaskOf(component.GetType());
        if (mask != CallbackMask.None)
        {
            pendingRegistration.Add(component);
        }

        Scene? building = SceneManager.BuildingScene;
        if (building != null)
        {
            component.IsAwakeDeferred = true;
            building.PendingAwake.Add(component);
            return;
        }

        if (suspendDepth > 0)
        {
            component.IsAwakeDeferred = true;
            suspendedAwake.Add(component);
            return;
        }

        if (component.GameObject.ActiveInHierarchy)
        {
            WakeOne(component);
        }
    }

    internal static void Wake(List<Component> components)
    {
        // Waking may create more deferred components; walk by index so those are reached too.
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            component.IsAwakeDeferred = false;
            if (!component.IsDestroyed && component.GameObject.ActiveInHierarchy)
            {
                WakeOne(component);
            }
        }

        components.Clear();
    }

    internal static void OnEnabledChanged(Behaviour behaviour)
    {
        if (behaviour.IsAwakeDeferred || behaviour.IsDestroyed || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            if (!behaviour.IsAwake)
            {
                behaviour.IsAwake = true;
                Invoke(behaviour, Callback.Awake);
            }

            NotifyEnable(behaviour);
        }
        else
        {
            NotifyDisable(behaviour);
        }
    }

    internal static void RefreshActivity(GameObject gameObject)
    {
        Transform? parent = gameObject.Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
        Propagate(gameObject, parentActive);
    }

    internal static void Reparent(Transform transform, Transform? newParent)
    {
        GameObject gameObject = transform.GameObject;
        Scene? scene = gameObject.Scene;
        if (transform.Parent != null)
        {
            transform.DetachFromParent();
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
        }

        if (newParent != null)
        {
            transform.AttachToParent(newParent);
        }
        else
        {
            (scene ?? SceneManager.SceneForNewObject()).AddRoot(gameObject);
        }

        RefreshActivity(gameObject);
    }

    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            timedDestroys.Add((target, Time.GameTime + delay));
            return;
        }

        destroyQueue.Add(target);
    }

    internal static void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case GameObject gameObject:
                DestroyGameObject(gameObject);
                break;
            case Transform transform:
                DestroyGameObject(transform.GameObject);
                break;
            case Component component:
                DestroyComponent(component);
                break;
        }
    }

    private static void DestroyGameObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        walkBuffer.Clear();
        CollectSubtree(gameObject, walkBuffer);
        var subtree = walkBuffer.ToArray();
        walkBuffer.Clear();

        for (int i = 0; i < subtree.Length; i++)
        {
            GameObject go = subtree[i];
            Coroutines.StopAllOn(go);
            for (int c = 0; c < go.ComponentCount; c++)
            {
                NotifyDisable(go.ComponentAt(c));
            }
        }

        for (int i = 0; i < subtree.Length; i++)
        {
            GameObject go = subtree[i];
            // Every component hears its destruction, woken or not: destroy hooks undo only what they find done.
            for (int c = 0; c < go.ComponentCount; c++)
            {
                Invoke(go.ComponentAt(c), Callback.OnDestroy);
            }
        }

        Transform transform = gameObject.Transform;
        if (transform.Parent != null)
        {
            transform.DetachFromParent();
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
        }

        for (int i = 0; i < subtree.Length; i++)
        {
            GameObject go = subtree[i];
            for (int c = 0; c < go.ComponentCount; c++)
            {
                go.ComponentAt(c).IsDestroyed = true;
            }

            go.IsActiveInHierarchyCached = false;
            go.IsDestroyed = true;
        }
    }

    private static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            Log.Error("A Transform cannot be destroyed on its own; destroy the object.");
            return;
        }

        if (component is Behaviour behaviour)
        {
            Coroutines.StopAll(behaviour);
        }

        NotifyDisable(component);
        Invoke(component, Callback.OnDestroy);

        component.IsDestroyed = true;
        component.GameObject.RemoveComponent(component);
    }

    private static void Propagate(GameObject gameObject, bool parentActive)
    {
        bool isActive = parentActive && gameObject.ActiveSelf && !gameObject.IsDestroyed;
        if (isActive != gameObject.IsActiveInHierarchyCached)
        {
            gameObject.IsActiveInHierarchyCached = isActive;
            if (isActive)
            {
                for (int c = 0; c < gameObject.ComponentCount; c++)
                {
                    Component component = gameObject.ComponentAt(c);
                    if (!component.IsAwakeDeferred)
                    {
                        WakeOne(component);
                    }
                }
            }
            else
            {
                Coroutines.StopAllOn(gameObject);
                for (int c = 0; c < gameObject.ComponentCount; c++)
                {
                    NotifyDisable(gameObject.ComponentAt(c));
                }
            }
        }

        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Propagate(transform.GetChild(i).GameObject, isActive);
        }
    }

    private static void WakeOne(Component component)
    {
        if (!component.IsAwake)
        {
            component.IsAwake = true;
            Invoke(component, Callback.Awake);
        }

        // Awake may have switched the object off or destroyed the component.
        if (component.IsActiveAndEnabled)
        {
            NotifyEnable(component);
        }
    }

    private static void NotifyEnable(Component component)
    {
        if (component.IsEnableNotified)
        {
            return;
        }

        component.IsEnableNotified = true;
        Invoke(component, Callback.OnEnable);
        if (!component.IsStarted)
        {
            pendingStart.Add(component);
        }
    }

    private static void NotifyDisable(Component component)
    {
        if (!component.IsEnableNotified)
        {
            return;
        }

        component.IsEnableNotified = false;
        Invoke(component, Callback.OnDisable);
    }

    private static void RunStarts()
    {
        // Starts may enable more components; walk by index so those start this frame too.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Component component = pendingStart[i];
            if (!component.IsStarted && component.IsActiveAndEnabled)
            {
                component.IsStarted = true;
                Invoke(component, Callback.Start);
            }
        }

        pendingStart.Clear();
        MergeRegistrations();
    }

    private static void RunList(List<Component> list, Callback callback)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = list[i];
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                Invoke(component, callback);
            }
        }
    }

    private static void EndOfFrame()
    {
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            if (timedDestroys[i].At <= Time.GameTime)
            {
                destroyQueue.Add(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
                i--;
            }
        }

        // Destroy hooks may destroy more; walk by index so those go this frame too.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
        MergeRegistrations();
    }

    private static void MergeRegistrations()
    {
        if (pendingRegistration.Count == 0)
        {
            return;
        }

        for (int i = 0; i < pendingRegistration.Count; i++)
        {
            Component component = pendingRegistration[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            CallbackMask mask = MaskOf(component.GetType());
            int order = ExecutionOrder.Of(component.GetType());
            if ((mask & CallbackMask.Update) != 0)
            {
                InsertOrdered(updateList, component, order);
            }

            if ((mask & CallbackMask.LateUpdate) != 0)
            {
                InsertOrdered(lateUpdateList, component, order);
            }

            if ((mask & CallbackMask.FixedUpdate) != 0)
            {
                InsertOrdered(fixedUpdateList, component, order);
            }
        }

        pendingRegistration.Clear();
    }

    private static void InsertOrdered(List<Component> list, Component component, int order)
    {
        // After every entry of the same or a lower order: creation order breaks ties.
        int low = 0;
        int high = list.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (ExecutionOrder.Of(list[mid].GetType()) <= order)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        list.Insert(low, component);
    }

    private static CallbackMask MaskOf(Type type)
    {
        if (callbackMasks.TryGetValue(type, out CallbackMask mask))
        {
            return mask;
        }

        mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        callbackMasks[type] = mask;
        return mask;
    }

    // Only types that override a per-frame hook are stepped, so static scenery costs nothing per frame.
    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }

    private static void Invoke(Component component, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake:
                    component.Awake();
                    break;
                case Callback.OnEnable:
                    component.OnEnable();
                    break;
                case Callback.Start:
                    component.Start();
                    break;
                case Callback.Update:
                    component.Update();
                    break;
                case Callback.LateUpdate:
                    component.LateUpdate();
                    break;
                case Callback.FixedUpdate:
                    component.FixedUpdate();
                    break;
                case Callback.OnDisable:
                    component.OnDisable();
                    break;
                case Callback.OnDestroy:
                    component.OnDestroy();
                    break;
                case Callback.OnApplicationQuit:
                    component.OnApplicationQuit();
                    break;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    // Systems added during a phase (a first collider enabled in a callback) join at the next phase.
    private static void RunSystems(int phase, float fixedStep)
    {
        if (isSystemListChanged)
        {
            systemSnapshot = systems.ToArray();
            isSystemListChanged = false;
        }

        RuntimeSystem[] snapshot = systemSnapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            RunSystem(snapshot[i], phase, fixedStep);
        }
    }

    private static void RunSystem(RuntimeSystem system, int phase, float fixedStep)
    {
        try
        {
            switch (phase)
            {
                case 0:
                    system.FixedStep(fixedStep);
                    break;
                case 1:
                    system.BeforeUpdate();
                    break;
                case 2:
                    system.AfterUpdate();
                    break;
                default:
                    system.AfterLateUpdate();
                    break;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static void CollectSubtree(GameObject gameObject, List<GameObject> into)
    {
        into.Add(gameObject);
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectSubtree(transform.GetChild(i).GameObject, into);
        }
    }

    private static void ForEachLiveComponent(Action<Component> action)
    {
        SceneManager.ForEachRoot(root =>
        {
            List<Component> all = root.GetComponentsInChildren<Component>(true);
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsAwake && !all[i].IsDestroyed)
                {
                    action(all[i]);
                }
            }
        });
    }
}
