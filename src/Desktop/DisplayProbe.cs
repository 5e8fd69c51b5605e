namespace Howlwood.Desktop;

/// <summary>
/// Looks for a display server before the window is opened: without one the windowing library
/// fails and takes the process down, so the player would get a crash instead of a hint.
/// </summary>
internal static class DisplayProbe
{
    public const string VirtualScreenHint =
        "To run without a screen, start it under a virtual one: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop -c Release";

    /// <summary>Null when a display looks reachable; else one line that says what is missing and what to do.</summary>
    public static string? FindProblem(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        string? wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            string? runtime = environment("XDG_RUNTIME_DIR");
            string socket = Path.IsPathRooted(wayland) || string.IsNullOrEmpty(runtime) ? wayland : Path.Combine(runtime, wayland);
            if (socketExists(socket))
            {
                return null;
            }
        }

        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. " + VirtualScreenHint;
        }

        // ":1", ":1.0" and "unix:1" are local servers with a socket we can look for; a remote
        // "host:1" is left to the windowing library.
        int colon = display.LastIndexOf(':');
        string host = colon >= 0 ? display[..colon] : display;
        if (colon < 0 || (host.Length > 0 && host != "unix"))
        {
            return null;
        }

        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0)
        {
            number = number[..dot];
        }

        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
        {
            return $"No display found: DISPLAY '{display}' is not a display name. " + VirtualScreenHint;
        }

        return socketExists("/tmp/.X11-unix/X" + number)
            ? null
            : $"No display found: nothing answers at DISPLAY '{display}'. " + VirtualScreenHint;
    }

    /// <summary>The check against this process's environment; only where X11 or Wayland is the windowing system.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return FindProblem(Environment.GetEnvironmentVariable, path => File.Exists(path) || Directory.Exists(path));
    }
}
