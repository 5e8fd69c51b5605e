using System.Numerics;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>A small corner readout for developers (F3): frame rate, frame time and what the renderer drew.</summary>
internal sealed unsafe class DebugOverlay
{
    private const float FontSize = 18f;
    private const float Spacing = 1f;

    private readonly UiFontSet fonts;
    private readonly Utf8Line timing = new();
    private readonly Utf8Line drawing = new();
    private readonly FrameRateMeter meter = new();

    public DebugOverlay(UiFontSet fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Off unless asked for: players should not see developer numbers.</summary>
    public bool IsVisible { get; set; }

    public void Draw(float frameSeconds, WorldRenderer renderer)
    {
        meter.Add(frameSeconds);
        if (!IsVisible)
        {
            return;
        }

        timing.Clear().Append(meter.FramesPerSecond).Append(" fps   ").Append(meter.Milliseconds, "0.00").Append(" ms");
        drawing.Clear()
            .Append(renderer.DrawCalls).Append(" draws   ")
            .Append(renderer.VisibleRenderers).Append('/').Append(renderer.TotalRenderers).Append(" visible");

        // The box grows with its text: the counts have no upper bound.
        Vector2 timingSize = Raylib.MeasureTextEx(fonts.Pick(FontSize, false), timing.Text, FontSize, Spacing);
        Vector2 drawingSize = Raylib.MeasureTextEx(fonts.Pick(FontSize, false), drawing.Text, FontSize, Spacing);
        int width = (int)MathF.Ceiling(MathF.Max(timingSize.X, drawingSize.X)) + 16;
        Raylib.DrawRectangle(8, 8, width, 54, new Color(0, 0, 0, 120));
        Raylib.DrawTextEx(fonts.Pick(FontSize, false), timing.Text, new Vector2(16f, 13f), FontSize, Spacing, Color.RayWhite);
        Raylib.DrawTextEx(fonts.Pick(FontSize, false), drawing.Text, new Vector2(16f, 35f), FontSize, Spacing, Color.RayWhite);
    }
}
