using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The interface's bars: a rounded track, the bands of a loss (drawn in <c>lossColor</c>) and of a
/// gain (a lighter fill), and the main fill over them, so only the changing part of a band shows.
/// </summary>
internal static class BarBuilder
{
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);
    public static readonly Color LossColor = new(0.98f, 0.86f, 0.52f, 0.9f);

    /// <summary>A bar filling <paramref name="box"/>; <paramref name="withBands"/> adds the loss and gain bands.</summary>
    public static Bar Build(RectTransform box, Color fill, bool withBands, float inset = 3f)
    {
        Paint(box, Track, RowSprite);
        Bar bar = box.GameObject.AddComponent<Bar>();
        bar.valueDisplay = Bar.ValueDisplay.None;
        if (withBands)
        {
            bar.decreaseMask = Band("Loss", box.Transform, inset, LossColor);
            bar.increaseMask = Band("Gain", box.Transform, inset, Color.Lerp(fill, Color.White, 0.55f));
        }

        bar.mainMask = Filled(Fill("Fill", box.Transform, inset), fill);
        return bar;
    }

    /// <summary>A gain band only: a rise animates, a loss shows at once.</summary>
    public static Bar BuildRising(RectTransform box, Color fill, float inset = 3f)
    {
        Paint(box, Track, RowSprite);
        Bar bar = box.GameObject.AddComponent<Bar>();
        bar.valueDisplay = Bar.ValueDisplay.None;
        bar.increaseMask = Band("Gain", box.Transform, inset, Color.Lerp(fill, Color.White, 0.55f));
        bar.mainMask = Filled(Fill("Fill", box.Transform, inset), fill);
        return bar;
    }

    /// <summary>A label over the bar printing its value as current/maximum.</summary>
    public static Text RatioLabel(Bar bar, int fontSize)
    {
        RectTransform box = Fill("Value", bar.Transform, 2f);
        Text text = Label(box, fontSize, Ink, TextAnchor.MiddleCenter);
        text.IsRichText = false;
        text.ShadowOffset = new Vector2(0f, -2f);
        text.ShadowColor = Shadow;
        bar.valueText = text;
        bar.valueDisplay = Bar.ValueDisplay.Ratio;
        return text;
    }

    public static Image Filled(RectTransform box, Color color)
    {
        Image image = Paint(box, color, RowSprite);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        return image;
    }

    // The band's holder is invisible; its fill, under the main fill, shows where the two differ.
    private static Image Band(string name, Transform parent, float inset, Color color)
    {
        RectTransform holder = Fill(name, parent, inset);
        Image mask = Paint(holder, new Color(1f, 1f, 1f, 0f));
        mask.Type = ImageType.Filled;
        mask.FillOrigin = 1;
        Filled(Fill("Fill", holder.Transform), color);
        return mask;
    }
}
