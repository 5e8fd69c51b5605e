using System.Text.Json;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Local stand-in for the games platform: a local profile to sign in with and one snapshot file
/// per saved game in the data folder's "cloud" folder. Every answer arrives later on the main
/// thread, as the real service's would; the switches let tests make each call fail.
/// </summary>
public sealed class PlayGamesService
{
    private const string ProfileFileName = "profile.json";
    private const string AchievementsFileName = "achievements.json";
    private const string SnapshotExtension = ".snapshot";
    private const int MaxNameLength = 100;

    // A name and a switch; anything larger is not a profile of ours.
    private const long MaxProfileBytes = 64 * 1024;

    // Whether the last write of the local achievements failed: a full disk is warned of once, not at every report.
    private bool isAchievementsWriteFailing;

    private PlayGamesService()
    {
    }

    public static PlayGamesService Instance { get; private set; } = new();

    /// <summary>Raised when the manual sign-in dialog should show; the handler answers true (sign in) or false (cancel).</summary>
    public event Action<Action<bool>>? ManualSignInRequested;

    /// <summary>Raised when the achievements screen should show.</summary>
    public event Action? AchievementsScreenRequested;

    public bool IsActivated { get; private set; }

    public bool IsSignedIn { get; private set; }

    public string PlayerName { get; private set; } = "Wolf";

    /// <summary>Frames before an answer arrives (at least 1).</summary>
    public int AnswerDelayFrames { get; set; } = 1;

    /// <summary>Forces the automatic sign-in's answer; null lets the local profile decide.</summary>
    public SignInStatus? AutomaticSignInOverride { get; set; }

    /// <summary>The manual dialog's answer when no dialog is shown (headless runs, tests).</summary>
    public SignInStatus ManualSignInAnswer { get; set; } = SignInStatus.Success;

    public SavedGameRequestStatus? OpenFailure { get; set; }

    public SavedGameRequestStatus? CommitFailure { get; set; }

    public SavedGameRequestStatus? ReadFailure { get; set; }

    /// <summary>Read answers success with no bytes.</summary>
    public bool IsReadingEmpty { get; set; }

    /// <summary>A fresh service with default switches and nobody signed in (tests).</summary>
    public static void ResetInstance() => Instance = new PlayGamesService();

    public void Activate() => IsActivated = true;

    public void AuthenticateAutomatic(Action<SignInStatus> answer)
    {
        SignInStatus status = AutomaticSignInOverride ?? (ReadProfileRemembered() ? SignInStatus.Success : SignInStatus.Canceled);
        Answer(() =>
        {
            if (status == SignInStatus.Success)
            {
                IsSignedIn = true;
            }

            answer(status);
        });
    }

    public void AuthenticateManual(Action<SignInStatus> answer)
    {
        Action<Action<bool>>? dialog = ManualSignInRequested;
        if (dialog == null)
        {
            SignInStatus status = ManualSignInAnswer;
            Answer(() => FinishManual(status == SignInStatus.Success, status, answer));
            return;
        }

        dialog(isAccepted => Answer(() => FinishManual(isAccepted, isAccepted ? SignInStatus.Success : SignInStatus.Canceled, answer)));
    }

    public void ShowAchievementsScreen() => AchievementsScreenRequested?.Invoke();

    public void OpenWithAutomaticConflictResolution(
        string name,
        SavedGameDataSource source,
        ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> answer)
    {
        SavedGameRequestStatus status = SavedGameRequestStatus.Success;
        if (!IsSignedIn)
        {
            status = SavedGameRequestStatus.AuthenticationError;
        }
        else if (!IsValidName(name))
        {
            status = SavedGameRequestStatus.BadInputError;
        }
        else if (OpenFailure is { } failure)
        {
            status = failure;
        }

        SavedGameMetadata? game = null;
        if (status == SavedGameRequestStatus.Success)
        {
            string path = SnapshotPath(name);
            var info = new FileInfo(path);
            game = new SavedGameMetadata(name, info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue, info.Exists ? info.Length : 0);
        }

        Answer(() => answer(status, game));
    }

    public void CommitUpdate(SavedGameMetadata game, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> answer)
    {
        SavedGameRequestStatus status = CheckOpen(game) ?? CommitFailure ?? SavedGameRequestStatus.Success;
        SavedGameMetadata? updated = null;
        if (status == SavedGameRequestStatus.Success)
        {
            if (WriteSnapshot(game.Name, data))
            {
                updated = new SavedGameMetadata(game.Name, DateTime.UtcNow, data.Length);
            }
            else
            {
                status = SavedGameRequestStatus.InternalError;
            }
        }

        Answer(() => answer(status, updated));
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> answer)
    {
        SavedGameRequestStatus status = CheckOpen(game) ?? ReadFailure ?? SavedGameRequestStatus.Success;
        byte[] data = Array.Empty<byte>();
        if (status == SavedGameRequestStatus.Success && !IsReadingEmpty)
        {
            string path = SnapshotPath(game.Name);
            if (File.Exists(path) && !DataFile.TryReadAll(path, SaveReadLimits.Default.MaxFileBytes, out data, out string problem))
            {
                Log.Warning($"Cloud snapshot '{path}' cannot be read: {problem}");
                status = SavedGameRequestStatus.InternalError;
            }
        }

        Answer(() => answer(status, data));
    }

    public void Delete(SavedGameMetadata game)
    {
        if (CheckOpen(game) != null)
        {
            return;
        }

        string path = SnapshotPath(game.Name);
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud snapshot '{path}' cannot be deleted: {exception.Message}");
        }
    }

    /// <summary>Where the snapshots live: the data folder's "cloud" folder.</summary>
    public static string CloudFolder => Path.Combine(Application.PersistentDataPath, "cloud");

    // Names become file names: only plain letters, digits, '-' and '_' are accepted.
    internal static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    private static string SnapshotPath(string name) => Path.Combine(CloudFolder, name + SnapshotExtension);

    private static string ProfilePath => Path.Combine(Application.PersistentDataPath, ProfileFileName);

    private static bool WriteSnapshot(string name, byte[] data)
    {
        string path = SnapshotPath(name);
        string problem;
        try
        {
            Directory.CreateDirectory(CloudFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            Log.Warning($"Cloud snapshot '{path}' cannot be written: {problem}");
            return false;
        }

        if (!DataFile.TryWriteAtomically(path, path + ".tmp", data, out problem))
        {
            Log.Warning($"Cloud snapshot '{path}' cannot be written: {problem}");
            return false;
        }

        return true;
    }

    private SavedGameRequestStatus? CheckOpen(SavedGameMetadata game)
    {
        if (!IsSignedIn)
        {
            return SavedGameRequestStatus.AuthenticationError;
        }

        return game.IsOpen && IsValidName(game.Name) ? null : SavedGameRequestStatus.BadInputError;
    }

    private void FinishManual(bool isAccepted, SignInStatus status, Action<SignInStatus> answer)
    {
        if (isAccepted)
        {
            IsSignedIn = true;
            WriteProfile();
        }

        answer(status);
    }

    private bool ReadProfileRemembered()
    {
        string path = ProfilePath;
        DataFileKind kind = DataFile.KindOf(path);
        if (kind != DataFileKind.Regular)
        {
            // A first start on this machine: the local profile is made and signed in. A link, a pipe
            // or a device there is no profile either, and the new one takes its place unread.
            if (kind != DataFileKind.Missing)
            {
                Log.Warning($"Local profile '{path}' is not a plain file ({kind}); a new profile is made in its place.");
            }

            WriteProfile();
            return true;
        }

        if (!DataFile.TryReadAll(path, MaxProfileBytes, out byte[] bytes, out string problem))
        {
            Log.Warning($"Local profile '{path}' cannot be read ({problem}); signing in needs the dialog.");
            return false;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String)
            {
                PlayerName = name.GetString() ?? PlayerName;
            }

            return !root.TryGetProperty("isRemembered", out JsonElement remembered)
                || remembered.ValueKind != JsonValueKind.False;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"Local profile '{path}' is damaged ({exception.Message}); signing in needs the dialog.");
            return false;
        }
    }

    private void WriteProfile()
    {
        string path = ProfilePath;
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["name"] = PlayerName, ["isRemembered"] = true });
        if (!DataFile.TryWriteAtomically(path, path + ".tmp", json, out string problem))
        {
            Log.Warning($"Local profile '{path}' cannot be written: {problem}");
        }
    }

    /// <summary>The signed-in player's achievements as (id, percent 0..100); null when none can be read.</summary>
    public void LoadAchievements(Action<IReadOnlyList<(string Id, double Percent)>?> answer)
    {
        IReadOnlyList<(string Id, double Percent)>? list = IsSignedIn ? ReadAchievements() : null;
        Answer(() => answer(list));
    }

    /// <summary>Records one achievement's percentage for the signed-in player; no answer comes back.</summary>
    public void ReportProgress(string id, double percent)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(id) || !double.IsFinite(percent))
        {
            return;
        }

        Dictionary<string, double> stored = ReadAchievementTable();
        stored[id] = Math.Clamp(percent, 0d, 100d);
        string path = AchievementsPath;
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(stored);
        bool isWritten = DataFile.TryWriteAtomically(path, path + ".tmp", json, out string problem);

        // Told once when the writes start failing and once when they land again, not at every report.
        if (!isWritten && !isAchievementsWriteFailing)
        {
            Log.Warning($"Local achievements '{path}' cannot be written: {problem}");
        }
        else if (isWritten && isAchievementsWriteFailing)
        {
            Log.Info($"Local achievements '{path}' are written again.");
        }

        isAchievementsWriteFailing = !isWritten;
    }

    private static string AchievementsPath => Path.Combine(Application.PersistentDataPath, AchievementsFileName);

    private static List<(string Id, double Percent)> ReadAchievements()
    {
        var list = new List<(string Id, double Percent)>();
        foreach (KeyValuePair<string, double> entry in ReadAchievementTable())
        {
            list.Add((entry.Key, entry.Value));
        }

        return list;
    }

    // Percentages by id; a missing or damaged file reads as none, so the device's own progress is reported again.
    private static Dictionary<string, double> ReadAchievementTable()
    {
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        string path = AchievementsPath;
        if (!File.Exists(path))
        {
            return table;
        }

        if (!DataFile.TryReadAll(path, MaxProfileBytes, out byte[] bytes, out string problem))
        {
            Log.Warning($"Local achievements '{path}' cannot be read ({problem}); they count as none.");
            return table;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty property in document.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetDouble(out double percent) && double.IsFinite(percent))
                    {
                        table[property.Name] = Math.Clamp(percent, 0d, 100d);
                    }
                }
            }
        }
        catch (JsonException exception)
        {
            Log.Warning($"Local achievements '{path}' are damaged ({exception.Message}); they count as none.");
        }

        return table;
    }

    private void Answer(Action action) => Defer(action, Math.Max(1, AnswerDelayFrames));

    private static void Defer(Action action, int frames)
    {
        if (frames <= 1)
        {
            MainThread.Post(action);
            return;
        }

        MainThread.Post(() => Defer(action, frames - 1));
    }
}
