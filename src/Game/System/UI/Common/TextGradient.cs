using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A vertical colour gradient for a title: the colour at the top of each line and at its foot.</summary>
public readonly record struct TextGradient(Color Top, Color Bottom)
{
    /// <summary>Shades <paramref name="text"/> with this gradient.</summary>
    public void ApplyTo(Text text)
    {
        text.HasGradient = true;
        text.GradientTop = Top;
        text.GradientBottom = Bottom;
    }

    /// <summary>Takes any gradient off <paramref name="text"/>.</summary>
    public static void Clear(Text text) => text.HasGradient = false;
}
