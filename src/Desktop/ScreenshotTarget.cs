namespace Howlwood.Desktop;

/// <summary>Where <c>--screenshot</c> may write: a file in a folder that already exists.</summary>
internal static class ScreenshotTarget
{
    /// <summary>The full path to write, or null with <paramref name="error"/> saying why it cannot be used.</summary>
    public static string? Resolve(string path, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--screenshot '{path}' is not a usable path: {exception.Message}";
            return null;
        }

        if (Directory.Exists(full))
        {
            error = $"--screenshot '{path}' is a folder; give a file name such as {Path.Combine(path, "shot.png")}.";
            return null;
        }

        // A typo in the folder should not quietly create a tree of folders somewhere.
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            error = $"--screenshot '{path}': the folder '{folder}' does not exist.";
            return null;
        }

        return full;
    }
}
