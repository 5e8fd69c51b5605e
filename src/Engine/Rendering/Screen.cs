namespace Howlwood.Engine.Rendering;

/// <summary>The window's drawing surface as the game sees it; Desktop keeps it current.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>Pixels per inch; 0 when the platform does not know.</summary>
    public static float Dpi { get; set; } = 96f;

    public static bool IsFullScreen { get; set; }

    /// <summary>Target frames per second; 0 or less means unlimited.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Anti-aliasing samples (0 or 2 and more).</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>Raised when the game asks for another size or mode; Desktop applies it.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool isFullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Core.Log.Error($"Resolution {width}x{height} is invalid.");
            return;
        }

        ResolutionRequested?.Invoke(width, height, isFullScreen);
    }
}
