using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Collects the saved members of every manager, writes them with the game time to a device file
/// (and, when signed in, to the cloud saved game), and restores them at start.
/// </summary>
public sealed partial class SaveManager : Manager<SaveManager>
{
    public const string GameTimeKey = "GAME_TIME";

    /// <summary>Ten years of play without a pause: a saved game time above it is damage, not play.</summary>
    public const float MaxPlausibleGameTime = 10f * 365f * 24f * 3600f;
    private const string TemporaryPrefix = "partial-";
    private const float FailedAutoCloudSaveBackOff = 60f;
    private const int PendingWriteTimeoutSeconds = 30;

    public bool log = true;
    public bool clearSave;
    public string saveFileName = "SaveData";
    public float cloudSaveFrequency = 15f;
    public float endGameCloudSaveFrequency = 20f;

    [Save]
    public float lastCloudSave;

    private readonly List<Section> sections = new();
    private bool areSectionsCollected;
    private int curSaveFileNumber;
    private bool isLocalSaving;
    private bool isCloudSaving;
    private bool isLocalLoading;
    private bool isCloudLoading;
    private Action? cloudSaveEndCallback;
    private Action? cloudLoadEndCallback;
    private double nextAutoCloudSaveTime;
    private string? keptTimedFile;
    private bool isEndingCloudSave;
    private bool isEndingCloudLoad;
    private Action? deferredCloudRequests;

    static SaveManager()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            SaveStarted = null;
            SaveEnded = null;
            LoadStarted = null;
            LoadEnded = null;
            DeviceSaveWritten = null;
            FaultBeforeRename = null;
        });
    }

    public enum StorageType
    {
        Local = 0,
        Cloud = 1,
    }

    public static event EventHandler<SaveStartedArgs>? SaveStarted;

    public static event EventHandler<SaveEndedArgs>? SaveEnded;

    public static event EventHandler<LoadStartedArgs>? LoadStarted;

    public static event EventHandler<LoadEndedArgs>? LoadEnded;

    /// <summary>
    /// Raised on the main thread for every device save the writer finished: what the one before came
    /// to, and what this one did (<see cref="WriteFailure.None"/> when it reached the disk).
    /// </summary>
    public static event Action<WriteFailure, WriteFailure>? DeviceSaveWritten;

    /// <summary>Whether the last cloud save that ended reached the cloud (for telling the player).</summary>
    public bool IsLastCloudSaveSucceeded { get; private set; }

    /// <summary>Whether the last cloud load that ended applied a cloud save.</summary>
    public bool IsLastCloudLoadSucceeded { get; private set; }

    /// <summary>
    /// Seconds of scaled play time, accumulated every frame and restored from the save. A double in
    /// memory, so that a frame still adds its delta after hundreds of hours; the file keeps a float.
    /// </summary>
    public double GameTime { get; set; }

    /// <summary>Why the last device save did not reach the disk, or <see cref="Engine.Core.WriteFailure.None"/> when it did.</summary>
    public WriteFailure WriteFailure { get; private set; }

    /// <summary>The folder whose name a failed device save needed, when that is what stopped it (<see cref="Engine.Core.WriteFailure.NameTaken"/>).</summary>
    public string? WriteFailureFile { get; private set; }

    /// <summary>Whether a save of this game is on the device: one was loaded at start or a device save has landed since.</summary>
    public bool HasDeviceSave { get; private set; }

    public bool IsDataLoaded { get; private set; }

    public bool IsLoading => isLocalLoading || isCloudLoading;

    public bool IsSaving => isLocalSaving || isCloudSaving;

    public bool IsLoadingFromCloud => isCloudLoading;

    public bool IsSavingToCloud => isCloudSaving;

    public bool IsSavingToCloudWithoutPause { get; private set; }

    /// <summary>Number of the device file last loaded or written.</summary>
    public int CurrentSaveFileNumber => curSaveFileNumber;

    /// <summary>Test seam: runs between writing the temporary file and renaming it (a crash there).</summary>
    internal static Action? FaultBeforeRename { get; set; }

    /// <summary>Test seam: lists the file names of the data folder in place of the directory listing.</summary>
    internal Func<string, IReadOnlyList<string>>? ListFilesOverride { get; set; }

    private static bool IsSignedIn => PlayGamesService.Instance.IsSignedIn;

    private string Folder => Application.PersistentDataPath;

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(lastCloudSave), () => lastCloudSave, value => lastCloudSave = value);

    /// <summary>True when signed in and the cloud-save interval has passed since the last cloud answer.</summary>
    public bool IsTimeToCloudSave()
    {
        if (!IsSignedIn)
        {
            return false;
        }

        float minutes = IsAtEndLevel() ? endGameCloudSaveFrequency : cloudSaveFrequency;
        return lastCloudSave + (minutes * 60f) < GameTime;
    }

    /// <summary>
    /// Takes the state for the device file at once and hands it to the writer; the file is on the
    /// disk shortly after, in the order the saves were asked for (<see cref="FinishPendingWrites"/>).
    /// </summary>
    public void SaveToLocal()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        CollectSections();
        bool wasSaving = IsSaving;
        isLocalSaving = true;
        if (!wasSaving)
        {
            isCloudSaving = false;
        }

        RaiseSaveStarted(StorageType.Local);
        byte[]? bytes = BuildSaveBytes();
        if (bytes != null)
        {
            // The state is taken here; the writer puts it on the disk behind any earlier save.
            QueueNextFile(bytes);
            curSaveFileNumber++;
        }

        EndSave(StorageType.Local, null);
    }

    /// <summary>Commits the save to the cloud saved game, or saves locally when not signed in; the callback always runs.</summary>
    public void SaveToCloud(Action? callback = null, bool withoutGamePause = false)
        => SaveToCloud(callback, withoutGamePause, false);

    public void LoadFromCloud(Action? callback = null)
    {
        if (!GameObject.ActiveInHierarchy || !IsSignedIn)
        {
            callback?.Invoke();
            return;
        }

        if (isCloudLoading)
        {
            if (isEndingCloudLoad)
            {
                // Asked from the end callback: that load is over, so this one starts after it.
                deferredCloudRequests += () => LoadFromCloud(callback);
                return;
            }

            // One cloud load at a time; the second caller hears back when it ends.
            cloudLoadEndCallback += callback;
            return;
        }

        CollectSections();
        cloudLoadEndCallback = callback;
        isCloudLoading = true;
        RaiseLoadStarted(StorageType.Cloud);
        PlayGamesService.Instance.OpenWithAutomaticConflictResolution(
            saveFileName,
            SavedGameDataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime,
            OnCloudOpenedForLoad);
    }

    /// <summary>Blocks until every save handed to the writer is on the disk (or has failed, logged).</summary>
    public void FinishPendingWrites()
    {
        if (!SaveFileWriter.WaitUntilIdle(TimeSpan.FromSeconds(PendingWriteTimeoutSeconds)))
        {
            Log.Error("Save files were still being written after " + PendingWriteTimeoutSeconds + " s; the last save may be missing.");
        }

        ReportWriteFailures();
    }

    /// <summary>Deletes the device files, clears the settings store and deletes the cloud saved game.</summary>
    public void ClearSave(Action? callback = null)
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if ((social != null && social.IsAuthenticating) || IsSaving || IsLoading)
        {
            callback?.Invoke();
            return;
        }

        // A write still queued would bring a deleted file back.
        FinishPendingWrites();
        foreach (string name in ListSaveFileNames())
        {
            TryDelete(Path.Combine(Folder, name));
        }

        HasDeviceSave = false;
        SettingsStore.DeleteAll();
        SettingsStore.Save();
        Log.Info("Deleted from local");

        if (social == null)
        {
            callback?.Invoke();
            Log.Info("Deleted from cloud");
            return;
        }

        if (social.IsAuthenticated)
        {
            DeleteCloudThen(callback);
            return;
        }

        // The sign-in may answer twice (automatic, then manual); act once, on its final answer.
        void OnAttemptEnded()
        {
            SocialPlatformManager.AuthAttemptEnded -= OnAttemptEnded;
            if (IsSignedIn)
            {
                DeleteCloudThen(callback);
            }
            else
            {
                callback?.Invoke();
            }
        }

        SocialPlatformManager.AuthAttemptEnded += OnAttemptEnded;
        social.Authenticate();
    }

    protected override void OnManagerInitialize()
    {
        if (clearSave)
        {
            ClearSave();
        }

        CollectSections();
        LoadFromLocal();
    }

    protected override void OnManagerDestroy()
    {
    }

    protected override void Update()
    {
        ReportWriteFailures();
        GameTime += Time.DeltaTime;
        if (IsAtEndLevel() && !isCloudSaving && GameTime >= nextAutoCloudSaveTime && IsTimeToCloudSave())
        {
            SaveToCloud(null, true, true);
        }
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            SaveToLocal();
        }
    }

    // The process may end as soon as this returns: the last save must be on the disk by then.
    protected override void OnApplicationQuit()
    {
        SaveToLocal();
        FinishPendingWrites();
    }

    private static bool IsAtEndLevel()
    {
        PlayerManager? player = PlayerManager.Instance;
        return player != null && player.level == player.endLevel;
    }

    // The callback still sees the operation under way; the event sees it ended.
    private void EndSave(StorageType storage, Action? callback)
    {
        bool wasEnding = isEndingCloudSave;
        isEndingCloudSave |= storage == StorageType.Cloud;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            isEndingCloudSave = wasEnding;
        }

        if (storage == StorageType.Local)
        {
            isLocalSaving = false;
        }
        else
        {
            isCloudSaving = false;
        }

        SaveEnded?.Invoke(this, new SaveEndedArgs(storage));
        LogProgress("Save to " + storage + " ended");
        RunDeferredCloudRequests();
    }

    private void EndLoad(StorageType storage, bool isSuccess, Action? callback)
    {
        bool wasEnding = isEndingCloudLoad;
        isEndingCloudLoad |= storage == StorageType.Cloud;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            isEndingCloudLoad = wasEnding;
        }

        if (storage == StorageType.Local)
        {
            isLocalLoading = false;
        }
        else
        {
            isCloudLoading = false;
        }

        LoadEnded?.Invoke(this, new LoadEndedArgs(storage, isSuccess));
        RunDeferredCloudRequests();
    }

    private void RunDeferredCloudRequests()
    {
        Action? requests = deferredCloudRequests;
        deferredCloudRequests = null;
        requests?.Invoke();
    }

    private void RaiseSaveStarted(StorageType storage) => SaveStarted?.Invoke(this, new SaveStartedArgs(storage));

    private void RaiseLoadStarted(StorageType storage) => LoadStarted?.Invoke(this, new LoadStartedArgs(storage));

    private void LogProgress(string message)
    {
        if (log)
        {
            Log.Info(message);
        }
    }
}
