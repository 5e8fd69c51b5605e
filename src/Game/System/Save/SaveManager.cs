using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Collects the saved members of every manager, writes them with the game time to a device file
/// (and, when signed in, to the cloud saved game), and restores them at start.
/// </summary>
public sealed partial class SaveManager : Manager<SaveManager>
{
    public const string GameTimeKey = "GAME_TIME";
    private const string TemporaryPrefix = "partial-";
    private const float FailedAutoCloudSaveBackOff = 60f;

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
    private float nextAutoCloudSaveTime;

    static SaveManager()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            SaveStarted = null;
            SaveEnded = null;
            LoadStarted = null;
            LoadEnded = null;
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

    /// <summary>Seconds of scaled play time, accumulated every frame and restored from the save.</summary>
    public float GameTime { get; set; }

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

    /// <summary>Writes the device file at once.</summary>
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
        if (bytes != null && WriteNextFile(bytes))
        {
            curSaveFileNumber++;
        }

        isLocalSaving = false;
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

    /// <summary>Deletes the device files, clears the settings store and deletes the cloud saved game.</summary>
    public void ClearSave(Action? callback = null)
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if ((social != null && social.IsAuthenticating) || IsSaving || IsLoading)
        {
            callback?.Invoke();
            return;
        }

        foreach (string name in ListSaveFileNames())
        {
            TryDelete(Path.Combine(Folder, name));
        }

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

    protected override void OnApplicationQuit() => SaveToLocal();

    private static bool IsAtEndLevel()
    {
        PlayerManager? player = PlayerManager.Instance;
        return player != null && player.level == player.endLevel;
    }

    private void SaveToCloud(Action? callback, bool withoutGamePause, bool isAutomatic)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            callback?.Invoke();
            return;
        }

        IsSavingToCloudWithoutPause = withoutGamePause;
        if (!IsSignedIn)
        {
            LogProgress("Save to cloud failed. Reason: Not authenticated");
            SaveToLocal();
            callback?.Invoke();
            return;
        }

        if (isCloudSaving)
        {
            // The commit under way reads the state when its game opens; this caller hears back with it.
            cloudSaveEndCallback += callback;
            return;
        }

        CollectSections();
        cloudSaveEndCallback = callback;
        isCloudSaving = true;
        RaiseSaveStarted(StorageType.Cloud);
        PlayGamesService.Instance.OpenWithAutomaticConflictResolution(
            saveFileName,
            SavedGameDataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseOriginal,
            (status, game) => OnCloudOpenedForSave(status, game, isAutomatic));
    }

    private void OnCloudOpenedForSave(SavedGameRequestStatus status, SavedGameMetadata? game, bool isAutomatic)
    {
        if (status != SavedGameRequestStatus.Success || game == null)
        {
            LogProgress(string.Format(CultureInfo.InvariantCulture, "Error {0}. Saving game to cloud: ", status));
            if (isAutomatic)
            {
                nextAutoCloudSaveTime = GameTime + FailedAutoCloudSaveBackOff;
            }

            FinishCloudSave();
            return;
        }

        byte[]? bytes = BuildSaveBytes();
        if (bytes == null)
        {
            FinishCloudSave();
            return;
        }

        PlayGamesService.Instance.CommitUpdate(game, bytes, (commitStatus, _) =>
        {
            LogProgress(commitStatus == SavedGameRequestStatus.Success
                ? "Saved to cloud success"
                : string.Format(CultureInfo.InvariantCulture, "Error {0}. Saving game to cloud: ", commitStatus));
            lastCloudSave = GameTime;
            FinishCloudSave();
        });
    }

    private void FinishCloudSave()
    {
        Action? callback = cloudSaveEndCallback;
        cloudSaveEndCallback = null;
        isCloudSaving = false;
        EndSave(StorageType.Cloud, callback);
    }

    private void OnCloudOpenedForLoad(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null)
        {
            LogProgress(string.Format(CultureInfo.InvariantCulture, "Error {0}. Loading game to cloud ", status));
            EndCloudLoad(false);
            return;
        }

        if (clearSave)
        {
            PlayGamesService.Instance.Delete(game);
            EndCloudLoad(true);
            return;
        }

        PlayGamesService.Instance.ReadBinaryData(game, (readStatus, data) =>
        {
            if (readStatus != SavedGameRequestStatus.Success)
            {
                LogProgress("Error reading loaded game file: " + readStatus);
                EndCloudLoad(false);
                return;
            }

            if (data.Length == 0)
            {
                LogProgress("Loaded from cloud. Failed: empty data");
                EndCloudLoad(false);
                return;
            }

            LogProgress("Loaded from cloud. Success");
            Candidate? candidate = Convert(data, "cloud", GameTime);
            if (candidate == null || !Apply(candidate))
            {
                // The local state stays applied, so what IsDataLoaded says of it stays true.
                EndCloudLoad(false);
                return;
            }

            EndCloudLoad(true);
            IsDataLoaded = true;
            SaveToLocal();
        });
    }

    private void EndCloudLoad(bool isSuccess)
    {
        Action? callback = cloudLoadEndCallback;
        cloudLoadEndCallback = null;
        isCloudLoading = false;
        EndLoad(StorageType.Cloud, isSuccess, callback);
    }

    private void DeleteCloudThen(Action? callback)
    {
        PlayGamesService.Instance.OpenWithAutomaticConflictResolution(
            saveFileName,
            SavedGameDataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime,
            (status, game) =>
            {
                if (status == SavedGameRequestStatus.Success && game != null)
                {
                    PlayGamesService.Instance.Delete(game);
                }

                callback?.Invoke();
                Log.Info("Deleted from cloud");
            });
    }

    private void LoadFromLocal()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        isLocalLoading = true;
        RaiseLoadStarted(StorageType.Local);

        // Decode every candidate first; apply only the one the rules pick, so a bad file changes nothing.
        IReadOnlyList<string> names = ListSaveFileNames();
        float bestTime = GameTime;
        Candidate? chosen = null;
        for (int i = 0; i < names.Count; i++)
        {
            string path = Path.Combine(Folder, names[i]);
            if (clearSave || !File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                LogProgress("Data Load (" + path + ") failed. cause: " + exception.Message);
                continue;
            }

            Candidate? candidate = Convert(data, path, bestTime);
            if (candidate == null)
            {
                continue;
            }

            candidate.FileName = names[i];
            bestTime = candidate.GameTime ?? bestTime;
            chosen = candidate;
        }

        if (chosen != null && Apply(chosen))
        {
            IsDataLoaded = true;
            LogProgress("Loaded (" + chosen.Source + ") from local");
            curSaveFileNumber = FileNumberOf(chosen.FileName!);
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] != chosen.FileName)
                {
                    TryDelete(Path.Combine(Folder, names[i]));
                }
            }
        }

        isLocalLoading = false;
        EndLoad(StorageType.Local, true, null);
    }

    /// <summary>Checks and decodes save bytes; null, with the reason logged, when refused.</summary>
    private Candidate? Convert(byte[] data, string source, float currentGameTime)
    {
        SaveReadResult result = SaveFileCodec.Decode(data, BuildSchema());
        if (!result.IsSuccess)
        {
            if (result.Failure == SaveReadFailure.InvalidDigest)
            {
                LogProgress("ConvertData failed. Reason: Not valid hash");
            }
            else
            {
                LogProgress("Data Load (" + source + ") failed. cause: " + result.Error);
            }

            return null;
        }

        SaveDictionary root = result.Root!;
        float? storedTime = null;
        if (root.TryGet(GameTimeKey, out float time))
        {
            root.Remove(GameTimeKey);
            if (time < currentGameTime)
            {
                LogProgress(string.Format(
                    CultureInfo.InvariantCulture,
                    "UnpackData failed. Reason: Current game time {0} >  data game time {1}",
                    currentGameTime,
                    time));
                return null;
            }

            storedTime = time;
        }

        return new Candidate(source, root, storedTime);
    }

    /// <summary>Gives every manager its stored members; all values are checked before any is set.</summary>
    private bool Apply(Candidate candidate)
    {
        var assignments = new List<(SavedMember Member, object? Value)>();
        for (int s = 0; s < sections.Count; s++)
        {
            Section section = sections[s];
            if (!candidate.Root.TryGetDictionary(section.Name, out SaveDictionary? stored))
            {
                continue;
            }

            for (int m = 0; m < section.Members.Count; m++)
            {
                SavedMember member = section.Members[m].Member;
                if (!stored.TryGetValue(member.Name, out object? value))
                {
                    continue;
                }

                if (value != null && !member.ValueType.IsInstanceOfType(value))
                {
                    LogProgress("Data Load (" + candidate.Source + ") failed. cause: " + section.Name + "." + member.Name + " holds a " + value.GetType().Name + ", not a " + member.ValueType.Name);
                    return false;
                }

                assignments.Add((member, value));
            }
        }

        for (int i = 0; i < assignments.Count; i++)
        {
            assignments[i].Member.TrySetValue(assignments[i].Value);
        }

        if (candidate.GameTime is float time)
        {
            GameTime = time;
        }

        LogProgress(string.Format(CultureInfo.InvariantCulture, "Loaded gameTime = {0}", GameTime));
        return true;
    }

    private byte[]? BuildSaveBytes()
    {
        var root = new SaveDictionary();
        for (int s = 0; s < sections.Count; s++)
        {
            Section section = sections[s];
            SaveDictionary members = root.AddDictionary(section.Name);
            for (int m = 0; m < section.Members.Count; m++)
            {
                (SavedMember member, SaveType type) = section.Members[m];
                members.Set(member.Name, type, member.GetValue());
            }
        }

        root.Set(GameTimeKey, SaveTypes.Float, GameTime);
        SaveWriteResult result = SaveFileCodec.Encode(root);
        if (!result.IsSuccess)
        {
            Log.Error("Save could not be encoded: " + result.Error);
            return null;
        }

        return result.Bytes;
    }

    /// <summary>Writes N + 1 through a temporary file; the older files go only once it is in place.</summary>
    private bool WriteNextFile(byte[] bytes)
    {
        string folder = Folder;
        string target = Path.Combine(folder, saveFileName + (curSaveFileNumber + 1).ToString(CultureInfo.InvariantCulture) + ".dat");
        string temporary = Path.Combine(folder, TemporaryPrefix + saveFileName + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            FaultBeforeRename?.Invoke();
            File.Move(temporary, target, true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Save to " + target + " failed: " + exception.Message);
            TryDelete(temporary);
            return false;
        }

        string number = curSaveFileNumber.ToString(CultureInfo.InvariantCulture);
        TryDelete(Path.Combine(folder, saveFileName + number + ".dat"));
        TryDelete(Path.Combine(folder, saveFileName + number));
        TryDelete(Path.Combine(folder, saveFileName + ".dat"));
        return true;
    }

    private IReadOnlyList<string> ListSaveFileNames()
    {
        string folder = Folder;
        if (ListFilesOverride != null)
        {
            return Filter(ListFilesOverride(folder));
        }

        try
        {
            var names = new List<string>();
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                names.Add(Path.GetFileName(path));
            }

            return Filter(names);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save folder " + folder + " cannot be listed: " + exception.Message);
            return Array.Empty<string>();
        }
    }

    private IReadOnlyList<string> Filter(IReadOnlyList<string> names)
    {
        var result = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].StartsWith(saveFileName, StringComparison.Ordinal))
            {
                result.Add(names[i]);
            }
        }

        return result;
    }

    /// <summary>The first run of digits from the file name's last stem onward; 0 when there is none.</summary>
    private int FileNumberOf(string fileName)
    {
        int start = fileName.LastIndexOf(saveFileName, StringComparison.Ordinal);
        start = start < 0 ? 0 : start + saveFileName.Length;
        int i = start;
        while (i < fileName.Length && !char.IsAsciiDigit(fileName[i]))
        {
            i++;
        }

        int end = i;
        while (end < fileName.Length && char.IsAsciiDigit(fileName[end]))
        {
            end++;
        }

        return end > i && int.TryParse(fileName.AsSpan(i, end - i), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            ? number
            : 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " cannot be deleted: " + exception.Message);
        }
    }

    private void CollectSections()
    {
        if (areSectionsCollected)
        {
            return;
        }

        areSectionsCollected = true;
        Managers? root = Managers.Instance;
        if (root == null)
        {
            return;
        }

        SaveTypeRegistry registry = GameSaveTypes.Registry;
        List<ISaveable> saveables = root.GameObject.GetComponentsInChildren<ISaveable>(true);
        for (int i = 0; i < saveables.Count; i++)
        {
            var list = new SavedMemberList();
            saveables[i].ListSavedMembers(list);
            var members = new List<(SavedMember, SaveType)>(list.Members.Count);
            foreach (SavedMember member in list.Members)
            {
                if (registry.TryGet(member.ValueType, out SaveType? type))
                {
                    members.Add((member, type));
                }
                else
                {
                    Log.Error("Saved member " + saveables[i].GetType().Name + "." + member.Name + " has a type the save cannot hold: " + member.ValueType);
                }
            }

            sections.Add(new Section(saveables[i].GetType().Name, members));
        }
    }

    private SaveSchema BuildSchema()
    {
        var schema = new SaveSchema();
        schema.Add(GameTimeKey, SaveTypes.Float);
        for (int s = 0; s < sections.Count; s++)
        {
            SaveSchema section = schema.AddSection(sections[s].Name);
            foreach ((SavedMember member, SaveType type) in sections[s].Members)
            {
                section.Add(member.Name, type);
            }
        }

        return schema;
    }

    private void EndSave(StorageType storage, Action? callback)
    {
        callback?.Invoke();
        SaveEnded?.Invoke(this, new SaveEndedArgs(storage));
        LogProgress("Save to " + storage + " ended");
    }

    private void EndLoad(StorageType storage, bool isSuccess, Action? callback)
    {
        callback?.Invoke();
        LoadEnded?.Invoke(this, new LoadEndedArgs(storage, isSuccess));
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

    private sealed record Section(string Name, List<(SavedMember Member, SaveType Type)> Members);

    private sealed class Candidate
    {
        public Candidate(string source, SaveDictionary root, float? gameTime)
        {
            Source = source;
            Root = root;
            GameTime = gameTime;
        }

        public string Source { get; }

        public SaveDictionary Root { get; }

        public float? GameTime { get; }

        public string? FileName { get; set; }
    }
}
