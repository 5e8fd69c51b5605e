/*
 * Keeps typed settings in one dictionary and mirrors them to a JSON file with one section per
 * type. Open fixes the path and loads the file; setters and deletions change memory alone until
 * Save serializes all entries and hands the bytes to DataFile for the write. Loading is all or
 * nothing: TryParse fills a separate dictionary, which is copied over only if the whole file is
 * valid. Bad input and the expected file errors are logged rather than thrown, and the store then
 * goes on with what it has or starts empty.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Howlwood.Engine.Core;

/// <summary>
/// The engine's key-value settings store. Each key holds an int, a float, a string or a bool and
/// keeps that type: reading it as another type gives the default. Lives in memory until
/// <see cref="Open"/> ties it to settings.json in a folder; <see cref="Save"/> writes that file
/// atomically. A damaged file never stops the game: it is set aside as settings.json.bad and the
/// store starts empty. Main thread only.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    // Settings are a few kilobytes; anything near this is not a settings file.
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// These names are both written and matched on load. A file with a section under any other name
    /// is rejected whole, so renaming one makes existing files count as damaged.
    /// </summary>
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";
    private const string BoolSection = "bool";

    /// <summary>
    /// One dictionary serves all types, so a key has one type at a time: SetFloat on a key that
    /// held an int replaces the int. Keys are compared ordinally, so case matters.
    /// </summary>
    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static string? filePath;

    private enum EntryKind
    {
        Int,
        Float,
        String,
        Bool,
    }

    /// <summary>The file the store saves to, or null while it only lives in memory.</summary>
    public static string? FilePath => filePath;

    public static bool IsOpen => filePath != null;

    /// <summary>
    /// Ties the store to settings.json in <paramref name="folder"/> and loads it, replacing what is
    /// in memory. A missing file gives an empty store; a damaged one is moved to settings.json.bad.
    /// </summary>
    public static void Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            // Returns before anything is touched, so a store that is already open keeps its file
            // and its entries.
            Log.Warning("SettingsStore.Open was given no folder; settings stay in memory.");
            return;
        }

        // Made absolute now, so a later change of the working directory does not redirect Save.
        filePath = Path.Combine(Path.GetFullPath(folder), FileName);
        Load(filePath);
    }

    /// <summary>Forgets the file and every key without saving; the store is back in memory only.</summary>
    public static void Close()
    {
        filePath = null;
        entries.Clear();
    }

    public static void SetInt(string key, int value)
    {
        if (IsUsableKey(key, nameof(SetInt)))
        {
            entries[key] = new Entry(EntryKind.Int, value, 0f, null);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryKind.Int, out Entry entry) ? entry.Number : defaultValue;

    /// <summary>Stores a float; NaN and infinities are refused with a warning.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!IsUsableKey(key, nameof(SetFloat)))
        {
            return;
        }

        // JSON has no form for NaN or infinity and Utf8JsonWriter throws on them, so one such
        // entry would make every later Save fail.
        if (!float.IsFinite(value))
        {
            Log.Warning($"SettingsStore.SetFloat refused the non-finite value {value} for '{key}'.");
            return;
        }

        entries[key] = new Entry(EntryKind.Float, 0, value, null);
    }

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, EntryKind.Float, out Entry entry) ? entry.Real : defaultValue;

    public static void SetString(string key, string value)
    {
        if (!IsUsableKey(key, nameof(SetString)))
        {
            return;
        }

        // With null refused here and replaced by an empty string on load, a String entry has a
        // Text, which GetString relies on.
        if (value == null)
        {
            Log.Warning($"SettingsStore.SetString refused a null value for '{key}'.");
            return;
        }

        entries[key] = new Entry(EntryKind.String, 0, 0f, value);
    }

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, EntryKind.String, out Entry entry) ? entry.Text! : defaultValue;

    public static void SetBool(string key, bool value)
    {
        if (IsUsableKey(key, nameof(SetBool)))
        {
            // Bools share the Number field as 1 or 0; the kind keeps them apart, so GetInt on this
            // key gives its default.
            entries[key] = new Entry(EntryKind.Bool, value ? 1 : 0, 0f, null);
        }
    }

    public static bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, EntryKind.Bool, out Entry entry) ? entry.Number != 0 : defaultValue;

    /// <summary>
    /// True for a key of any type, so a getter for another type can still return its default.
    /// </summary>
    public static bool HasKey(string key) => key != null && entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (key != null)
        {
            entries.Remove(key);
        }
    }

    /// <summary>Removes every key; the file changes at the next <see cref="Save"/>.</summary>
    public static void DeleteAll() => entries.Clear();

    /// <summary>
    /// Writes the store to its file through a temporary file in the same folder, so a crash mid-save
    /// leaves the old file whole. Returns false (and logs) when the disk refuses; does nothing
    /// while the store is not open.
    /// </summary>
    public static bool Save()
    {
        string? path = filePath;
        if (path == null)
        {
            // Having no file to write counts as success, so false always means a failed write.
            return true;
        }

        try
        {
            // The folder is created on saving, not in Open, so opening one that does not exist yet
            // works and leaves the disk alone. The path ends in FileName below an absolute folder,
            // so it has a directory part.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save settings to {path}: {exception.Message}");
            return false;
        }

        if (!DataFile.TryWriteAtomically(path, path + ".tmp", Serialize(), out string problem))
        {
            Log.Error($"Could not save settings to {path}: {problem}");
            return false;
        }

        return true;
    }

    private static bool IsUsableKey(string key, string caller)
    {
        if (key == null)
        {
            Log.Warning($"SettingsStore.{caller} was given a null key.");
            return false;
        }

        return true;
    }

    private static bool TryGet(string key, EntryKind kind, out Entry entry)
    {
        // A missing key, a null key and a key of another type all end the same way, with false and
        // the caller's default.
        if (key != null && entries.TryGetValue(key, out entry) && entry.Kind == kind)
        {
            return true;
        }

        entry = default;
        return false;
    }

    private static void Load(string path)
    {
        // Cleared first, so each early return below leaves an empty store and not the entries of a
        // file opened before.
        entries.Clear();
        if (DataFile.KindOf(path) == DataFileKind.Missing)
        {
            return;
        }

        if (!DataFile.TryReadAll(path, MaxFileBytes, out byte[] bytes, out string readProblem))
        {
            // A link, a pipe, a device or a huge file is no settings file: it goes aside unread, as a
            // damaged one does, so the next open finds none and the next save puts a plain file there.
            if (IsNoSettingsFile(path))
            {
                SetAside(path, "is not a settings file", readProblem);
            }
            else
            {
                // The file stays in place here: a failed read, for example for lack of permission,
                // does not show that its content is bad.
                Log.Warning($"Could not read settings file {path} ({readProblem}); starting with empty settings.");
            }

            return;
        }

        // Parsed into a separate dictionary because TryParse may fail after adding some entries; a
        // file with a good int section and a broken float section then yields nothing at all.
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!TryParse(bytes, loaded, out string problem))
        {
            SetAside(path, "is damaged", problem);
            return;
        }

        foreach (KeyValuePair<string, Entry> pair in loaded)
        {
            entries.Add(pair.Key, pair.Value);
        }
    }

    /// <summary>
    /// Asked only after a failed read, to tell a wrong kind of file from a passing read problem. A
    /// regular file qualifies only above the limit: 1,048,576 bytes is still accepted, one byte
    /// more is not.
    /// </summary>
    private static bool IsNoSettingsFile(string path) => DataFile.KindOf(path) switch
    {
        DataFileKind.Regular => new FileInfo(path).Length > MaxFileBytes,
        DataFileKind.Link or DataFileKind.Pipe or DataFileKind.Device or DataFileKind.Socket => true,
        _ => false,
    };

    private static void SetAside(string path, string what, string problem)
    {
        string badPath = path + ".bad";
        string kept;
        try
        {
            // Overwrites an earlier .bad file, so only the latest is kept. If the move fails, that
            // goes into the warning and the store still starts empty.
            File.Move(path, badPath, overwrite: true);
            kept = $"it was kept as {badPath}";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            kept = $"could not keep it as {badPath}: {exception.Message}";
        }

        Log.Warning($"Settings file {path} {what} ({problem}); starting with empty settings, {kept}.");
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string problem)
    {
        // The JSON parser rejects a leading byte order mark, which some text editors add, so it is
        // stripped first.
        ReadOnlyMemory<byte> json = DataFile.WithoutByteOrderMark(bytes);

        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            // A valid file is only two levels deep, the root and its sections, so the depth limit
            // of 8 leaves room; deeper nesting throws and is reported as invalid JSON.
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {root.ValueKind}, not an object";
                return false;
            }

            foreach (JsonProperty section in root.EnumerateObject())
            {
                EntryKind kind;
                switch (section.Name)
                {
                    case IntSection:
                        kind = EntryKind.Int;
                        break;
                    case FloatSection:
                        kind = EntryKind.Float;
                        break;
                    case StringSection:
                        kind = EntryKind.String;
                        break;
                    case BoolSection:
                        kind = EntryKind.Bool;
                        break;
                    default:
                        // An unknown section fails the file, but a missing one does not: an empty
                        // top-level object gives an empty store.
                        problem = $"unknown section '{section.Name}'";
                        return false;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"section '{section.Name}' is {section.Value.ValueKind}, not an object";
                    return false;
                }

                foreach (JsonProperty item in section.Value.EnumerateObject())
                {
                    if (!TryReadEntry(kind, item.Value, out Entry entry))
                    {
                        problem = $"'{item.Name}' in section '{section.Name}' is not a valid {section.Name} ({item.Value.ValueKind})";
                        return false;
                    }

                    // The dictionary spans all sections, so the same key under int and under float
                    // is a duplicate too. Serialize cannot produce that, as each key has one
                    // entry.
                    if (!into.TryAdd(item.Name, entry))
                    {
                        problem = $"key '{item.Name}' appears more than once";
                        return false;
                    }
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            // The walk is inside the try as well as the parse, because names and strings are
            // decoded only when read and can throw InvalidOperationException on malformed text.
            problem = "not valid JSON: " + exception.Message;
            return false;
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadEntry(EntryKind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case EntryKind.Int:
                // The kind is tested first because TryGetInt32 throws on a value that is not a
                // number. It returns false for 1.5 and for 2147483648, which is one above the int
                // range.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
                {
                    entry = new Entry(EntryKind.Int, number, 0f, null);
                    return true;
                }

                return false;
            case EntryKind.Float:
                // The finite test covers numbers too large for a float, such as 1e39, which may
                // parse as infinity instead of failing.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float real) && float.IsFinite(real))
                {
                    entry = new Entry(EntryKind.Float, 0, real, null);
                    return true;
                }

                return false;
            case EntryKind.String:
                if (value.ValueKind == JsonValueKind.String)
                {
                    entry = new Entry(EntryKind.String, 0, 0f, value.GetString() ?? string.Empty);
                    return true;
                }

                return false;
            default:
                // Accepts only the JSON literals true and false; a 0 or 1 in this section makes
                // the file invalid.
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    entry = new Entry(EntryKind.Bool, value.GetBoolean() ? 1 : 0, 0f, null);
                    return true;
                }

                return false;
        }
    }

    private static byte[] Serialize()
    {
        var keys = new List<string>(entries.Keys);
        // Sorted so that equal settings give equal bytes, whatever order the keys were set in.
        keys.Sort(StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        // This encoder leaves characters such as & and many non-ASCII letters as they are instead
        // of writing escape codes, which keeps the file readable.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer holds output back until it is flushed, which disposing does, so this block
        // must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            WriteSection(writer, keys, IntSection, EntryKind.Int);
            WriteSection(writer, keys, FloatSection, EntryKind.Float);
            WriteSection(writer, keys, StringSection, EntryKind.String);
            WriteSection(writer, keys, BoolSection, EntryKind.Bool);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter writer, List<string> keys, string name, EntryKind kind)
    {
        // Written even when no key has this kind, so a saved file has all four sections, some
        // perhaps empty.
        writer.WriteStartObject(name);
        foreach (string key in keys)
        {
            Entry entry = entries[key];
            if (entry.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case EntryKind.Int:
                    writer.WriteNumber(key, entry.Number);
                    break;
                case EntryKind.Float:
                    // A float of 3 is written as plain 3; on load the section, not the look of the
                    // number, makes it a float again.
                    writer.WriteNumber(key, entry.Real);
                    break;
                case EntryKind.String:
                    writer.WriteString(key, entry.Text);
                    break;
                default:
                    writer.WriteBoolean(key, entry.Number != 0);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Kind says which field counts: Number for Int and Bool, Real for Float, Text for String. The
    /// others stay at zero or null.
    /// </summary>
    private readonly record struct Entry(EntryKind Kind, int Number, float Real, string? Text);
}
