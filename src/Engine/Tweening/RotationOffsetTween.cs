/*
 * Turns a rotation by a path of offsets, composing each one with the rotation read at start-up,
 * not with the current one, so offsets do not accumulate.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>An offset path of Euler degrees turned onto a rotation.</summary>
internal sealed class RotationOffsetTween : OffsetTween
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private Quaternion start = Quaternion.Identity;

    public RotationOffsetTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3[] points, bool isSmooth, float duration)
        : base(points, isSmooth, duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>
    /// With start on the left, the offset turns about the start rotation's own axes.
    /// </summary>
    protected override void Apply(Vector3 offset) => setter(Quaternion.Normalize(start * Quaternions.Euler(offset)));

    private protected override void OnStartUp() => start = getter();
}
