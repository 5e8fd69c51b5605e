using System.Numerics;
using Howlwood.Game.Quorvin;
using Raylib_cs;
using EngineColor = Howlwood.Engine.Core.Color;

namespace Howlwood.Desktop;

/// <summary>Draws the floating labels of world objects (a dummy's health, debug texts) as boxes with text.</summary>
internal sealed unsafe class WorldLabelRenderer
{
    private const float Spacing = 1f;
    private const float Padding = 6f;

    private readonly UiFont font;
    private readonly List<DebugLabel> labels = new();
    private readonly Utf8Line line = new();

    public WorldLabelRenderer(UiFont font)
    {
        this.font = font;
    }

    public void Draw()
    {
        labels.Clear();
        int count = DG_WorldGUIText.CollectLabels(labels);
        for (int i = 0; i < count; i++)
        {
            DebugLabel label = labels[i];
            line.Clear().Append(label.Text);
            Vector2 size = Raylib.MeasureTextEx(font.Font, line.Text, label.FontSize, Spacing);
            var box = new Rectangle(label.Top.X - (size.X * 0.5f) - Padding, label.Top.Y, size.X + (Padding * 2f), size.Y + Padding);
            Raylib.DrawRectangleRounded(box, 0.35f, 6, ToRaylib(label.BackgroundColor));
            Raylib.DrawTextEx(font.Font, line.Text, new Vector2(box.X + Padding, box.Y + (Padding * 0.5f)), label.FontSize, Spacing, ToRaylib(label.TextColor));
        }
    }

    private static Color ToRaylib(EngineColor c)
        => new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f));
}
