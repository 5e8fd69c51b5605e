using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Seeded layers of the engine's gradient noise. Each layer has its own offset drawn from the
/// world's seed, so the same seed always shapes the same land. Values are around 0..1.
/// </summary>
internal sealed class WorldNoise
{
    // The noise table repeats every 256 units; offsets stay well inside one period.
    private const float OffsetRange = 180f;

    private readonly float offsetX;
    private readonly float offsetZ;
    private readonly float frequency;
    private readonly int octaves;

    public WorldNoise(RandomSource random, float wavelength, int octaves = 1)
    {
        offsetX = random.Range(0f, OffsetRange);
        offsetZ = random.Range(0f, OffsetRange);
        frequency = 1f / wavelength;
        this.octaves = Math.Max(1, octaves);
    }

    /// <summary>Fractal sum of the octaves, normalised to about 0..1 (0.5 on average).</summary>
    public float Sample(float x, float z)
    {
        float sum = 0f;
        float weight = 1f;
        float total = 0f;
        float f = frequency;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave walks off to a different part of the table so octaves do not line up.
            sum += Mathf.PerlinNoise((x * f) + offsetX + (i * 37.1f), (z * f) + offsetZ + (i * 11.7f)) * weight;
            total += weight;
            weight *= 0.5f;
            f *= 2.03f;
        }

        return sum / total;
    }

    /// <summary>The same noise spread to about -1..1.</summary>
    public float Signed(float x, float z) => (Sample(x, z) - 0.5f) * 2f;

    /// <summary>Ridges: 1 along the noise's mid line, falling off to either side.</summary>
    public float Ridged(float x, float z) => 1f - MathF.Abs(Signed(x, z));
}
