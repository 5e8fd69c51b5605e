using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>A seamless loop of lapping water: soft filtered noise with slow swells and small drops.</summary>
public static class WaterAmbience
{
    private const int Rate = 22050;
    private const float Seconds = 6f;

    public static AudioClip Create(int seed = 5)
    {
        var random = new RandomSource(seed);
        int count = (int)(Rate * Seconds);
        float[] samples = new float[count];
        float low = 0f;
        float band = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;

            // Whole cycles over the loop, so the ends meet.
            float swell = 0.55f + (0.3f * MathF.Sin(2f * MathF.PI * 2f * t / Seconds)) + (0.15f * MathF.Sin(2f * MathF.PI * 5f * t / Seconds));
            float noise = random.Range(-1f, 1f);
            low += 0.08f * (noise - low);
            band += 0.3f * ((noise - low) - band);
            samples[i] = ((low * 0.9f) + (band * 0.25f)) * swell;
        }

        // Drops: short falling chirps here and there.
        for (int d = 0; d < 14; d++)
        {
            int start = random.Next(0, count - (Rate / 10));
            float pitch = random.Range(600f, 1400f);
            for (int k = 0; k < Rate / 12; k++)
            {
                float kt = k / (float)Rate;
                float envelope = MathF.Exp(-kt * 60f);
                samples[start + k] += MathF.Sin(2f * MathF.PI * pitch * (1f - (kt * 2f)) * kt) * envelope * 0.12f;
            }
        }

        // A short cross-fade of the tail into the head hides any seam left.
        int fade = Rate / 20;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            samples[i] = (samples[i] * w) + (samples[count - fade + i] * (1f - w));
        }

        float peak = 0.0001f;
        for (int i = 0; i < count; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        for (int i = 0; i < count; i++)
        {
            samples[i] = samples[i] / peak * 0.6f;
        }

        return AudioClip.Create("water.ambience", samples.AsSpan(0, count - fade), 1, Rate);
    }
}
