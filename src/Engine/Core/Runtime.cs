/*
 * Drives each frame in a fixed order: clock and main-thread work, scene loads, starts, fixed
 * steps, updates, coroutines, late updates, then destruction. Engine systems run at four numbered
 * phases between these. Components created during a frame wait in pending lists and are merged
 * between walks, while destroyed ones are swept out at the end, so the step lists do not change
 * while they are walked. Step also ends in Shutdown once a quit has been requested, after which it
 * does nothing. All the state is static, and Reset clears it between tests.
 */
using System.Diagnostics;

namespace Howlwood.Engine.Core;

/// <summary>
/// The frame loop of the engine: wakes, starts, updates and destroys components, steps the
/// coroutines and the engine systems. The host (the desktop program or a test) calls
/// <see cref="Step"/> once per frame.
/// </summary>
public static partial class Runtime
{
    /// <summary>
    /// The three step lists are sorted by execution order. They may hold disabled, unstarted or
    /// destroyed components, so RunList checks each entry before calling it.
    /// </summary>
    private static readonly List<Component> updateList = new();
    private static readonly List<Component> lateUpdateList = new();
    private static readonly List<Component> fixedUpdateList = new();
    private static readonly List<Component> pendingRegistration = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly List<Component> suspendedAwake = new();
    private static readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// At is a GameTime value, not a remaining delay.
    /// </summary>
    private static readonly List<(EngineObject Target, double At)> timedDestroys = new();
    private static readonly List<RuntimeSystem> systems = new();
    /// <summary>
    /// The array RunSystems walks. It is rebuilt from the sorted list only after a change, so
    /// ordinary frames allocate nothing for it.
    /// </summary>
    private static RuntimeSystem[] systemSnapshot = Array.Empty<RuntimeSystem>();
    private static bool isSystemListChanged;
    private static readonly Dictionary<Type, CallbackMask> callbackMasks = new();
    private static readonly Dictionary<Type, TriggerHooks> triggerHooks = new();
    private static readonly List<GameObject> walkBuffer = new();
    private static readonly List<Action> resetHandlers = new();
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private static float fixedAccumulator;

    // Set when a component is destroyed: only then do the callback lists need sweeping.
    private static bool isSweepNeeded;
    private static int suspendDepth;

    /// <summary>
    /// Covers just the hooks that have a step list; the values are bits because one type may
    /// override several.
    /// </summary>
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

        bool isProfiled = StepProfiler.IsEnabled;
        Time.BeginFrame(realDeltaTime);
        MainThread.Drain();
        long mark = isProfiled ? Stopwatch.GetTimestamp() : 0;
        long bytes = isProfiled ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // Before the merge, so that stepped components made by a load join the lists in this
        // frame.
        SceneManager.StepLoads();
        if (isProfiled)
        {
            Lap(StepProfiler.LoadEntry, mark, bytes);
        }

        MergeRegistrations();
        // Starts come before any stepping, since RunList passes over components that have not
        // started.
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        int fixedSteps = 0;
        float fixedStep = Time.FixedDeltaTime;
        // With a step of 0.02 and a frame of 0.05, two steps run and 0.01 is carried over. A step
        // of zero or less turns fixed stepping off.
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

        // A frame of 0.5 with a step of 0.02 runs 8 steps for 0.16 and discards the other 0.34.
        // FixedTime then advances less than the game clock.
        if (fixedSteps == 8)
        {
            // Falling behind: drop the backlog rather than spiral.
            fixedAccumulator = 0f;
        }

        RunSystems(1, 0f);

        RunList(updateList, Callback.Update);
        mark = isProfiled ? Stopwatch.GetTimestamp() : 0;
        bytes = isProfiled ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Coroutines.StepAll();
        if (isProfiled)
        {
            Lap(StepProfiler.CoroutineEntry, mark, bytes);
        }

        RunSystems(2, 0f);

        RunList(lateUpdateList, Callback.LateUpdate);
        RunSystems(3, 0f);

        mark = isProfiled ? Stopwatch.GetTimestamp() : 0;
        bytes = isProfiled ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // Destruction waits until all stepping is done, so an object passed to Destroy stays
        // usable for the rest of the frame.
        EndOfFrame();
        if (isProfiled)
        {
            Lap(StepProfiler.DestroyEntry, mark, bytes);
            StepProfiler.EndFrame();
        }

        // A request made during the frame lets that frame finish first, its queued destructions
        // included.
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
        // Searches from the back and stops at an equal order, so systems of the same order run in
        // the order they were added. With orders 1, 3, 3, a new 2 goes to index 1 and a new 3 to
        // the end.
        while (index > 0 && systems[index - 1].Order > system.Order)
        {
            index--;
        }

        systems.Insert(index, system);
        isSystemListChanged = true;
    }

    /// <summary>
    /// A system removed in the middle of a phase may still be called in that phase, because the
    /// walk goes on over the old snapshot.
    /// </summary>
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

        // Set before the hooks run, so they already read the new state.
        Application.IsPaused = isPaused;
        ForEachLiveComponent(c =>
        {
            // Has its own try because Invoke handles only hooks without arguments.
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
        // Set after the quit hooks and before the destruction, so OnDisable and OnDestroy can tell
        // quitting from ordinary removal.
        Application.IsQuitting = true;
        try
        {
            Application.RaiseQuitting();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        // Destroyed directly rather than queued: Step returns at once when HasQuit is set, so no
        // later frame would drain the queue.
        SceneManager.ForEachRoot(DestroyNow);
        HasQuit = true;
    }

    /// <summary>
    /// Adds an action run by every <see cref="Reset"/>, for static caches outside the engine
    /// (singleton instances, static events). Handlers stay registered across resets.
    /// </summary>
    public static void AddResetHandler(Action handler)
    {
        // Delegates compare by method and target, so registering the same static method twice runs
        // it once per reset.
        if (!resetHandlers.Contains(handler))
        {
            resetHandlers.Add(handler);
        }
    }

    /// <summary>Drops every scene, object, routine and clock value (tests).</summary>
    public static void Reset()
    {
        // Handlers go first, while the engine's lists and scenes are still in place.
        for (int i = 0; i < resetHandlers.Count; i++)
        {
            resetHandlers[i]();
        }

        // Emptying these lists sends no hooks to the components in them.
        updateList.Clear();
        lateUpdateList.Clear();
        fixedUpdateList.Clear();
        pendingRegistration.Clear();
        pendingStart.Clear();
        suspendedAwake.Clear();
        destroyQueue.Clear();
        timedDestroys.Clear();
        fixedAccumulator = 0f;
        isSweepNeeded = false;
        suspendDepth = 0;
        HasQuit = false;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnReset();
        }

        systems.Clear();
        // Without this the next phase would still walk the old snapshot and call systems that were
        // dropped.
        isSystemListChanged = true;
        SceneManager.Reset();
        Coroutines.Reset();
        MainThread.Reset();
        Time.Reset();
        Application.Reset();
        Rendering.MeshRenderer.ResetAll();
        Rendering.Camera.ResetAll();
        Rendering.Light.ResetAll();
        Rendering.PortalRoom.ResetAll();
        Rendering.RenderSettings.Reset();
        SettingsStore.Close();
        Navigation.NavMesh.Reset();
        StepProfiler.Reset();
        triggerHooks.Clear();
    }

    /// <summary>
    /// Charges the time and the bytes allocated on this thread since the two marks to a fixed
    /// profiler entry. The overloads below look their entry up first by component or system.
    /// </summary>
    private static void Lap(int entry, long since, long bytesSince)
    {
        StepProfiler.Add(entry, Stopwatch.GetTimestamp() - since, GC.GetAllocatedBytesForCurrentThread() - bytesSince);
    }

    // The clocks are read before the entry is looked up: a type's first entry is made (and allocated) outside its own figures.
    private static void Lap(Component component, int hook, long since, long bytesSince)
    {
        long ticks = Stopwatch.GetTimestamp() - since;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesSince;
        StepProfiler.Add(StepProfiler.EntryOf(component, hook), ticks, bytes);
    }

    private static void Lap(RuntimeSystem system, int phase, long since, long bytesSince)
    {
        long ticks = Stopwatch.GetTimestamp() - since;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesSince;
        StepProfiler.Add(StepProfiler.EntryOf(system, phase), ticks, bytes);
    }

    private static void RunStarts()
    {
        // Starts may enable more components; walk by index so those start this frame too.
        bool isProfiled = StepProfiler.IsEnabled;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Component component = pendingStart[i];
            // An entry that is inactive or disabled now is dropped unstarted; NotifyEnable queues
            // it again when it is next enabled. IsStarted filters out duplicates.
            if (!component.IsStarted && component.IsActiveAndEnabled)
            {
                // Set before the call, so a Start that throws is logged and not tried again.
                component.IsStarted = true;
                long mark = isProfiled ? Stopwatch.GetTimestamp() : 0;
                long bytes = isProfiled ? GC.GetAllocatedBytesForCurrentThread() : 0;
                Invoke(component, Callback.Start);
                if (isProfiled)
                {
                    Lap(component, StepProfiler.HookStart, mark, bytes);
                }
            }
        }

        pendingStart.Clear();
        // Components added by the Start hooks join the lists here, in time for this frame's fixed
        // steps and updates.
        MergeRegistrations();
    }

    /// <summary>
    /// The list keeps its length during the walk because inserts and sweeps happen elsewhere.
    /// Activity is tested just before each call, so a component disabled by an earlier hook in the
    /// same pass is skipped. One enabled for the first time during Update waits for the next
    /// frame's starts.
    /// </summary>
    private static void RunList(List<Component> list, Callback callback)
    {
        if (StepProfiler.IsEnabled)
        {
            RunListProfiled(list, callback);
            return;
        }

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

    /// <summary>
    /// The same walk and the same test as RunList, with each call measured. A change to the test
    /// belongs in both, or profiling would change which components run.
    /// </summary>
    private static void RunListProfiled(List<Component> list, Callback callback)
    {
        int hook = callback switch
        {
            Callback.FixedUpdate => StepProfiler.HookFixedUpdate,
            Callback.Update => StepProfiler.HookUpdate,
            _ => StepProfiler.HookLateUpdate,
        };
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = list[i];
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                long mark = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                Invoke(component, callback);
                Lap(component, hook, mark, bytes);
            }
        }
    }

    private static void EndOfFrame()
    {
        // Due entries go behind the targets already queued this frame and are destroyed in the
        // same drain.
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            if (timedDestroys[i].At <= Time.GameTime)
            {
                destroyQueue.Add(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
                // RemoveAt moves the next entry into this slot, so the index steps back to keep it
                // from being skipped.
                i--;
            }
        }

        // Destroy hooks may destroy more; walk by index so those go this frame too.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
        // Runs after the queue is drained, so a single sweep covers all that this frame destroyed.
        if (isSweepNeeded)
        {
            isSweepNeeded = false;
            updateList.RemoveAll(static c => c.IsDestroyed);
            lateUpdateList.RemoveAll(static c => c.IsDestroyed);
            fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
        }

        // After the sweep, picks up components added during the frame or by destroy hooks.
        MergeRegistrations();
    }

    // Systems added during a phase (a first collider enabled in a callback) join at the next phase.
    private static void RunSystems(int phase, float fixedStep)
    {
        if (isSystemListChanged)
        {
            systemSnapshot = systems.ToArray();
            isSystemListChanged = false;
        }

        // Held in a local so that a rebuild during the walk cannot swap the array under the loop.
        RuntimeSystem[] snapshot = systemSnapshot;
        bool isProfiled = StepProfiler.IsEnabled;
        for (int i = 0; i < snapshot.Length; i++)
        {
            long mark = isProfiled ? Stopwatch.GetTimestamp() : 0;
            long bytes = isProfiled ? GC.GetAllocatedBytesForCurrentThread() : 0;
            RunSystem(snapshot[i], phase, fixedStep);
            if (isProfiled)
            {
                Lap(snapshot[i], phase, mark, bytes);
            }
        }
    }

    /// <summary>
    /// Phases 0 to 3 run in that order within a frame, phase 0 once per fixed step and so possibly
    /// not at all. Only phase 0 uses fixedStep; the others are passed 0. An exception is logged,
    /// and the remaining systems still run.
    /// </summary>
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

    private static void ForEachLiveComponent(Action<Component> action)
    {
        SceneManager.ForEachRoot(root =>
        {
            List<Component> all = root.GetComponentsInChildren<Component>(true);
            for (int i = 0; i < all.Count; i++)
            {
                // The list is gathered before any action runs, so both flags are checked at each
                // component's turn: an earlier action may have destroyed it. Components that never
                // woke are passed over, but disabled ones are not filtered out here.
                if (all[i].IsAwake && !all[i].IsDestroyed)
                {
                    action(all[i]);
                }
            }
        });
    }
}
