using System.Reflection;
using System.Runtime.InteropServices;

namespace Howlwood.Engine.Core;

/// <summary>Facts about the running program, its data folder, pause and quit.</summary>
public static class Application
{
    private static string? persistentDataPath;
    private static string? checkedDataPath;
    private static string? dataFolderProblem;
    private static WriteFailure dataFolderFailure;

    /// <summary>Raised once when the program starts quitting, after every OnApplicationQuit.</summary>
    public static event Action? Quitting;

    /// <summary>Raised with true when the program is paused (minimised, focus lost), false on resume.</summary>
    public static event Action<bool>? PauseChanged;

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.1.0";

    public static string ProductName { get; set; } = "Howlwood";

    public static string Platform
    {
        get
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                return "WindowsPlayer";
            }

            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            {
                return "OSXPlayer";
            }

            return "LinuxPlayer";
        }
    }

    public static bool IsDevelopmentBuild
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>The game runs without an editor; kept for code that asks.</summary>
    public static bool IsEditor => false;

    public static bool IsQuitting { get; internal set; }

    public static bool IsQuitRequested { get; private set; }

    public static bool IsPaused { get; internal set; }

    /// <summary>
    /// The folder for saves and settings: $XDG_DATA_HOME/howlwood, else ~/.local/share/howlwood,
    /// unless set (by --data-dir). Created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath == null)
            {
                string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                persistentDataPath = Path.Combine(baseFolder, "howlwood");
            }

            EnsureFolder(persistentDataPath);
            return persistentDataPath;
        }
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>
    /// Why nothing can be written to the data folder (so progress cannot be saved), or null when
    /// it can. Checked once per folder, and logged once.
    /// </summary>
    public static string? DataFolderProblem
    {
        get
        {
            _ = PersistentDataPath;
            return dataFolderProblem;
        }
    }

    /// <summary>The kind of <see cref="DataFolderProblem"/>: <see cref="WriteFailure.None"/> while the folder can be written.</summary>
    public static WriteFailure DataFolderFailure
    {
        get
        {
            _ = PersistentDataPath;
            return dataFolderFailure;
        }
    }

    /// <summary>Bytes the start-up check writes and flushes: an empty file passes on a full disk.</summary>
    public const int WriteCheckBytes = 64 * 1024;

    /// <summary>Test seam: opens the check's file in place of the disk (a disk that opens files but takes no bytes).</summary>
    internal static Func<string, Stream>? WriteCheckOpener { get; set; }

    /// <summary>Asks the program to quit; the runtime runs the quit path at the end of the frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void RaisePauseChanged(bool isPaused) => PauseChanged?.Invoke(isPaused);

    internal static void Reset()
    {
        IsQuitting = false;
        IsQuitRequested = false;
        IsPaused = false;
        Quitting = null;
        PauseChanged = null;
        WriteCheckOpener = null;
    }

    private static void EnsureFolder(string folder)
    {
        bool isFirstCheck = folder != checkedDataPath;
        if (isFirstCheck)
        {
            checkedDataPath = folder;
            dataFolderProblem = null;
            dataFolderFailure = WriteFailure.None;
        }
        else if (dataFolderProblem != null)
        {
            // Known and reported: every later access would only repeat the same error.
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            if (isFirstCheck)
            {
                // A folder can exist and still refuse files (read-only mount, permissions, full disk);
                // only bytes written and flushed to the disk show that a save would fit.
                string probe = Path.Combine(folder, ".write-check");
                using Stream stream = WriteCheckOpener?.Invoke(probe)
                    ?? DataFile.CreateFresh(probe, FileOptions.DeleteOnClose);
                Span<byte> block = stackalloc byte[4096];
                block.Fill(0x5A);
                for (int written = 0; written < WriteCheckBytes; written += block.Length)
                {
                    stream.Write(block);
                }

                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }
        }
        catch (NameTakenException exception)
        {
            // Only the check's own name is taken: the folder may well take saves, which tell for themselves.
            Log.Warning($"Data folder '{folder}' was not checked for writing: {exception.Message}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            dataFolderProblem = exception.Message;
            dataFolderFailure = DataFile.Classify(exception);
            Log.Error($"Data folder '{folder}' cannot be written, so progress will not be saved: {exception.Message}");
        }
    }
}
