namespace Howlwood.Desktop;

/// <summary>Sizes a window so that it fits on its monitor.</summary>
internal static class WindowFit
{
    /// <summary>
    /// The requested size, shrunk to the monitor with its shape kept when it is larger; unchanged
    /// when the monitor's size is unknown (0).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }

        float factor = MathF.Min((float)monitorWidth / width, (float)monitorHeight / height);
        int fittedWidth = Math.Clamp((int)MathF.Floor(width * factor), 1, monitorWidth);
        int fittedHeight = Math.Clamp((int)MathF.Floor(height * factor), 1, monitorHeight);
        return (fittedWidth, fittedHeight);
    }
}
