/*
 * Supplies the per-axis arithmetic that ValueTween calls at start-up and on every render, while
 * easing and loop choice stay in the base.
 */
using System.Numerics;

namespace Howlwood.Engine.Tweening;

/// <summary>A 2D vector tween (anchored positions, sizes).</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    internal Vector2Tween(Func<Vector2>? getter, Action<Vector2> setter, Vector2 start, bool hasStart, Vector2 end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    private protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    /// <summary>
    /// Multiplies the whole step, so going from 10 to 30, loop 2 starts at 50.
    /// </summary>
    private protected override Vector2 Offset(Vector2 from, Vector2 to, int loopIndex) => from + ((to - from) * loopIndex);

    private protected override Vector2 Add(Vector2 from, Vector2 offset) => from + offset;
}
