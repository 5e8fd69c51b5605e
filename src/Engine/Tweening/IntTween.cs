/*
 * Supplies the whole-number arithmetic of a value tween, rounding only when blending.
 */
namespace Howlwood.Engine.Tweening;

/// <summary>A whole-number tween: the value in between is rounded, halves away from zero.</summary>
public sealed class IntTween : ValueTween<int>
{
    internal IntTween(Func<int>? getter, Action<int> setter, int start, bool hasStart, int end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    /// <summary>
    /// The difference is taken in double, so distant ends do not overflow int; 0 to 5 at 0.5 gives
    /// 2.5, rounded to 3.
    /// </summary>
    private protected override int Interpolate(int from, int to, float t) =>
        (int)Math.Round(from + (((double)to - from) * t), MidpointRounding.AwayFromZero);

    private protected override int Offset(int from, int to, int loopIndex) => from + ((to - from) * loopIndex);

    private protected override int Add(int from, int offset) => from + offset;
}
