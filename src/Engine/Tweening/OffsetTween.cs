using System.Numerics;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// Moves a value away from where it started along a fixed path of offsets and back to exactly
/// the start (punches and shakes). The path is built once, when the tween is made.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private readonly Vector3[] points;
    private readonly bool isSmooth;

    protected OffsetTween(Vector3[] points, bool isSmooth, float duration)
    {
        this.points = points;
        this.isSmooth = isSmooth;
        Duration = MathF.Max(0f, duration);
        ChangeEase(Ease.Linear, float.NaN, 0f);
    }

    /// <summary>Shows the start value plus <paramref name="offset"/>.</summary>
    protected abstract void Apply(Vector3 offset);

    private protected override void OnRewind() => Apply(Vector3.Zero);

    private protected override void Render(float loopPosition, int loopIndex)
    {
        float t = Math.Clamp(EaseAt(ProgressAt(loopPosition, loopIndex)), 0f, 1f);
        Apply(OffsetAt(t));
    }

    private Vector3 OffsetAt(float t)
    {
        int segments = points.Length - 1;
        if (segments <= 0 || t >= 1f)
        {
            return Vector3.Zero;
        }

        float scaled = t * segments;
        int index = Math.Min((int)scaled, segments - 1);
        float local = scaled - index;
        if (isSmooth)
        {
            local = local * local * (3f - (2f * local));
        }

        return Vector3.Lerp(points[index], points[index + 1], local);
    }
}
