/*
 * Keeps a record for each known scene and runs the coroutines that load, unload and activate them.
 * ChangeActiveScene starts ChangeRoutine, which goes through StartLoad and LoadRoutine when the
 * target must be loaded, waits for that to end and then makes the scene active. The two coroutine
 * fields serve as busy marks, so one change and one load run at a time. On initialisation the
 * scenes already loaded are matched to their records, and the first one found is made active.
 * Static events report each stage to the rest of the game.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Loads the menu and main scenes beside the core scene and decides which one is active. A change
/// stops time, loads the target when needed, makes it active, restarts time and tells everyone.
/// </summary>
public sealed class SceneChanger : Singleton<SceneChanger>
{
    /// <summary>
    /// The records that every lookup by id or name searches in order. GetSceneByName appends to it,
    /// so it can grow at run time.
    /// </summary>
    public List<SceneData> allScenes = new();

    /// <summary>
    /// Starts as an empty record rather than null, so its Id can be compared before the first
    /// change.
    /// </summary>
    private SceneData _curActiveScene = SceneData.Empty();
    /// <summary>
    /// Set when a change begins and kept afterwards; null if the requested id has no record.
    /// </summary>
    private SceneData? _targetActiveScene;
    private SceneData? _startScene;
    /// <summary>
    /// Not null while a load runs. LoadRoutine clears it at its end, and ChangeRoutine polls it to
    /// learn that the load is over.
    /// </summary>
    private Coroutine? sceneLoadingCor;
    private Coroutine? changeActiveSceneCor;

    static SceneChanger()
    {
        // Static events outlive the instance, so their handlers are dropped here on a static
        // reset.
        StaticStateReset.Register(() =>
        {
            initializeEvent = null;
            activeSceneChanging = null;
            activeSceneChanged = null;
            sceneLoadStartEvent = null;
            sceneUnloadedEvent = null;
            changeLoadingStateEvent = null;
            changeUnloadingStateEvent = null;
        });
    }

    public delegate void ChangeActiveSceneHandler(SceneId newActiveScene);

    public delegate void SceneLoadingHandler(SceneId sceneName);

    public delegate void SceneUnloadHandler(SceneId unloadedSceneName);

    public static event Action? initializeEvent;

    public static event ChangeActiveSceneHandler? activeSceneChanging;

    public static event ChangeActiveSceneHandler? activeSceneChanged;

    public static event SceneLoadingHandler? sceneLoadStartEvent;

    public static event SceneUnloadHandler? sceneUnloadedEvent;

    public static event Action? changeLoadingStateEvent;

    public static event Action? changeUnloadingStateEvent;

    public SceneData CurActiveScene => _curActiveScene;

    public SceneData? TargetActiveScene => _targetActiveScene;

    public SceneData? StartScene => _startScene;

    public List<SceneData> AllScenes => allScenes;

    public bool IsInitialized { get; private set; }

    public bool IsSceneLoading { get; private set; }

    public bool IsSceneUnloading { get; private set; }

    public bool IsActiveSceneChanging { get; private set; }

    public List<SceneData> LoadedScenes
    {
        get
        {
            var loaded = new List<SceneData>();
            for (int i = 0; i < allScenes.Count; i++)
            {
                if (allScenes[i].IsLoaded)
                {
                    loaded.Add(allScenes[i]);
                }
            }

            return loaded;
        }
    }

    public bool HasMultipleLoadedScenes
    {
        get
        {
            int count = 0;
            for (int i = 0; i < allScenes.Count; i++)
            {
                // The count rises only for loaded scenes, and the search stops at the second.
                if (allScenes[i].IsLoaded && ++count > 1)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public SceneData GetSceneByName(string sceneName)
    {
        for (int i = 0; i < allScenes.Count; i++)
        {
            if (allScenes[i].Name == sceneName)
            {
                return allScenes[i];
            }
        }

        Scene? loaded = SceneManager.GetSceneByName(sceneName);
        // An unknown name is registered as a side effect, bound to the scene if that is already
        // loaded and otherwise holding only the name. Later calls return the same record.
        SceneData record = loaded != null ? new SceneData(loaded) : new SceneData(sceneName);
        allScenes.Add(record);
        return record;
    }

    public void ChangeActiveScene(SceneId sceneId, bool async = true, LoadSceneMode loadSceneMode = LoadSceneMode.Additive, Action? endCallback = null)
    {
        // A request made during a change or load, or for the scene already current, is not queued.
        // Its callback is still invoked at once, so the callback alone does not prove that the
        // scene changed.
        if (!IsSceneLoading && sceneLoadingCor == null && changeActiveSceneCor == null && sceneId != _curActiveScene.Id)
        {
            changeActiveSceneCor = StartCoroutine(ChangeRoutine(sceneId, async, loadSceneMode, endCallback));
            // A routine that finishes inside StartCoroutine clears the field before the assignment
            // above stores the finished coroutine. Without this second clearing the changer would
            // look busy for good.
            if (changeActiveSceneCor.IsDone)
            {
                changeActiveSceneCor = null;
            }

            return;
        }

        endCallback?.Invoke();
    }

    public void LoadScene(SceneId sceneId, bool async, LoadSceneMode loadSceneMode = LoadSceneMode.Additive, Action? endCallback = null)
    {
        // Loads without activating. As in ChangeActiveScene, a refused request only gets its
        // callback.
        if (!IsLoadedId(sceneId) && !IsSceneLoading && sceneLoadingCor == null)
        {
            StartLoad(sceneId, async, loadSceneMode, endCallback);
            return;
        }

        endCallback?.Invoke();
    }

    /// <summary>
    /// Has no busy check, so several unloads may run side by side; LoadRoutine relies on this when
    /// it clears the other scenes.
    /// </summary>
    public void UnloadScene(SceneId sceneId, bool async, Action? endCallback = null)
        => StartCoroutine(UnloadRoutine(sceneId, async, endCallback));

    public bool NeedToUnloadScenes(SceneId sceneToLoad, LoadSceneMode loadSceneMode)
    {
        // Additive loading keeps the other scenes. In any other mode one loaded scene with a
        // different id is enough for true.
        if (loadSceneMode == LoadSceneMode.Additive)
        {
            return false;
        }

        for (int i = 0; i < allScenes.Count; i++)
        {
            if (allScenes[i].IsLoaded && allScenes[i].Id != sceneToLoad)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnSingletonInitialize()
    {
        _startScene = GetSceneByName(SceneManager.GetActiveScene().Name);
        Input.startGamePressedEvent += OnStartGamePressed;
        Input.toMainMenuPressedEvent += OnMainMenuPressed;

        // Records appended while looping are visited too.
        for (int i = 0; i < allScenes.Count; i++)
        {
            Scene? loaded = SceneManager.GetSceneByName(allScenes[i].Name);
            if (loaded == null || !loaded.IsValid)
            {
                continue;
            }

            // If several records share a name, the first one receives the scene.
            SceneData record = FirstByName(loaded.Name);
            record.scene = loaded;
            // Only the first loaded scene found starts a change; once that is running or done,
            // later ones are just bound to their records.
            if (!IsInitialized && !IsSceneLoading)
            {
                ChangeActiveScene(record.Id, true, LoadSceneMode.Additive);
            }
        }
    }

    protected override void OnSingletonDestroy()
    {
        // The Input events would otherwise keep calling this object after its end.
        Input.startGamePressedEvent -= OnStartGamePressed;
        Input.toMainMenuPressedEvent -= OnMainMenuPressed;
    }

    private void OnStartGamePressed() => ChangeActiveScene(SceneId.Main, true, LoadSceneMode.Additive);

    private void OnMainMenuPressed() => ChangeActiveScene(SceneId.Menu, true, LoadSceneMode.Additive);

    private IEnumerator ChangeRoutine(SceneId sceneId, bool async, LoadSceneMode loadSceneMode, Action? endCallback)
    {
        SceneData? newScene = FirstById(sceneId);
        _targetActiveScene = newScene;
        // Before initialisation nothing is skipped, so the first run always goes through the full
        // change if the record exists.
        bool isSkipped = _curActiveScene.Id == sceneId && IsInitialized && !NeedToUnloadScenes(sceneId, loadSceneMode);
        if (!isSkipped && newScene != null)
        {
            IsActiveSceneChanging = true;
            activeSceneChanging?.Invoke(sceneId);
            Time.TimeScale = 0f;
            // Outside additive mode a loaded target takes this path too: it is itself a loaded
            // scene other than the current one, so the check is true and LoadRoutine gets to
            // unload the rest.
            if (!newScene.IsLoaded || NeedToUnloadScenes(_curActiveScene.Id, loadSceneMode))
            {
                // The callback is not handed on, because it must wait until the scene has been
                // activated below.
                StartLoad(sceneId, async, loadSceneMode, null);
                while (sceneLoadingCor != null)
                {
                    yield return null;
                }
            }

            if (newScene.scene != null && newScene.IsLoaded)
            {
                SceneManager.SetActiveScene(newScene.scene);
            }

            // Record, time scale and flag are all updated before the event, so handlers see the
            // change as finished.
            _curActiveScene = newScene;
            Time.TimeScale = 1f;
            IsActiveSceneChanging = false;
            activeSceneChanged?.Invoke(newScene.Id);
        }
        else if (newScene == null)
        {
            Log.Error($"Сцена {sceneId} не настроена");
        }

        // Cleared before the callback, so that the callback can start the next change.
        changeActiveSceneCor = null;
        Action? callback = endCallback;
        endCallback = null;
        callback?.Invoke();
        // The first run to end marks the changer as initialised, even if the requested scene had
        // no record. The event follows the callback and is raised once per instance.
        if (!IsInitialized)
        {
            IsInitialized = true;
            initializeEvent?.Invoke();
        }
    }

    private void StartLoad(SceneId sceneId, bool async, LoadSceneMode loadSceneMode, Action? endCallback)
    {
        sceneLoadingCor = StartCoroutine(LoadRoutine(sceneId, async, loadSceneMode, endCallback));
        // As in ChangeActiveScene: a load that ended inside StartCoroutine must not stay stored,
        // or ChangeRoutine would wait for it forever.
        if (sceneLoadingCor.IsDone)
        {
            sceneLoadingCor = null;
        }
    }

    private IEnumerator LoadRoutine(SceneId sceneId, bool async, LoadSceneMode loadSceneMode, Action? endCallback)
    {
        IsSceneLoading = true;
        changeLoadingStateEvent?.Invoke();
        SceneData? target = FirstById(sceneId);
        if (target != null)
        {
            // Three cases follow. A loaded target only needs the others unloaded; a target with a
            // valid but unfinished scene is waited for; otherwise it is loaded here.
            if (target.IsLoaded && NeedToUnloadScenes(sceneId, loadSceneMode))
            {
                for (int i = 0; i < allScenes.Count; i++)
                {
                    if (allScenes[i] != target && allScenes[i].IsLoaded)
                    {
                        UnloadScene(allScenes[i].Id, async);
                    }
                }

                // Each unload runs in its own coroutine, so the end is found by polling the
                // records.
                while (AnyOtherLoaded(target))
                {
                    yield return null;
                }
            }

            if (!target.IsLoaded)
            {
                if (target.scene != null && target.scene.IsValid)
                {
                    // Also ends when the scene stops being valid, so an abandoned load does not
                    // hang the routine.
                    while (!target.IsLoaded && target.scene.IsValid)
                    {
                        yield return null;
                    }
                }
                else
                {
                    sceneLoadStartEvent?.Invoke(target.Id);
                    // Collected before the load, because afterwards the loaded state of the other
                    // scenes may have changed.
                    List<SceneData>? toUnload = null;
                    if (NeedToUnloadScenes(sceneId, loadSceneMode))
                    {
                        toUnload = new List<SceneData>();
                        for (int i = 0; i < allScenes.Count; i++)
                        {
                            if (allScenes[i].Id != sceneId)
                            {
                                toUnload.Add(allScenes[i]);
                            }
                        }
                    }

                    if (async)
                    {
                        // Because of this step an async load cannot finish inside StartCoroutine,
                        // so sceneLoadingCor is stored before the scene is requested.
                        yield return null;
                        SceneOperation? operation = SceneManager.LoadSceneAsync(target.Name, loadSceneMode);
                        if (operation != null)
                        {
                            // Binds the record while loading is still under way; the lookup by
                            // name below sets it again and also serves the synchronous path.
                            target.scene = operation.Scene;
                            yield return operation;
                        }
                    }
                    else
                    {
                        SceneManager.LoadScene(target.Name, loadSceneMode);
                    }

                    target.scene = SceneManager.GetSceneByName(target.Name);
                    if (toUnload != null)
                    {
                        for (int i = 0; i < toUnload.Count; i++)
                        {
                            if (loadSceneMode == LoadSceneMode.Additive)
                            {
                                if (toUnload[i].IsLoaded)
                                {
                                    UnloadScene(toUnload[i].Id, async);
                                }
                            }
                            else
                            {
                                // UnloadScene is not called for these records in this mode, so the
                                // event is raised here instead of in UnloadRoutine.
                                sceneUnloadedEvent?.Invoke(toUnload[i].Id);
                            }
                        }
                    }
                }
            }
        }

        // Field and flag are cleared before the event and the callback, so either can request
        // another load. This part runs for an id without a record as well, so waiting callers are
        // released.
        sceneLoadingCor = null;
        IsSceneLoading = false;
        changeLoadingStateEvent?.Invoke();
        endCallback?.Invoke();
    }

    private IEnumerator UnloadRoutine(SceneId sceneId, bool async, Action? endCallback)
    {
        SceneData? record = FirstById(sceneId);
        if (record == null || !record.IsLoaded)
        {
            // An unknown or unloaded scene raises no events, but the callback still comes.
            endCallback?.Invoke();
            yield break;
        }

        IsSceneUnloading = true;
        changeUnloadingStateEvent?.Invoke();
        if (async)
        {
            SceneOperation? operation = SceneManager.UnloadSceneAsync(record.scene!);
            if (operation != null)
            {
                yield return operation;
            }
        }
        else
        {
            SceneManager.UnloadScene(record.scene!);
        }

        // The flag drops before the events, so handlers of both see this unload as over.
        IsSceneUnloading = false;
        changeUnloadingStateEvent?.Invoke();
        sceneUnloadedEvent?.Invoke(sceneId);
        endCallback?.Invoke();
    }

    private bool AnyOtherLoaded(SceneData target)
    {
        for (int i = 0; i < allScenes.Count; i++)
        {
            if (allScenes[i] != target && allScenes[i].IsLoaded)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsLoadedId(SceneId sceneId)
    {
        for (int i = 0; i < allScenes.Count; i++)
        {
            // Checks every record with the id, whereas FirstById settles for the first, loaded or
            // not.
            if (allScenes[i].Id == sceneId && allScenes[i].IsLoaded)
            {
                return true;
            }
        }

        return false;
    }

    private SceneData? FirstById(SceneId sceneId)
    {
        for (int i = 0; i < allScenes.Count; i++)
        {
            if (allScenes[i].Id == sceneId)
            {
                return allScenes[i];
            }
        }

        return null;
    }

    private SceneData FirstByName(string sceneName)
    {
        for (int i = 0; i < allScenes.Count; i++)
        {
            if (allScenes[i].Name == sceneName)
            {
                return allScenes[i];
            }
        }

        // Falls back to registering the name, so the result is never null.
        return GetSceneByName(sceneName);
    }
}
