/*
 * Holds a width and height whose equality respects orientation: 1080x1920 and 1920x1080 differ,
 * though their LongerSide matches.
 */
namespace Howlwood.Game;

/// <summary>A screen size in pixels.</summary>
public readonly record struct ScreenResolution(int Width, int Height)
{
    public int LongerSide => Math.Max(Width, Height);

    public int ShorterSide => Math.Min(Width, Height);

    public override string ToString() => Width + "x" + Height;
}
