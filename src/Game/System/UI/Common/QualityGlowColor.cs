using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The glow tint of one quality on a talent or reward panel.</summary>
public sealed class QualityGlowColor
{
    public Quality quality;
    public Color color = Color.White;

    public QualityGlowColor()
    {
    }

    public QualityGlowColor(Quality quality, Color color)
    {
        this.quality = quality;
        this.color = color;
    }
}
