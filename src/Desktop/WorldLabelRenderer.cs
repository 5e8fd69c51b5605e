using System.Numerics;
using Howlwood.Engine.Rendering;
using Raylib_cs;
using EngineColor = Howlwood.Engine.Core.Color;

namespace Howlwood.Desktop;

/// <summary>
/// Draws the engine's world labels (a dummy's health, debug texts) as boxes with text and an
/// optional fill bar. A label's text is converted and measured only when it changes.
/// </summary>
internal sealed unsafe class WorldLabelRenderer
{
    private const float Spacing = 1f;
    private const float Padding = 6f;
    private const float BarHeight = 6f;

    private readonly UiFontSet fonts;
    private readonly Dictionary<WorldLabel, Entry> entries = new();

    public WorldLabelRenderer(UiFontSet fonts)
    {
        this.fonts = fonts;
    }

    public void Draw()
    {
        // Labels belong to the world's view: another window holding the screen hides them with the world.
        Camera? camera = Camera.Main;
        if (camera == null || !Howlwood.Game.KeyboardMapping.AcceptsGameKeys)
        {
            return;
        }

        IReadOnlyList<WorldLabel> labels = WorldLabel.AllEnabled;
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel label = labels[i];
            if (!label.TryProject(camera, out Vector2 top))
            {
                continue;
            }

            Entry entry = EntryFor(label);
            Vector2 size = entry.Size;
            float barSpace = label.HasBar ? BarHeight + Padding * 0.5f : 0f;
            var box = new Rectangle(top.X - (size.X * 0.5f) - Padding, top.Y, size.X + (Padding * 2f), size.Y + Padding + barSpace);

            // Under the interface: a label a fixed part of it (a notice, the effect row, a panel) would cover is not drawn.
            var screenBox = new Howlwood.Engine.UI.Rect(box.X, camera.PixelHeight - box.Y - box.Height, box.Width, box.Height);
            if (Howlwood.Game.InterfaceFixedPart.Overlaps(screenBox))
            {
                continue;
            }

            Raylib.DrawRectangleRounded(box, 0.35f, 6, ToRaylib(label.BackgroundColor));
            Raylib.DrawTextEx(fonts.Pick(label.FontSize, false), entry.Line.Text, new Vector2(box.X + Padding, box.Y + (Padding * 0.5f)), label.FontSize, Spacing, ToRaylib(label.TextColor));
            if (label.HasBar)
            {
                var track = new Rectangle(box.X + Padding, box.Y + size.Y + (Padding * 0.5f), box.Width - (Padding * 2f), BarHeight);
                Raylib.DrawRectangleRec(track, new Color(0, 0, 0, 90));
                Raylib.DrawRectangleRec(track with { Width = track.Width * label.BarFill }, ToRaylib(label.BarColor));
            }
        }

        if (entries.Count > labels.Count * 2 + 16)
        {
            Prune();
        }
    }

    private Entry EntryFor(WorldLabel label)
    {
        if (!entries.TryGetValue(label, out Entry? entry))
        {
            entry = new Entry();
            entries.Add(label, entry);
        }

        if (entry.Version != label.Version || entry.FontSize != label.FontSize)
        {
            entry.Line.Clear().Append(label.Text);
            entry.Size = Raylib.MeasureTextEx(fonts.Pick(label.FontSize, false), entry.Line.Text, label.FontSize, Spacing);
            entry.Version = label.Version;
            entry.FontSize = label.FontSize;
        }

        return entry;
    }

    // Labels of destroyed objects leave; rare, so the sweep may allocate.
    private void Prune()
    {
        var live = new HashSet<WorldLabel>(WorldLabel.AllEnabled);
        foreach (WorldLabel label in entries.Keys.ToList())
        {
            if (!live.Contains(label))
            {
                entries.Remove(label);
            }
        }
    }

    private static Color ToRaylib(EngineColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private sealed class Entry
    {
        public Utf8Line Line { get; } = new();

        public Vector2 Size { get; set; }

        public int Version { get; set; } = -1;

        public int FontSize { get; set; }
    }
}
