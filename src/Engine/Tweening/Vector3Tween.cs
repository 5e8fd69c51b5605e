/*
 * Gives ValueTween its three-axis arithmetic; the base passes in the start and end it settled at
 * start-up.
 */
using System.Numerics;

namespace Howlwood.Engine.Tweening;

/// <summary>A 3D vector tween (positions, scales, Euler angles).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    internal Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 start, bool hasStart, Vector3 end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    /// <summary>
    /// t is not clamped: an eased 1.1 between 0 and 10 gives 11, which keeps the overshoot.
    /// </summary>
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    private protected override Vector3 Offset(Vector3 from, Vector3 to, int loopIndex) => from + ((to - from) * loopIndex);

    private protected override Vector3 Add(Vector3 from, Vector3 offset) => from + offset;
}
