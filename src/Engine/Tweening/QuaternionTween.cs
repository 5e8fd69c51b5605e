/*
 * Supplies the rotation arithmetic of a value tween, combining rotations by multiplication where
 * other values are added.
 */
using System.Numerics;

namespace Howlwood.Engine.Tweening;

/// <summary>A rotation tween along the shorter arc.</summary>
public sealed class QuaternionTween : ValueTween<Quaternion>
{
    internal QuaternionTween(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion start, bool hasStart, Quaternion end, float duration)
        : base(getter, setter, start, hasStart, end, duration)
    {
    }

    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    private protected override Quaternion Offset(Quaternion from, Quaternion to, int loopIndex)
    {
        // The turn of one loop, taken loopIndex times about its axis.
        Quaternion step = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negation are the same rotation; a non-negative W keeps the angle
        // within 180 degrees.
        if (step.W < 0f)
        {
            step = Quaternion.Negate(step);
        }

        float sine = MathF.Sqrt(MathF.Max(0f, 1f - (step.W * step.W)));
        // With almost no turn, the axis division below would be by nearly zero.
        if (sine < 1e-6f)
        {
            return from;
        }

        var axis = new Vector3(step.X / sine, step.Y / sine, step.Z / sine);
        // W is the cosine of half the angle: 0.7071 gives 90 degrees, which loopIndex 3 makes 270.
        float angle = 2f * MathF.Acos(Math.Clamp(step.W, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * loopIndex) * from);
    }

    /// <summary>
    /// The left factor turns last, so offset is applied after from, as step is in Offset.
    /// </summary>
    private protected override Quaternion Add(Quaternion from, Quaternion offset) => Quaternion.Normalize(offset * from);
}
