/*
 * Adds each offset handed to Apply to a start value read once in OnStartUp, so offsets replace one
 * another instead of piling up and start-up must come first.
 */
using System.Numerics;

namespace Howlwood.Engine.Tweening;

/// <summary>An offset path added to a vector value (a position or a scale).</summary>
internal sealed class VectorOffsetTween : OffsetTween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly bool isSnapping;
    private Vector3 start;

    public VectorOffsetTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, bool isSmooth, bool isSnapping, float duration)
        : base(points, isSmooth, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.isSnapping = isSnapping;
    }

    protected override void Apply(Vector3 offset)
    {
        Vector3 value = start + offset;
        if (isSnapping)
        {
            // Rounds the sum, not the offset: start 0.4 plus 0.3 lands on 1. Halves go to the even
            // number.
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        }

        setter(value);
    }

    private protected override void OnStartUp() => start = getter();
}
