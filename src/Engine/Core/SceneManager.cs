/*
 * Keeps the registered builders and the listed scenes, and takes each load through the same three
 * stages. BeginLoad lists the new scene and, in single mode, unloads the old ones; the builder's
 * steps then run; FinishLoad wakes the new components and raises the events. LoadScene does this
 * in one call, while LoadSceneAsync queues a PendingLoad that StepLoads advances each time it is
 * called. While a step runs, its scene is on top of buildTargets, which is how new objects find
 * their scene. All state is static and unlocked, and Reset clears it.
 */
using System.Collections;
using System.Diagnostics;

namespace Howlwood.Engine.Core;

/// <summary>
/// Scenes by name: scenes are built by registered <see cref="SceneBuilder"/>s, loaded at once or
/// over several frames, additively or alone, and unloaded. One scene is active; new objects go
/// into the scene being built, else the active one.
/// </summary>
public static class SceneManager
{
    private static readonly List<SceneBuilder> builders = new();
    private static readonly List<Scene> scenes = new();
    private static readonly List<PendingLoad> pendingLoads = new();
    /// <summary>
    /// A stack, because a builder step may itself call LoadScene: the inner scene takes new objects
    /// until it is popped, then the outer one does again.
    /// </summary>
    private static readonly Stack<Scene> buildTargets = new();
    private static Scene? activeScene;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static int SceneCount => scenes.Count;

    /// <summary>
    /// Seconds of each frame the asynchronous loads may use: builder steps run one after another
    /// until the budget is spent or a step yields <see cref="SceneBuilder.NextFrame"/>. 0 (the
    /// default) runs one builder step per frame.
    /// </summary>
    public static float LoadTimeBudget { get; set; }

    /// <summary>Whether an asynchronous load is under way (the host may leave its frame cap off meanwhile).</summary>
    public static bool IsLoading => pendingLoads.Count > 0;

    public static Scene GetSceneAt(int index) => scenes[index];

    /// <summary>Registered builders in registration order (the build list).</summary>
    public static int BuilderCount => builders.Count;

    public static string GetBuilderName(int index) => builders[index].SceneName;

    public static void Register(SceneBuilder builder)
    {
        // A builder with a name already registered takes over the old slot, so the build indexes
        // of the others do not shift.
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i].SceneName == builder.SceneName)
            {
                builders[i] = builder;
                return;
            }
        }

        builders.Add(builder);
    }

    /// <summary>
    /// Can add a scene: with none active, it creates and lists a run-time scene, without raising
    /// ActiveSceneChanged.
    /// </summary>
    public static Scene GetActiveScene() => activeScene ??= CreateScene("Untitled");

    public static Scene? ActiveSceneOrNull => activeScene;

    public static bool SetActiveScene(Scene scene)
    {
        // A scene is listed from the start of its load, so being in the list is not enough;
        // IsLoaded turns true only in FinishLoad.
        if (!scene.IsLoaded || !scenes.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded and cannot be made active.");
            return false;
        }

        if (ReferenceEquals(activeScene, scene))
        {
            return true;
        }

        Scene? previous = activeScene;
        activeScene = scene;
        RaiseActiveSceneChanged(previous, scene);
        return true;
    }

    public static Scene? GetSceneByName(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == name)
            {
                return scenes[i];
            }
        }

        return null;
    }

    /// <summary>An empty scene made at run time; single-mode loads keep it.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1, true) { IsLoaded = true };
        scenes.Add(scene);
        // Becomes active only when no scene is; otherwise the caller has to use SetActiveScene.
        activeScene ??= scene;
        return scene;
    }

    /// <summary>Loads and builds a scene within this call.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneBuilder? builder = FindBuilder(name);
        if (builder == null)
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }

        Scene scene = BeginLoad(builder, mode);
        IEnumerator steps = builder.Build(scene);
        buildTargets.Push(scene);
        try
        {
            RunToEnd(steps);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        finally
        {
            // Popped even when the builder throws, so later objects do not land in this scene.
            buildTargets.Pop();
        }

        // Also reached after a logged builder exception: the objects made up to that point are
        // woken and the scene counts as loaded.
        FinishLoad(scene, mode);
        return scene;
    }

    /// <summary>Loads a scene over several frames, one builder step per frame.</summary>
    public static SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneBuilder? builder = FindBuilder(name);
        if (builder == null)
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }

        Scene scene = BeginLoad(builder, mode);
        var operation = new SceneOperation(scene);
        // An iterator's body does not run until its first MoveNext, so building starts in
        // StepLoads. In single mode the old scenes are already unloaded by now.
        pendingLoads.Add(new PendingLoad(operation, Flatten(builder.Build(scene)), mode));
        return operation;
    }

    public static bool UnloadScene(Scene scene)
    {
        if (!scenes.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded.");
            return false;
        }

        // Keeps at least one scene listed, which the choice of scenes[0] as the new active scene
        // below depends on.
        if (scenes.Count == 1)
        {
            Log.Error($"Scene '{scene.Name}' is the last loaded scene and cannot be unloaded.");
            return false;
        }

        // Works on a copy, so the scene's own list may change while its roots are destroyed.
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++)
        {
            Runtime.DestroyNow(roots[i]);
        }

        // Must come before the active scene is replaced, or scenes[0] could be the very scene
        // being unloaded.
        scenes.Remove(scene);
        scene.IsLoaded = false;
        scene.IsValid = false;
        if (ReferenceEquals(activeScene, scene))
        {
            Scene? previous = activeScene;
            activeScene = scenes[0];
            RaiseActiveSceneChanged(previous, activeScene);
        }

        SceneUnloaded?.Invoke(scene);
        return true;
    }

    /// <summary>Unloads at the start of the next frame; the returned operation completes then.</summary>
    public static SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scenes.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded.");
            return null;
        }

        var operation = new SceneOperation(scene);
        // UnloadScene repeats the check when the posted action runs, since the list may have
        // changed in between.
        MainThread.Post(() =>
        {
            UnloadScene(scene);
            operation.Complete();
        });
        return operation;
    }

    /// <summary>Moves a root object, with its children, into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject gameObject, Scene scene)
    {
        if (gameObject.Transform.Parent != null)
        {
            Log.Error($"'{gameObject.Name}' is not a root object and cannot change scene.");
            return;
        }

        if (!scene.IsLoaded)
        {
            Log.Error($"Scene '{scene.Name}' is not loaded.");
            return;
        }

        // Removal comes first because AddRoot overwrites RootScene; in the other order, RemoveRoot
        // would be called on the new scene. Moving an object to the scene it is already in makes
        // it the last root.
        gameObject.RootScene?.RemoveRoot(gameObject);
        scene.AddRoot(gameObject);
    }

    /// <summary>The scene being built right now, if any; its new components wait for the load to finish.</summary>
    internal static Scene? BuildingScene => buildTargets.Count > 0 ? buildTargets.Peek() : null;

    internal static Scene SceneForNewObject()
    {
        if (buildTargets.Count > 0)
        {
            return buildTargets.Peek();
        }

        return GetActiveScene();
    }

    /// <summary>Steps the asynchronous loads, one builder step each or as many as the time budget allows.</summary>
    internal static void StepLoads()
    {
        // One start time serves all loads, so they share the budget. The do loop still gives each
        // load one step after the budget is spent.
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            PendingLoad load = pendingLoads[i];
            bool hasMore;
            do
            {
                // A further step in the same call needs a null yield and time left. With a budget
                // of 0 the time test fails at once, giving one step; any non-null yield, NextFrame
                // included, also ends this load's turn.
                hasMore = StepOnce(load);
            }
            while (hasMore && load.Steps.Current == null && Stopwatch.GetElapsedTime(start).TotalSeconds < LoadTimeBudget);

            if (hasMore)
            {
                continue;
            }

            // Taken off the list before the callbacks, so IsLoading no longer counts it when they
            // run. A load that a callback starts is appended and gets its first step in this same
            // pass, as the loop reads Count again.
            pendingLoads.RemoveAt(i);
            i--;
            FinishLoad(load.Operation.Scene, load.Mode);
            load.Operation.Complete();
        }
    }

    /// <summary>
    /// Searches depth first, in scene order and then root order, and returns the first match.
    /// </summary>
    internal static GameObject? FindObject(string name)
    {
        for (int s = 0; s < scenes.Count; s++)
        {
            Scene scene = scenes[s];
            for (int r = 0; r < scene.RootCount; r++)
            {
                GameObject? found = FindIn(scene.GetRoot(r).Transform, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        for (int s = 0; s < scenes.Count; s++)
        {
            Scene scene = scenes[s];
            for (int r = 0; r < scene.RootCount; r++)
            {
                // Relies on the call refilling the buffer for each root; if it appended, earlier
                // finds would be added to the results again.
                scene.GetRoot(r).GetComponentsInChildren(includeInactive, buffer);
                results.AddRange(buffer);
            }
        }

        return results;
    }

    internal static T? FindComponent<T>(bool includeInactive) where T : class
    {
        for (int s = 0; s < scenes.Count; s++)
        {
            Scene scene = scenes[s];
            for (int r = 0; r < scene.RootCount; r++)
            {
                T? found = scene.GetRoot(r).GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static void ForEachRoot(Action<GameObject> action)
    {
        // The roots of all scenes are collected before the first call, so the action may add or
        // remove roots; those it adds are not visited this time.
        var roots = new List<GameObject>();
        for (int s = 0; s < scenes.Count; s++)
        {
            roots.AddRange(scenes[s].GetRootGameObjects());
        }

        for (int i = 0; i < roots.Count; i++)
        {
            action(roots[i]);
        }
    }

    /// <summary>
    /// Drops the scenes without destroying their objects or raising events, and forgets all event
    /// subscribers.
    /// </summary>
    internal static void Reset()
    {
        builders.Clear();
        scenes.Clear();
        pendingLoads.Clear();
        buildTargets.Clear();
        LoadTimeBudget = 0f;
        activeScene = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    private static bool StepOnce(PendingLoad load)
    {
        bool hasMore;
        // The scene is the build target only during the step itself; objects made between steps go
        // to the active scene.
        buildTargets.Push(load.Operation.Scene);
        try
        {
            hasMore = load.Steps.MoveNext();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            // A step that throws ends the load, which StepLoads then finishes like one that ran
            // out of steps.
            hasMore = false;
        }
        finally
        {
            buildTargets.Pop();
        }

        if (hasMore)
        {
            load.StepCount++;
            // The number of steps is unknown, so progress only nears 1: step 1 gives 1 - 1/1.25 =
            // 0.2, step 4 gives 0.5 and step 12 gives 0.75. Complete sets the final 1.
            load.Operation.Progress = 1f - (1f / (1f + (load.StepCount * 0.25f)));
        }

        return hasMore;
    }

    private static void RunToEnd(IEnumerator steps)
    {
        while (steps.MoveNext())
        {
            // Other yielded values, NextFrame included, are ignored, so a synchronous load does
            // not wait.
            if (steps.Current is IEnumerator nested)
            {
                RunToEnd(nested);
            }
        }
    }

    // Runs yielded sub-steps in place, as the synchronous load does, one step per frame.
    private static IEnumerator Flatten(IEnumerator steps)
    {
        while (steps.MoveNext())
        {
            if (steps.Current is IEnumerator nested)
            {
                // The nested enumerator is not yielded itself, so it costs no step; flattening it
                // recursively handles sub-steps at any depth.
                IEnumerator inner = Flatten(nested);
                while (inner.MoveNext())
                {
                    yield return inner.Current;
                }
            }
            else
            {
                yield return steps.Current;
            }
        }
    }

    private static SceneBuilder? FindBuilder(string name)
    {
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i].SceneName == name)
            {
                return builders[i];
            }
        }

        return null;
    }

    private static Scene BeginLoad(SceneBuilder builder, LoadSceneMode mode)
    {
        // Listed before the others go, so even the last old scene can be unloaded.
        var scene = new Scene(builder.SceneName, builders.IndexOf(builder), false);
        scenes.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            // Starts at Count - 2 to skip the new scene at the end, and runs downward so removals
            // do not shift the entries still to visit. With A, a run-time scene R, B and the new
            // scene, B goes, R stays and A goes.
            for (int i = scenes.Count - 2; i >= 0; i--)
            {
                if (!scenes[i].IsRuntimeCreated)
                {
                    UnloadScene(scenes[i]);
                }
            }
        }

        return scene;
    }

    private static void FinishLoad(Scene scene, LoadSceneMode mode)
    {
        // Set before waking, so components that wake already see a loaded scene. The active scene
        // changes only after that, and SceneLoaded comes last.
        scene.IsLoaded = true;
        Runtime.Wake(scene.PendingAwake);
        if (mode == LoadSceneMode.Single || activeScene == null)
        {
            Scene? previous = activeScene;
            activeScene = scene;
            // Unloading the old scenes may already have made this scene active, and the change was
            // announced then.
            if (!ReferenceEquals(previous, scene))
            {
                RaiseActiveSceneChanged(previous, scene);
            }
        }

        SceneLoaded?.Invoke(scene, mode);
    }

    private static void RaiseActiveSceneChanged(Scene? previous, Scene current)
    {
        // An exception from a handler is logged here, so the load or unload that raised the event
        // carries on; the handlers after it in the list are not called.
        try
        {
            ActiveSceneChanged?.Invoke(previous, current);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static GameObject? FindIn(Transform transform, string name)
    {
        GameObject go = transform.GameObject;
        // An inactive object ends the search of its whole branch, children included.
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject? found = FindIn(transform.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class PendingLoad
    {
        public PendingLoad(SceneOperation operation, IEnumerator steps, LoadSceneMode mode)
        {
            Operation = operation;
            Steps = steps;
            Mode = mode;
        }

        public SceneOperation Operation { get; }

        public IEnumerator Steps { get; }

        public LoadSceneMode Mode { get; }

        public int StepCount { get; set; }
    }
}
