/*
 * Supplies the colour arithmetic of a value tween: blending two colours, shifting by whole loops
 * and adding an offset.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>A colour tween, channel by channel, alpha included.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(Func<Color>? getter, Action<Color> setter, Color start, bool hasStart, Color end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    /// <summary>
    /// Unclamped, so an ease that leaves [0, 1], such as back or elastic, can overshoot the end
    /// colour.
    /// </summary>
    private protected override Color Interpolate(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    private protected override Color Offset(Color from, Color to, int loopIndex) => from + ((to - from) * loopIndex);

    private protected override Color Add(Color from, Color offset) => from + offset;
}
