/*
 * Blends, with eased weights, the slopes that a shuffled table assigns to the four corners of the
 * cell holding the point. The table is built once, when the type is initialised, and only read
 * afterwards. The pattern repeats every 256 units on both axes.
 */
namespace Howlwood.Engine.Core;

/// <summary>2D gradient noise behind <see cref="Mathf.PerlinNoise"/>; a fixed table, so results never change between runs.</summary>
internal static class GradientNoise
{
    private const double Diagonal = 0.70710678118654752;

    // The largest magnitude 2D gradient noise with unit gradients can reach; maps the result onto [0, 1].
    private const double MaxAmplitude = 0.70710678118654752;

    private static readonly byte[] permutation = BuildPermutation();

    public static float Sample(float x, float y)
    {
        double floorX = Math.Floor(x);
        double floorY = Math.Floor(y);
        double fracX = x - floorX;
        double fracY = y - floorY;
        int cellX = Wrap(floorX);
        int cellY = Wrap(floorY);

        byte[] perm = permutation;
        // The largest index is 255 + 255 + 1 = 511, which is why the table holds its 256 values
        // twice and needs no further wrapping.
        int a = perm[cellX] + cellY;
        int b = perm[cellX + 1] + cellY;

        double n00 = Gradient(perm[a], fracX, fracY);
        double n10 = Gradient(perm[b], fracX - 1.0, fracY);
        double n01 = Gradient(perm[a + 1], fracX, fracY - 1.0);
        double n11 = Gradient(perm[b + 1], fracX - 1.0, fracY - 1.0);

        double u = Fade(fracX);
        double v = Fade(fracY);
        double bottom = n00 + (u * (n10 - n00));
        double top = n01 + (u * (n11 - n01));
        double noise = bottom + (v * (top - bottom));

        // At whole coordinates both fractions are 0, so only n00 counts and it is 0, giving 0.5.
        double result = 0.5 + (0.5 * noise / MaxAmplitude);
        if (result < 0.0)
        {
            return 0f;
        }

        return result > 1.0 ? 1f : (float)result;
    }

    private static int Wrap(double cell)
    {
        // The remainder keeps the sign of the cell, so -1 stays -1 and becomes 255 below.
        double wrapped = cell % 256.0;
        if (wrapped < 0.0)
        {
            wrapped += 256.0;
        }

        return (int)wrapped & 255;
    }

    /// <summary>
    /// Slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static double Fade(double t) => t * t * t * ((t * ((t * 6.0) - 15.0)) + 10.0);

    /// <summary>
    /// Dot product of the offset from a corner with one of eight unit directions, picked by the low
    /// three bits.
    /// </summary>
    private static double Gradient(int hash, double x, double y)
    {
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * Diagonal,
            5 => (-x + y) * Diagonal,
            6 => (x - y) * Diagonal,
            _ => (-x - y) * Diagonal,
        };
    }

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++)
        {
            table[i] = (byte)i;
        }

        // Fisher-Yates with a fixed SplitMix64 stream: our own table, stable forever.
        ulong state = 0x486F776C776F6F64UL;
        // Changing the loop order or the draws would reshuffle the table and alter all existing
        // noise.
        for (int i = 255; i > 0; i--)
        {
            ulong draw = SplitMix64.Next(ref state);
            int j = (int)(draw % (ulong)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (int i = 256; i < table.Length; i++)
        {
            table[i] = table[i - 256];
        }

        return table;
    }
}
