/*
 * Filters a signal one sample at a time with five coefficients and two remembered values. A Set
 * method derives the coefficients through Prepare, and Process then applies them. The memory lives
 * in the struct, so one stream must keep using the same variable: a copy carries on separately.
 */
namespace Howlwood.Game.Content;

/// <summary>A second-order filter (low, high or band pass) for the sound synthesis.</summary>
internal struct Biquad
{
    private float b0;
    private float b1;
    private float b2;
    private float a1;
    private float a2;
    /// <summary>
    /// Carried from sample to sample. The Set methods leave both untouched, so a filter can be
    /// retuned in mid-stream without losing its state.
    /// </summary>
    private float z1;
    private float z2;

    public static Biquad LowPass(float sampleRate, float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetLowPass(sampleRate, frequency, q);
        return filter;
    }

    public static Biquad HighPass(float sampleRate, float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetHighPass(sampleRate, frequency, q);
        return filter;
    }

    public static Biquad BandPass(float sampleRate, float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetBandPass(sampleRate, frequency, q);
        return filter;
    }

    public void SetLowPass(float sampleRate, float frequency, float q)
    {
        Prepare(sampleRate, frequency, q, out float cos, out float alpha);
        // Dividing by 1 + alpha here spares Process a sixth coefficient.
        float norm = 1f / (1f + alpha);
        b0 = (1f - cos) * 0.5f * norm;
        b1 = (1f - cos) * norm;
        b2 = b0;
        a1 = -2f * cos * norm;
        a2 = (1f - alpha) * norm;
    }

    public void SetHighPass(float sampleRate, float frequency, float q)
    {
        Prepare(sampleRate, frequency, q, out float cos, out float alpha);
        float norm = 1f / (1f + alpha);
        // The three b values sum to zero, so a constant input settles to silence.
        b0 = (1f + cos) * 0.5f * norm;
        b1 = -(1f + cos) * norm;
        b2 = b0;
        a1 = -2f * cos * norm;
        a2 = (1f - alpha) * norm;
    }

    /// <summary>Band pass with a gain of 1 at the centre.</summary>
    public void SetBandPass(float sampleRate, float frequency, float q)
    {
        Prepare(sampleRate, frequency, q, out float cos, out float alpha);
        float norm = 1f / (1f + alpha);
        b0 = alpha * norm;
        b1 = 0f;
        b2 = -alpha * norm;
        a1 = -2f * cos * norm;
        a2 = (1f - alpha) * norm;
    }

    public float Process(float x)
    {
        float y = (b0 * x) + z1;
        // Must run before z2 is overwritten, as it needs the previous sample's value.
        z1 = (b1 * x) - (a1 * y) + z2;
        z2 = (b2 * x) - (a2 * y);
        return y;
    }

    public void ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }

    private static void Prepare(float sampleRate, float frequency, float q, out float cos, out float alpha)
    {
        // Keeps the cutoff below half the sample rate: at 44100 the ceiling is 19845. Math.Clamp
        // throws if that ceiling falls under 10.
        float f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * f / sampleRate;
        cos = MathF.Cos(w);
        // The floor on q prevents division by zero.
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }
}
