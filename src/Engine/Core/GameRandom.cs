using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// The shared random generator of the game (same algorithm as <see cref="RandomSource"/>). Seeded
/// from the clock at start; <see cref="Seed"/> makes a run repeatable. Main thread only.
/// </summary>
public static class GameRandom
{
    private static readonly RandomSource shared = CreateClockSeeded();
    private static int currentSeed;

    /// <summary>The seed the shared stream last started from (the clock's unless seeded).</summary>
    public static int CurrentSeed => currentSeed;

    /// <summary>A value in [0, 1]; both ends can come up.</summary>
    public static float Value => shared.NextValue();

    /// <summary>A uniform point inside (or on) the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    /// <summary>A uniform point inside (or on) the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    /// <summary>A uniform unit-length direction.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: a uniform height and a uniform longitude give a uniform point on the sphere.
            float height = Range(-1f, 1f);
            float longitude = Range(0f, 2f * MathF.PI);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (height * height)));
            return Vector3.Normalize(new Vector3(ring * MathF.Cos(longitude), height, ring * MathF.Sin(longitude)));
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value;
            float angle2 = 2f * MathF.PI * Value;
            float angle3 = 2f * MathF.PI * Value;
            float lower = MathF.Sqrt(1f - u1);
            float upper = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(
                lower * MathF.Sin(angle2),
                lower * MathF.Cos(angle2),
                upper * MathF.Sin(angle3),
                upper * MathF.Cos(angle3)));
        }
    }

    /// <summary>Restarts the shared stream from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        currentSeed = seed;
        shared.Seed(seed);
    }

    /// <summary>Same as <see cref="Seed"/>.</summary>
    public static void InitState(int seed) => Seed(seed);

    /// <summary>A value in [min, max), max never drawn; min when max is not above min.</summary>
    public static int Range(int min, int max) => shared.Next(min, max);

    /// <summary>A value in [min, max]; both ends can come up.</summary>
    public static float Range(float min, float max) => shared.Range(min, max);

    private static RandomSource CreateClockSeeded()
    {
        currentSeed = RandomSource.ClockSeed();
        return new RandomSource(currentSeed);
    }
}
