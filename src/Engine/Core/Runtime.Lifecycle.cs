/*
 * Carries components and objects from creation to destruction by sending Awake, OnEnable,
 * OnDisable and OnDestroy. A new component is woken at once, or parked in a scene's list or the
 * suspended list until Wake walks it. Later switches arrive through OnEnabledChanged,
 * RefreshActivity and Reparent, and Propagate carries a change of activity down the tree. Flags on
 * the component (IsAwakeDeferred, IsAwake, IsEnableNotified) keep hooks from repeating, and hook
 * calls go through Invoke. Destroy only queues its target; DestroyNow does the work, normally when
 * the frame loop drains the queue.
 */
namespace Howlwood.Engine.Core;

// Component lifetimes: registration in the hierarchy, wake, enable and disable, activity and destruction.
public static partial class Runtime
{
    /// <summary>Holds back Awake/OnEnable of new components until the matching <see cref="ResumeAwake"/>.</summary>
    public static void SuspendAwake() => suspendDepth++;

    public static void ResumeAwake()
    {
        // An unmatched call is ignored. A negative depth would let the next SuspendAwake bring it
        // back to zero and hold nothing.
        if (suspendDepth == 0)
        {
            return;
        }

        suspendDepth--;
        // Suspensions nest: after two SuspendAwake calls the first resume leaves a depth of 1 and
        // wakes nothing, and the second wakes the list.
        if (suspendDepth == 0)
        {
            Wake(suspendedAwake);
        }
    }

    internal static void Register(GameObject gameObject, Transform? parent)
    {
        // A destroyed parent counts as none, so the object becomes a scene root. The cached
        // activity is written directly, without Propagate, so no hooks run here.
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
        StructureVersion++;
        CallbackMask mask = MaskOf(component.GetType());
        // Types with no per-frame hook never enter the step lists. The rest wait for
        // MergeRegistrations, because inserting here could shift a list that RunList is walking.
        if (mask != CallbackMask.None)
        {
            pendingRegistration.Add(component);
        }

        Scene? building = SceneManager.BuildingScene;
        // A scene being built takes precedence over a suspension: its components go to its own
        // list, and ResumeAwake does not wake them.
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

        // On an inactive object nothing is sent now; Propagate wakes the component when the object
        // first becomes active.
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
            // Cleared only when the component's turn comes, so an earlier Awake that switches
            // objects on cannot wake later entries out of order. An entry on an inactive object is
            // dropped from the list, but with the flag clear Propagate can wake it later.
            component.IsAwakeDeferred = false;
            if (!component.IsDestroyed && component.GameObject.ActiveInHierarchy)
            {
                WakeOne(component);
            }
        }

        components.Clear();
    }

    /// <summary>
    /// Bumped whenever an object is switched on or off, a component is enabled, disabled, added or
    /// destroyed, or the hierarchy changes: what is under a still pointer can only change with it
    /// (or with a box that moved).
    /// </summary>
    internal static int StructureVersion;

    internal static void OnEnabledChanged(Behaviour behaviour)
    {
        StructureVersion++;
        // Nothing is lost by returning: when the component is woken later, WakeOne reads the
        // enabled state of that moment.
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
        // Bumped even if no activity turns out to change, since Reparent also comes through here
        // and alters the hierarchy.
        StructureVersion++;
        Transform? parent = gameObject.Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
        Propagate(gameObject, parentActive);
    }

    internal static void Reparent(Transform transform, Transform? newParent)
    {
        GameObject gameObject = transform.GameObject;
        // Read before the object is unlinked, so a child moved out to the top level becomes a root
        // of the scene it was in.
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

        // Must follow the attachment, because activity is worked out from the new parent. Moving
        // an active object under an inactive parent disables its whole subtree here.
        RefreshActivity(gameObject);
    }

    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        // The due time is on the game clock: a delay of 2.5 at GameTime 10 falls due at the end of
        // the first frame whose GameTime is 12.5 or more. Zero and negative delays go in this
        // frame's queue.
        if (delay > 0f)
        {
            timedDestroys.Add((target, Time.GameTime + delay));
            return;
        }

        // The same target may be queued twice; the IsDestroyed checks behind DestroyNow make the
        // second pass do nothing.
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
            // Has to precede the Component case, which would match a Transform too. Destroying a
            // Transform means destroying its object.
            case Transform transform:
                DestroyGameObject(transform.GameObject);
                break;
            case Component component:
                DestroyComponent(component);
                break;
        }
    }

    /// <summary>
    /// Works in passes over the whole subtree: OnDisable for all, OnDestroy for all, unlink, then
    /// mark as destroyed. Hooks therefore run while the subtree is still linked and not yet
    /// flagged.
    /// </summary>
    private static void DestroyGameObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        walkBuffer.Clear();
        CollectSubtree(gameObject, walkBuffer);
        // Copied out and the shared buffer emptied before any hook runs, since a hook may alter
        // the tree or start another destruction that uses the same buffer.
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
        // Only the top object is unlinked; its descendants stay attached to it and are flagged
        // below.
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

            isSweepNeeded = true;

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

        StructureVersion++;

        // DestroyNow turns a Transform into its whole object before getting here, so this guards
        // any other caller.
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
        // The component leaves its object at once, but the step lists keep it until EndOfFrame
        // sweeps them, so a list being walked does not shift.
        isSweepNeeded = true;
        component.GameObject.RemoveComponent(component);
    }

    /// <summary>
    /// Sends hooks only where the cached state differs, parents before children. When a parent goes
    /// inactive, a child that was already switched off itself hears nothing.
    /// </summary>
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
                    // Deferred components are left to the Wake call that will release them.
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
            // Set before the call, so an Awake that enables its own component gets OnEnable
            // through OnEnabledChanged without a second Awake. The NotifyEnable below then finds
            // the flag set and returns.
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
        // Toggling a component before its Start can queue it twice; RunStarts skips the second
        // entry because IsStarted is set by then.
        if (!component.IsStarted)
        {
            pendingStart.Add(component);
        }
    }

    private static void NotifyDisable(Component component)
    {
        // A component that never heard OnEnable hears no OnDisable, so the two hooks stay paired.
        if (!component.IsEnableNotified)
        {
            return;
        }

        component.IsEnableNotified = false;
        Invoke(component, Callback.OnDisable);
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing hook stops neither the other
    /// components nor the subscription clean-up below.
    /// </summary>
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

        // Recorded subscriptions end here, not in the hooks, so an override that forgets its base cannot keep them.
        if (callback is Callback.OnDisable or Callback.OnDestroy && component is Behaviour behaviour)
        {
            if (callback == Callback.OnDisable)
            {
                behaviour.EndEnabledSubscriptions();
            }
            else if (callback == Callback.OnDestroy)
            {
                behaviour.EndAllSubscriptions();
            }
        }
    }

    /// <summary>
    /// Adds a parent before its children, which is the order in which destroy hooks run.
    /// </summary>
    private static void CollectSubtree(GameObject gameObject, List<GameObject> into)
    {
        into.Add(gameObject);
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectSubtree(transform.GetChild(i).GameObject, into);
        }
    }
}
