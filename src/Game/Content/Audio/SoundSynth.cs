/*
 * Renders sound effects sample by sample: a recipe seeds one generator, fills a zeroed buffer with
 * tones, filtered noise or grains, and ends in Finish, which levels, fades and wraps it. Footstep
 * picks one of three private recipes by surface, while Music only forwards to MusicComposer. All
 * draws of a recipe come from its one generator in code order, so adding, removing or moving a
 * draw changes what every later draw yields for the same seed. Nothing is kept between calls:
 * buffers, filters and reverbs are made afresh each time. Times are in seconds unless a name says
 * milliseconds, and phases count cycles, not radians.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// The game's sound effects, made from noise, filters and a few oscillators. Every recipe draws
/// its variation from a seeded generator, so a seed always gives the same samples. Results are
/// mono at 44.1 kHz (positional playback pans them), normalised to a gentle peak with short fades
/// at both ends so they never click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// The rate as a float, so that i / Rate with an int index gives fractional seconds and not an
    /// integer division.
    /// </summary>
    private const float Rate = SampleRate;

    public static AudioClip Footstep(GroundSurface surface, int seed)
    {
        var random = new RandomSource(seed);
        // Any surface other than sand and water, including one added to the enum later, sounds
        // like grass.
        return surface switch
        {
            GroundSurface.Sand => SandStep(random),
            GroundSurface.Water => WaterStep(random),
            _ => GrassStep(random),
        };
    }

    /// <summary>A jaw snapping shut: two quick clacks of teeth and a short huff.</summary>
    public static AudioClip Bite(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.3f);
        var huff = Biquad.LowPass(Rate, random.Range(600f, 800f), 0.7f);
        AddNoise(buffer, random, 0f, 0.012f, 0.07f, 0.25f, ref huff);

        var first = Biquad.HighPass(Rate, 1500f, 0.7f);
        AddNoise(buffer, random, 0f, 0.0005f, 0.006f, 0.5f, ref first);
        float body = random.Range(420f, 480f);
        AddTone(buffer, 0f, body, body * 0.8f, 0.02f, 0.0005f, 0.025f, 0.4f);

        // The second clack comes 45 to 60 ms after the first and is louder, 0.9 against 0.5 for
        // the noise, so it carries the bite.
        float snapAt = random.Range(0.045f, 0.06f);
        var snap = Biquad.BandPass(Rate, random.Range(2200f, 2800f), 1.4f);
        AddNoise(buffer, random, snapAt, 0.0005f, 0.01f, 0.9f, ref snap);
        float jaw = random.Range(300f, 340f);
        AddTone(buffer, snapAt, jaw, jaw * 0.75f, 0.03f, 0.0005f, 0.04f, 0.6f);

        // Filtering the finished mix has to come before Finish, because the peak is measured on
        // the samples as they stand then.
        Biquad.LowPass(Rate, 9000f, 0.7f).ProcessInPlace(buffer);
        return Finish("bite", buffer, 0.85f, 0.5f, 20f);
    }

    /// <summary>A low, rough growl through two throat formants.</summary>
    public static AudioClip Growl(int seed)
    {
        var random = new RandomSource(seed);
        float duration = random.Range(0.9f, 1.2f);
        float[] buffer = Allocate(duration);
        float baseFrequency = random.Range(78f, 92f);
        float roughRate = random.Range(23f, 30f);
        var chest = Biquad.LowPass(Rate, 220f, 0.8f);
        var throat = Biquad.BandPass(Rate, random.Range(360f, 420f), 2.5f);
        var mouth = Biquad.BandPass(Rate, random.Range(900f, 1000f), 3f);
        var breath = Biquad.BandPass(Rate, 600f, 1f);
        double phase = 0;
        float drift = 0f;
        float driftTarget = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / Rate;
            // A new pitch target is drawn every 256 samples, about 5.8 ms. The drift moves only
            // 1/500 of the remaining way per sample, so the pitch wanders by up to 6% without
            // jumping.
            if ((i & 255) == 0)
            {
                driftTarget = random.Range(-0.06f, 0.06f);
            }

            drift += (driftTarget - drift) * 0.002f;
            // Adding up frequency / Rate keeps the wave continuous while the pitch changes;
            // computing it from t * frequency would make it jump. Dropping the whole cycles keeps
            // the phase in 0 to 1 for the saw below.
            phase += baseFrequency * (1f + drift) / Rate;
            phase -= Math.Floor(phase);
            float saw = (float)((2 * phase) - 1);
            // Swings the loudness between 0.55 and 1.45 at 23 to 30 Hz, which is heard as
            // roughness and not as separate beats.
            float rough = 1f + (0.45f * MathF.Sin(2f * MathF.PI * roughRate * t));
            // A half sine over the whole length, widened by the power: a quarter of the way in it
            // is 0.71 and becomes about 0.81. Attack softens the first 0.12 s further.
            float envelope = MathF.Pow(MathF.Sin(MathF.PI * Math.Min(1f, t / duration)), 0.6f) * Attack(t, 0.12f);
            // The three filters run side by side on the same saw, and each keeps its own state, so
            // each must be fed exactly once per sample.
            float voice = (0.6f * chest.Process(saw)) + throat.Process(saw) + (0.5f * mouth.Process(saw));
            float air = breath.Process(random.Range(-1f, 1f)) * 0.08f;
            buffer[i] = ((voice * rough) + air) * envelope;
        }

        return Finish("growl", buffer, 0.8f, 5f, 30f);
    }

    /// <summary>A wolf's howl: rises, holds with a widening vibrato and falls away.</summary>
    public static AudioClip Howl(int seed)
    {
        var random = new RandomSource(seed);
        float lift = random.Range(0.95f, 1.05f);
        // Key times for the pitches on the next line; the two arrays pair up by index and the
        // times must rise, as Glide divides by their differences.
        float[] times = { 0f, 0.55f, 1.7f, 2.4f, 2.8f };
        float[] pitches = { 330f * lift, 560f * lift, 590f * lift, 420f * lift, 380f * lift };
        float[] harmonics = { 1f, 0.45f, 0.22f, 0.1f, 0.05f };
        const float voiceLength = 2.8f;
        // The voice ends at 2.8 s; the extra 1.2 s stays silent until the reverb rings into it.
        float[] buffer = Allocate(voiceLength + 1.2f);
        var breath = Biquad.BandPass(Rate, 1500f, 0.7f);
        var formant = Biquad.LowPass(Rate, 1800f, 0.7f);
        var formant2 = Biquad.LowPass(Rate, 2400f, 0.7f);
        float vibratoRate = random.Range(5f, 5.6f);
        double phase = 0;
        int voiceFrames = (int)(voiceLength * Rate);
        for (int i = 0; i < voiceFrames; i++)
        {
            float t = i / Rate;
            float frequency = Glide(times, pitches, t);
            // The vibrato is absent for the first 0.5 s, then widens evenly to 1.8% of the pitch
            // at 1.2 s and stays there.
            float depth = 0.018f * Math.Clamp((t - 0.5f) / 0.7f, 0f, 1f);
            frequency *= 1f + (depth * MathF.Sin(2f * MathF.PI * vibratoRate * t));
            phase += frequency / Rate;
            phase -= Math.Floor(phase);
            float angle = (float)(2 * Math.PI * phase);
            float sample = 0f;
            for (int h = 0; h < harmonics.Length; h++)
            {
                // Each harmonic is a whole multiple of the wrapped angle, so it too is continuous
                // when the phase wraps. A fractional multiple would click at every cycle.
                sample += harmonics[h] * MathF.Sin(angle * (h + 1));
            }

            float envelope = Attack(t, 0.3f) * Release(t, 2.0f, voiceLength);
            float air = breath.Process(random.Range(-1f, 1f)) * 0.05f;
            // The two low-passes in series give a steeper cut than one. They run before the
            // envelope, so the fade also silences whatever still rings in them.
            buffer[i] = formant2.Process(formant.Process((sample * 0.5f) + air)) * envelope;
        }

        // The reverb goes in before Finish so that the peak is measured with the tail included.
        new Reverb(SampleRate, 0.82f, 0.35f).ApplyMono(buffer, 0.35f);
        return Finish("howl", buffer, 0.8f, 5f, 60f);
    }

    /// <summary>Something heavy breaking the water: a falling rush, a low whump and bubbles.</summary>
    public static AudioClip Splash(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.75f);
        var rush = default(Biquad);
        float top = random.Range(2300f, 2900f);
        float envelope = 0f;
        float decay = Decay(0.16f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / Rate;
            // The filter is retuned every 16 samples, about 0.36 ms, which saves work while its
            // centre glides down to 500 Hz over 0.35 s. The test holds at i = 0, so the default
            // filter is set up before its first Process.
            if ((i & 15) == 0)
            {
                rush.SetBandPass(Rate, top + ((500f - top) * Math.Min(1f, t / 0.35f)), 0.8f);
            }

            // After a 4 ms linear rise the envelope multiplies its own last value, so it carries
            // on from just under 1 without a step.
            envelope = t < 0.004f ? t / 0.004f : envelope * decay;
            buffer[i] += rush.Process(random.Range(-1f, 1f)) * envelope * 0.8f;
        }

        AddTone(buffer, 0f, 130f, 70f, 0.05f, 0.002f, 0.08f, 0.5f);
        int bubbles = random.Range(7, 11);
        for (int b = 0; b < bubbles; b++)
        {
            float f = random.Range(450f, 1400f);
            // Arguments are evaluated left to right, so the draws come in the order start, decay,
            // level. Each bubble slides up to 1.4 times its pitch.
            AddTone(buffer, random.Range(0.05f, 0.55f), f, f * 1.4f, 0.02f, 0.001f, random.Range(0.015f, 0.04f), random.Range(0.08f, 0.2f));
        }

        Biquad.LowPass(Rate, 7000f, 0.7f).ProcessInPlace(buffer);
        return Finish("splash", buffer, 0.8f, 1f, 40f);
    }

    /// <summary>A tongue lapping water: three quick wet plips.</summary>
    public static AudioClip Lap(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.75f);
        for (int lap = 0; lap < 3; lap++)
        {
            // The first lap gets no jitter: a shift of -0.02 s would start it at a negative index,
            // outside the buffer. The others land within 20 ms of 0.23 s and 0.46 s.
            float at = (lap * 0.23f) + (lap == 0 ? 0f : random.Range(-0.02f, 0.02f));
            float f = random.Range(280f, 340f);
            AddTone(buffer, at, f, f * 2.4f, 0.02f, 0.003f, 0.022f, 0.5f);
            var wet = Biquad.BandPass(Rate, random.Range(1800f, 2400f), 2f);
            AddNoise(buffer, random, at + 0.01f, 0.001f, 0.015f, 0.25f, ref wet);
        }

        return Finish("lap", buffer, 0.6f, 1f, 30f);
    }

    /// <summary>Chewing something crisp: two clusters of crackles over soft thuds.</summary>
    public static AudioClip Crunch(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.4f);
        // Grains are gathered apart from the thuds so that one band-pass run can colour them all
        // and leave the low thuds untouched.
        float[] grains = Allocate(0.4f);
        for (int cluster = 0; cluster < 2; cluster++)
        {
            float start = cluster == 0 ? 0f : random.Range(0.19f, 0.22f);
            AddTone(buffer, start, 110f, 80f, 0.03f, 0.001f, 0.03f, 0.35f);
            int crackles = random.Range(8, 13);
            for (int c = 0; c < crackles; c++)
            {
                AddGrain(grains, random, start + random.Range(0f, 0.12f), random.Range(0.0005f, 0.003f), random.Range(0.3f, 1f));
            }
        }

        var bite = Biquad.BandPass(Rate, random.Range(2500f, 3500f), 0.9f);
        for (int i = 0; i < grains.Length; i++)
        {
            buffer[i] += bite.Process(grains[i]);
        }

        return Finish("crunch", buffer, 0.75f, 0.5f, 25f);
    }

    /// <summary>Paws digging: two scrapes of earth and falling dirt.</summary>
    public static AudioClip Dig(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.65f);
        for (int scrape = 0; scrape < 2; scrape++)
        {
            float at = scrape == 0 ? 0f : random.Range(0.28f, 0.32f);
            var earth = Biquad.BandPass(Rate, random.Range(900f, 1300f), 0.7f);
            int start = (int)(at * Rate);
            float grit = 1f;
            float gritTarget = 1f;
            for (int i = start; i < buffer.Length; i++)
            {
                float t = (i - start) / Rate;
                float envelope = Attack(t, 0.025f) * MathF.Exp(-Math.Max(0f, t - 0.025f) / 0.1f);
                // The time check is needed because the envelope is also zero at the very start;
                // without it the loop would end on its first sample.
                if (envelope < 1e-4f && t > 0.03f)
                {
                    break;
                }

                // Grit is a slowly wandering gain: a new target every 128 samples, about 2.9 ms,
                // approached by 1/50 per sample, which makes the scrape uneven without clicks.
                if (((i - start) & 127) == 0)
                {
                    gritTarget = random.Range(0.3f, 1f);
                }

                grit += (gritTarget - grit) * 0.02f;
                buffer[i] += earth.Process(random.Range(-1f, 1f)) * envelope * grit * 0.8f;
            }
        }

        // The falling dirt is collected in its own buffer, as it gets a single brighter filter
        // instead of the one drawn for each scrape.
        float[] patter = Allocate(0.65f);
        int bits = random.Range(8, 13);
        for (int b = 0; b < bits; b++)
        {
            AddGrain(patter, random, random.Range(0.08f, 0.6f), 0.003f, random.Range(0.1f, 0.25f));
        }

        var dirt = Biquad.BandPass(Rate, 3000f, 1f);
        for (int i = 0; i < patter.Length; i++)
        {
            buffer[i] += dirt.Process(patter[i]);
        }

        return Finish("dig", buffer, 0.7f, 2f, 30f);
    }

    /// <summary>A soft interface tick.</summary>
    public static AudioClip Click(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(0.08f);
        float f = random.Range(1500f, 1700f);
        // With equal start and end pitch the gap in AddTone is zero, so the glide argument has no
        // effect here.
        AddTone(buffer, 0f, f, f, 0.01f, 0.0008f, 0.012f, 0.6f);
        AddTone(buffer, 0f, f * 2.02f, f * 2.02f, 0.01f, 0.0005f, 0.005f, 0.15f);
        return Finish("click", buffer, 0.5f, 0.3f, 10f);
    }

    /// <summary>A rising arpeggio of bells for a new level.</summary>
    public static AudioClip LevelUp(int seed)
    {
        var random = new RandomSource(seed);
        float[] buffer = Allocate(2f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        float[] starts = { 0f, 0.09f, 0.18f, 0.3f };
        float[] ratios = { 1f, 2f, 2.76f, 5.4f };
        float[] levels = { 1f, 0.35f, 0.15f, 0.05f };
        float[] decays = { 0.8f, 0.45f, 0.3f, 0.15f };
        for (int n = 0; n < notes.Length; n++)
        {
            float loudness = n == notes.Length - 1 ? 0.8f : 0.6f;
            // One detune per note is shared by its partials, which keeps their ratios intact. The
            // octave below is left undetuned.
            float detune = random.Range(0.998f, 1.002f);
            for (int p = 0; p < ratios.Length; p++)
            {
                float f = notes[n] * ratios[p] * detune;
                // Higher partials are both quieter and shorter, so a note starts bright and
                // mellows. The last note's 0.8 s fundamental is still at about 0.12 when the 2 s
                // buffer ends, and the fade-out in Finish smooths that cut.
                AddTone(buffer, starts[n], f, f, 0.01f, 0.002f, decays[p], loudness * levels[p]);
            }

            AddTone(buffer, starts[n], notes[n] * 0.5f, notes[n] * 0.5f, 0.01f, 0.004f, 0.6f, loudness * 0.25f);
        }

        new Reverb(SampleRate, 0.8f, 0.3f).ApplyMono(buffer, 0.3f);
        return Finish("levelup", buffer, 0.75f, 0.5f, 80f);
    }

    /// <summary>
    /// A short bell-like motif for a game event: each note a fundamental with bright partials and a
    /// soft octave below, struck at its start time; <paramref name="ring"/> scales how long notes ring.
    /// </summary>
    public static AudioClip Motif(string name, int seed, float[] notes, float[] starts, float ring, float brightness)
    {
        var random = new RandomSource(seed);
        // The last start must be the latest one, since it sizes the buffer, and starts needs an
        // entry for each note or the loop below throws. With no notes the clip is silent.
        float last = starts.Length > 0 ? starts[^1] : 0f;
        // A last start of 0.3 and a ring of 1 give 0.3 + 1.2 + 0.3 = 1.8 s.
        float[] buffer = Allocate(last + (1.2f * ring) + 0.3f);
        float[] ratios = { 1f, 2f, 2.76f };
        // Brightness scales only the upper partials; at 0 just the fundamental and the octave
        // below remain.
        float[] levels = { 1f, 0.35f * brightness, 0.15f * brightness };
        float[] decays = { 0.6f * ring, 0.35f * ring, 0.2f * ring };
        for (int n = 0; n < notes.Length; n++)
        {
            float loudness = n == notes.Length - 1 ? 0.8f : 0.6f;
            float detune = random.Range(0.997f, 1.003f);
            for (int p = 0; p < ratios.Length; p++)
            {
                float f = notes[n] * ratios[p] * detune;
                AddTone(buffer, starts[n], f, f, 0.01f, 0.003f, decays[p], loudness * levels[p]);
            }

            AddTone(buffer, starts[n], notes[n] * 0.5f, notes[n] * 0.5f, 0.01f, 0.006f, 0.5f * ring, loudness * 0.3f);
        }

        new Reverb(SampleRate, 0.7f, 0.3f).ApplyMono(buffer, 0.25f);
        return Finish(name, buffer, 0.7f, 0.5f, 60f);
    }

    /// <summary>A seamless stereo music loop of 30 to 40 seconds, in layers (see <see cref="MusicPiece"/>).</summary>
    public static MusicPiece Music(MusicTheme theme, int seed) => MusicComposer.Compose(theme, seed);

    /// <summary>
    /// Layers a thump that slides down to its pitch, a brush of noise and a later, fainter rustle.
    /// The rustle's filter follows the brush's at 1.3 times its centre, so both shift together from
    /// one draw.
    /// </summary>
    private static AudioClip GrassStep(RandomSource random)
    {
        float[] buffer = Allocate(0.24f);
        float thump = random.Range(75f, 95f);
        AddTone(buffer, 0f, thump * 1.4f, thump, 0.03f, 0.002f, 0.045f, 0.8f);
        float centre = random.Range(1800f, 2600f);
        var brush = Biquad.BandPass(Rate, centre, 0.6f);
        AddNoise(buffer, random, 0f, 0.006f, 0.06f, 0.35f, ref brush);
        var rustle = Biquad.BandPass(Rate, centre * 1.3f, 0.8f);
        AddNoise(buffer, random, random.Range(0.025f, 0.04f), 0.004f, 0.04f, 0.15f, ref rustle);
        Biquad.LowPass(Rate, 5000f, 0.7f).ProcessInPlace(buffer);
        return Finish("step.grass", buffer, 0.7f, 1f, 20f);
    }

    /// <summary>
    /// Mixes a soft thump with 30 or more grains that share one band-pass, gathered in their own
    /// buffer so that the filter leaves the thump alone.
    /// </summary>
    private static AudioClip SandStep(RandomSource random)
    {
        float[] buffer = Allocate(0.26f);
        float thump = random.Range(70f, 85f);
        AddTone(buffer, 0f, thump * 1.3f, thump, 0.03f, 0.002f, 0.03f, 0.5f);
        float[] grains = Allocate(0.26f);
        int count = random.Range(30, 46);
        for (int g = 0; g < count; g++)
        {
            // The power crowds the grains towards the start: a draw of 0.5 lands at about 0.037 s,
            // not 0.06 s.
            float at = 0.12f * MathF.Pow(random.NextValue(), 1.7f);
            // Later grains are quieter: the factor is 1 at the start and about 0.14 at 0.12 s.
            AddGrain(grains, random, at, random.Range(0.001f, 0.002f), random.Range(0.2f, 0.6f) * (1f - (at / 0.14f)));
        }

        var crunch = Biquad.BandPass(Rate, random.Range(3000f, 4500f), 1.2f);
        for (int i = 0; i < grains.Length; i++)
        {
            buffer[i] += crunch.Process(grains[i]);
        }

        Biquad.LowPass(Rate, 7000f, 0.7f).ProcessInPlace(buffer);
        return Finish("step.sand", buffer, 0.65f, 1f, 20f);
    }

    /// <summary>
    /// Built like Splash on a smaller scale: noise through a band-pass that glides down to 700 Hz
    /// in 0.12 s, then one rising bubble and a few drops.
    /// </summary>
    private static AudioClip WaterStep(RandomSource random)
    {
        float[] buffer = Allocate(0.32f);
        var body = default(Biquad);
        float top = random.Range(1400f, 1800f);
        float envelope = 0f;
        float decay = Decay(0.07f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / Rate;
            // True at i = 0 as well, which gives the default filter its coefficients before it is
            // used.
            if ((i & 15) == 0)
            {
                body.SetBandPass(Rate, top + ((700f - top) * Math.Min(1f, t / 0.12f)), 1f);
            }

            envelope = t < 0.003f ? t / 0.003f : envelope * decay;
            buffer[i] += body.Process(random.Range(-1f, 1f)) * envelope * 0.6f;
        }

        float bubble = random.Range(320f, 380f);
        AddTone(buffer, 0.015f, bubble, bubble * 1.9f, 0.03f, 0.002f, 0.035f, 0.35f);
        int drops = random.Range(2, 4);
        for (int d = 0; d < drops; d++)
        {
            float f = random.Range(900f, 1500f);
            AddTone(buffer, random.Range(0.08f, 0.22f), f, f * 1.3f, 0.01f, 0.001f, random.Range(0.012f, 0.02f), random.Range(0.1f, 0.18f));
        }

        Biquad.LowPass(Rate, 6000f, 0.7f).ProcessInPlace(buffer);
        return Finish("step.water", buffer, 0.65f, 1f, 25f);
    }

    /// <summary>
    /// The length is truncated to whole samples. The array starts at zero, which the recipes rely
    /// on when they add layers with +=.
    /// </summary>
    private static float[] Allocate(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// The factor to multiply by once per sample so that a level falls to 1/e, about 0.37, after
    /// the given time. For 0.16 s, or 7056 samples, it is about 0.99986.
    /// </summary>
    private static float Decay(float seconds) => MathF.Exp(-1f / (seconds * Rate));

    /// <summary>
    /// A raised cosine: 0 at the start, 0.5 halfway, 1 from the end of the attack on. Testing t
    /// first means a zero attack returns 1 without dividing.
    /// </summary>
    private static float Attack(float t, float attack) => t >= attack ? 1f : 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));

    /// <summary>
    /// The mirror of Attack: with 2.0 and 2.8, as in the howl, it gives 1 up to 2.0 s, 0.5 at 2.4 s
    /// and 0 from 2.8 s.
    /// </summary>
    private static float Release(float t, float from, float to) =>
        t <= from ? 1f : t >= to ? 0f : 0.5f + (0.5f * MathF.Cos(MathF.PI * (t - from) / (to - from)));

    /// <summary>Eased movement through a list of (time, value) keys.</summary>
    private static float Glide(float[] times, float[] values, float t)
    {
        if (t <= times[0])
        {
            return values[0];
        }

        for (int k = 1; k < times.Length; k++)
        {
            if (t <= times[k])
            {
                float u = (t - times[k - 1]) / (times[k] - times[k - 1]);
                // Smoothstep flattens the curve at each key, so the pitch does not bend sharply
                // there. A quarter of the way from 330 to 560, u becomes 0.156 and the result is
                // about 366.
                u = u * u * (3f - (2f * u));
                return values[k - 1] + ((values[k] - values[k - 1]) * u);
            }
        }

        return values[^1];
    }

    /// <summary>Adds a sine whose pitch slides from one frequency towards another, with a quick rise and an exponential fall.</summary>
    private static void AddTone(float[] buffer, float at, float from, float to, float glide, float attack, float decay, float level)
    {
        // The start time must not be negative, or the first write misses the buffer; one past the
        // end adds nothing.
        int start = (int)(at * Rate);
        double phase = 0;
        float envelope = 0f;
        float fall = Decay(decay);
        // The pitch is the target plus a gap that shrinks by a constant factor. From 1000 to 1400
        // Hz with a glide of 0.02 s, the gap goes from -400 to about -147 after 0.02 s, a pitch of
        // about 1253 Hz.
        float gap = from - to;
        float gapFall = Decay(glide);
        for (int i = start; i < buffer.Length; i++)
        {
            float t = (i - start) / Rate;
            // The attack must last longer than one sample: the envelope is 0 at t = 0, and if the
            // fall began on the next sample it would stay 0 and end the tone unheard.
            if (t < attack)
            {
                envelope = t / attack;
            }
            else
            {
                envelope *= fall;
                // Stops once the tone is inaudible, about 9.2 decay times after the rise: some 0.2
                // s for a decay of 0.022 s.
                if (envelope < 1e-4f)
                {
                    break;
                }
            }

            phase += (to + gap) / Rate;
            gap *= gapFall;
            buffer[i] += MathF.Sin((float)(2 * Math.PI * (phase - Math.Floor(phase)))) * envelope * level;
        }
    }

    /// <summary>Adds filtered noise with a quick rise and an exponential fall.</summary>
    private static void AddNoise(float[] buffer, RandomSource random, float at, float attack, float decay, float level, ref Biquad filter)
    {
        // The envelope follows the same rules as in AddTone. One value is drawn per sample until
        // it dies out, so changing the attack, the decay or the room left in the buffer also
        // shifts every later draw of the recipe.
        int start = (int)(at * Rate);
        float envelope = 0f;
        float fall = Decay(decay);
        for (int i = start; i < buffer.Length; i++)
        {
            float t = (i - start) / Rate;
            if (t < attack)
            {
                envelope = t / attack;
            }
            else
            {
                envelope *= fall;
                if (envelope < 1e-4f)
                {
                    break;
                }
            }

            buffer[i] += filter.Process(random.Range(-1f, 1f)) * envelope * level;
        }
    }

    /// <summary>Adds a tiny burst of raw noise (a grain of sand, a crackle), shaped by a short fall.</summary>
    private static void AddGrain(float[] buffer, RandomSource random, float at, float length, float level)
    {
        int start = (int)(at * Rate);
        // At least one sample, so the division below is never by zero; 0.0005 s gives 22.
        int frames = Math.Max(1, (int)(length * Rate));
        for (int i = 0; i < frames && start + i < buffer.Length; i++)
        {
            // Squared below, so the grain starts at full level and is down to a quarter halfway
            // through.
            float shape = 1f - (i / (float)frames);
            buffer[start + i] += random.Range(-1f, 1f) * shape * shape * level;
        }
    }

    /// <summary>Scales to the peak, fades both ends and wraps the samples in a clip.</summary>
    private static AudioClip Finish(string name, float[] buffer, float peak, float fadeInMilliseconds, float fadeOutMilliseconds)
    {
        // Scaling comes first, so a peak lying inside a fade ends up lower than asked for.
        Normalise(buffer, peak);
        // Capped at the buffer's length so that a very short clip cannot be indexed past its end;
        // 0.5 ms is 22 samples.
        int fadeIn = Math.Min(buffer.Length, (int)(fadeInMilliseconds * Rate / 1000f));
        for (int i = 0; i < fadeIn; i++)
        {
            buffer[i] *= i / (float)fadeIn;
        }

        int fadeOut = Math.Min(buffer.Length, (int)(fadeOutMilliseconds * Rate / 1000f));
        for (int i = 0; i < fadeOut; i++)
        {
            // Counts back from the end, so the very last sample is multiplied by 0.
            buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
        }

        return AudioClip.Create(name, buffer, 1, SampleRate);
    }

    /// <summary>
    /// Scales the buffer in place, up or down, so that its largest absolute sample equals the peak:
    /// a largest of 0.5 and a peak of 0.85 give a factor of 1.7.
    /// </summary>
    internal static void Normalise(float[] buffer, float peak)
    {
        float largest = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(buffer[i]));
        }

        // A silent buffer is left as it is; dividing by zero would fill it with invalid numbers,
        // and a tiny peak would blow up mere rounding noise.
        if (largest < 1e-9f)
        {
            return;
        }

        float scale = peak / largest;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }
}
