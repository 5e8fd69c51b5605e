/*
 * Keeps the look in static properties shared by the whole process, which start at defaults and
 * return to them through Reset.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>Scene-wide look: ambient light and linear distance fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.55f, 1f);

    public static bool IsFogEnabled { get; set; } = true;

    public static Color FogColor { get; set; } = new(0.62f, 0.72f, 0.8f, 1f);

    public static float FogStart { get; set; } = 60f;

    public static float FogEnd { get; set; } = 400f;

    /// <summary>
    /// Static initialisers run only once, so the defaults are repeated here; change both together,
    /// or the look after a reset differs from the first start.
    /// </summary>
    internal static void Reset()
    {
        AmbientColor = new Color(0.45f, 0.5f, 0.55f, 1f);
        IsFogEnabled = true;
        FogColor = new Color(0.62f, 0.72f, 0.8f, 1f);
        FogStart = 60f;
        FogEnd = 400f;
    }
}
