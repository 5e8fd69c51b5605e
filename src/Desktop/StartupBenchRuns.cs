using System.Diagnostics;

namespace Howlwood.Desktop;

/// <summary>
/// <c>--startup-bench</c>: runs the program twice in a fresh data folder, so both starts a player
/// meets are timed: the first (nothing saved, the world made while the menu shows) and a later one
/// (the world read from its cache). Each run prints its own figures; the folder is removed after.
/// </summary>
internal static class StartupBenchRuns
{
    public const string RunFlag = "--startup-bench-run";

    public const string FirstStart = "first";

    public const string CachedStart = "cached";

    // A start that has not reached the game window by then is stuck, not slow.
    private const int RunTimeoutMilliseconds = 180_000;

    /// <summary>Runs both starts; the exit code of the first that failed, else 0.</summary>
    public static int Run(IReadOnlyList<string> args, string? dataDirectory)
    {
        string folder = Path.Combine(dataDirectory ?? Path.GetTempPath(), $"howlwood-startup-bench-{Environment.ProcessId}");
        try
        {
            RemoveFolder(folder);
            int first = RunOnce(ChildArguments(args, folder, FirstStart));
            return first != 0 ? first : RunOnce(ChildArguments(args, folder, CachedStart));
        }
        finally
        {
            RemoveFolder(folder);
        }
    }

    /// <summary>The arguments of one timed start: the caller's, with this benchmark's folder and run.</summary>
    public static List<string> ChildArguments(IReadOnlyList<string> args, string folder, string run)
    {
        var child = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--startup-bench")
            {
                continue;
            }

            if (arg is "--data-dir" or RunFlag)
            {
                i++;
                continue;
            }

            if (arg.StartsWith("--data-dir=", StringComparison.Ordinal) || arg.StartsWith(RunFlag + "=", StringComparison.Ordinal))
            {
                continue;
            }

            child.Add(arg);
        }

        child.Add(RunFlag);
        child.Add(run);
        child.Add("--data-dir");
        child.Add(folder);
        return child;
    }

    private static int RunOnce(List<string> arguments)
    {
        string program = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (string.Equals(Path.GetFileNameWithoutExtension(program), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Run as "dotnet Howlwood.dll": the host needs the program's assembly again.
            start.ArgumentList.Add(typeof(StartupBenchRuns).Assembly.Location);
        }

        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process? process = Process.Start(start);
        if (process == null)
        {
            Console.Error.WriteLine("Howlwood: the start-up benchmark could not start the program.");
            return 1;
        }

        if (!process.WaitForExit(RunTimeoutMilliseconds))
        {
            Console.Error.WriteLine($"Howlwood: a start of the start-up benchmark did not reach the game window in {RunTimeoutMilliseconds / 1000} s; stopped.");
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return 1;
        }

        return process.ExitCode;
    }

    private static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Howlwood: the start-up benchmark's folder {folder} could not be removed: {exception.Message}");
        }
    }
}
