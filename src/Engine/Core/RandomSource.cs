using System.Diagnostics;

namespace Howlwood.Engine.Core;

/// <summary>
/// A seedable random generator (xoshiro128** seeded through SplitMix64), for code that wants a
/// stream of its own; <see cref="GameRandom"/> is the shared one. The same seed gives the same
/// numbers on every machine. Not thread-safe.
/// </summary>
public sealed class RandomSource
{
    private const double TwoPower53Inverse = 1.0 / 9007199254740992.0;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Seeded from the clock.</summary>
    public RandomSource()
    {
        Seed(ClockSeed());
    }

    public RandomSource(int seed)
    {
        Seed(seed);
    }

    /// <summary>Raw state, for pinning the core generator in tests.</summary>
    internal RandomSource(uint s0, uint s1, uint s2, uint s3)
    {
        SetState(s0, s1, s2, s3);
    }

    /// <summary>Restarts the stream as if freshly built with <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        ulong mix = (uint)seed;
        ulong first = SplitMix64.Next(ref mix);
        ulong second = SplitMix64.Next(ref mix);
        SetState((uint)first, (uint)(first >> 32), (uint)second, (uint)(second >> 32));
    }

    /// <summary>A uniform 32-bit value.</summary>
    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5u, 7) * 9u;
        uint shifted = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= shifted;
        s3 = BitRotate(s3, 11);
        return result;
    }

    /// <summary>A value in [0, int.MaxValue).</summary>
    public int Next() => Next(0, int.MaxValue);

    /// <summary>A value in [0, max); 0 when max is not positive.</summary>
    public int Next(int max) => Next(0, max);

    /// <summary>A value in [min, max), max never drawn; min when max is not above min.</summary>
    public int Next(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint range = (uint)((long)max - min);

        // Multiply-shift with rejection of the few draws that would favour low values.
        uint raw = NextUInt();
        ulong product = (ulong)raw * range;
        if ((uint)product < range)
        {
            uint threshold = (0u - range) % range;
            while ((uint)product < threshold)
            {
                raw = NextUInt();
                product = (ulong)raw * range;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A value in [0, 1), with 53 random bits.</summary>
    public double NextDouble()
    {
        ulong high = NextUInt() >> 5;
        ulong low = NextUInt() >> 6;
        return ((high << 26) | low) * TwoPower53Inverse;
    }

    /// <summary>A value in [0, 1]; both ends can come up.</summary>
    public float NextValue() => UnitFromRaw(NextUInt());

    /// <summary>A value in [min, max]; both ends can come up.</summary>
    public float Range(float min, float max) => RangeFromRaw(NextUInt(), min, max);

    /// <summary>A value in [min, max), max never drawn; min when max is not above min.</summary>
    public int Range(int min, int max) => Next(min, max);

    /// <summary>Maps a raw draw onto [0, 1]: 0 gives 0, uint.MaxValue gives 1.</summary>
    internal static float UnitFromRaw(uint raw) => (float)(raw / (double)uint.MaxValue);

    /// <summary>Maps a raw draw onto [min, max]: 0 gives min, uint.MaxValue gives max, exactly.</summary>
    internal static float RangeFromRaw(uint raw, float min, float max)
    {
        double t = raw / (double)uint.MaxValue;
        float value = (float)((min * (1.0 - t)) + (max * t));
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return Math.Clamp(value, low, high);
    }

    /// <summary>Where a raw draw lands in [min, max) by multiply-shift (the unbiased path without its rejection).</summary>
    internal static int ScaleToRange(uint raw, int min, int max)
    {
        uint range = (uint)((long)max - min);
        return (int)(min + (long)(((ulong)raw * range) >> 32));
    }

    internal static int ClockSeed()
    {
        long ticks = Stopwatch.GetTimestamp() ^ DateTime.UtcNow.Ticks;
        return (int)ticks ^ (int)(ticks >> 32);
    }

    private static uint BitRotate(uint value, int count) => (value << count) | (value >> (32 - count));

    private void SetState(uint a, uint b, uint c, uint d)
    {
        // The all-zero state would only ever produce zeros.
        if ((a | b | c | d) == 0u)
        {
            a = 0x9E3779B9u;
        }

        s0 = a;
        s1 = b;
        s2 = c;
        s3 = d;
    }
}
