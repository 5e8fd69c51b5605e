using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>Builds the offset paths of punches and shakes; both start and end at zero.</summary>
internal static class OffsetPaths
{
    /// <summary>
    /// Out to the full punch, then <paramref name="vibrato"/> swings that shrink to nothing; the
    /// swings back past the start are scaled by <paramref name="elasticity"/> (0 never passes the start).
    /// </summary>
    public static Vector3[] Punch(Vector3 punch, int vibrato, float elasticity)
    {
        int swings = Math.Max(1, vibrato) + 1;
        elasticity = Mathf.Clamp01(elasticity);
        var points = new Vector3[swings + 2];
        for (int i = 1; i <= swings; i++)
        {
            float strength = (swings - i + 1) / (float)swings;
            bool isBack = (i & 1) == 0;
            points[i] = punch * (isBack ? -strength * elasticity : strength);
        }

        return points;
    }

    /// <summary>
    /// <paramref name="vibrato"/> jolts of up to <paramref name="strength"/> per axis; each turns away
    /// from the opposite of the last by up to <paramref name="randomness"/> degrees. Draws from
    /// <see cref="GameRandom"/>, so a seeded run shakes the same way.
    /// </summary>
    public static Vector3[] Shake(Vector3 strength, int vibrato, float randomness, bool isFadingOut)
    {
        int jolts = Math.Max(1, vibrato);
        randomness = Math.Clamp(randomness, 0f, 180f);
        var points = new Vector3[jolts + 2];
        Vector3 direction = RandomDirection(strength);
        for (int i = 1; i <= jolts; i++)
        {
            float fade = isFadingOut ? (jolts - i + 1) / (float)jolts : 1f;
            points[i] = direction * strength * fade;

            float angle = GameRandom.Range(-randomness, randomness);
            Vector3 axis = RandomDirection(Vector3.One);
            if (strength.Z == 0f)
            {
                // A flat shake stays in its plane.
                axis = Vector3.UnitZ;
            }

            direction = Vector3.Normalize(Vector3.Transform(-direction, Quaternions.AngleAxis(angle, axis)));
            if (strength.Z == 0f)
            {
                direction = Flatten(direction);
            }
        }

        return points;
    }

    private static Vector3 RandomDirection(Vector3 strength)
    {
        Vector3 direction = GameRandom.OnUnitSphere;
        if (strength.Z == 0f)
        {
            direction = Flatten(direction);
        }

        return direction;
    }

    private static Vector3 Flatten(Vector3 direction)
    {
        var flat = new Vector3(direction.X, direction.Y, 0f);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
    }
}
