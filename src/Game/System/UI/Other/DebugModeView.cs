namespace Howlwood.Game;

/// <summary>Whether the run shows itself as a release: the player sees the version and percentages, testers the modules.</summary>
internal static class DebugModeView
{
    public static bool IsRelease
    {
        get
        {
            DebugManager? debug = DebugManager.Instance;
            return debug != null && debug.DebugMode == DebugManager.Mode.Release;
        }
    }
}
