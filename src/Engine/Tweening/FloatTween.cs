/*
 * Supplies the float arithmetic of a value tween; t is not clamped here, so an overshooting ease
 * carries past the end.
 */
namespace Howlwood.Engine.Tweening;

/// <summary>A float tween.</summary>
public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(Func<float>? getter, Action<float> setter, float start, bool hasStart, float end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    private protected override float Interpolate(float from, float to, float t) => from + ((to - from) * t);

    /// <summary>
    /// From 2 to 5, loopIndex 3 gives 2 + 3 * 3 = 11.
    /// </summary>
    private protected override float Offset(float from, float to, int loopIndex) => from + ((to - from) * loopIndex);

    private protected override float Add(float from, float offset) => from + offset;
}
