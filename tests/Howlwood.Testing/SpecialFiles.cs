using System.Diagnostics;

namespace Howlwood.Testing;

/// <summary>
/// What a careless or hostile environment leaves at a name the game uses: a symbolic link, a named
/// pipe, a link to a device, a folder. Real ones, made in a test's own folder.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Why this system cannot make them all, or null when it can.</summary>
    public static string? Unsupported => OperatingSystem.IsLinux()
        ? null
        : "named pipes, /dev devices and the file kinds the engine tells apart are Linux's here";

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>: "link" (to <paramref name="target"/>), "pipe", "zero" or "full" (links to those devices), "folder".</summary>
    public static void Make(string path, string kind, string? target = null)
    {
        switch (kind)
        {
            case "link":
                File.CreateSymbolicLink(path, target ?? throw new ArgumentNullException(nameof(target)));
                break;
            case "pipe":
                MakePipe(path);
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "full":
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException("no such kind: " + kind, nameof(kind));
        }
    }

    public static void MakePipe(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", new[] { path }) ?? throw new InvalidOperationException("mkfifo did not start");
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
        {
            throw new InvalidOperationException("mkfifo failed for " + path);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread of its own and fails when it has not ended after a
    /// long while: the fault these files cause is a wait for ever, which must fail the test, not hang it.
    /// </summary>
    public static void EndsInBoundedTime(Action action, string what)
    {
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                fault = exception;
            }
        })
        {
            IsBackground = true,
        };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException(what + " did not end: it waits on a special file");
        }

        if (fault != null)
        {
            throw new InvalidOperationException(what + " failed", fault);
        }
    }
}
