/*
 * Turns a theme's plan and a seed into one or two stereo clips of equal length. Compose sizes the
 * loop, the Write methods place notes through AddPad and AddPluck, and both end in Render, which
 * adds into the left and right buffers. Each layer is then folded, run through the reverb and
 * scaled to its peak, with ShapePads between fold and reverb for the pads. Render only adds, so
 * the buffers must start silent. One random source serves the pads first and the melody after, so
 * changing the number or order of draws changes what follows from the same seed.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Writes and renders a music loop from a plan: soft detuned pads on the chords, a plucked melody
/// walking a pentatonic scale, and for the fights a pulsing bass; an air is pads alone. Everything that rings past the
/// loop's end is folded back onto its start and the room is run through the loop twice, so the
/// loop repeats without a seam. Stereo at 22.05 kHz: the content is soft, and it halves the memory.
/// </summary>
internal static class MusicComposer
{
    /// <summary>
    /// Half of this, 11,025 Hz, is the highest pitch the clips can carry; AddPad and AddPluck stop
    /// adding partials above 0.4 of it, 8,820 Hz.
    /// </summary>
    public const int SampleRate = 22050;

    private const float Rate = SampleRate;
    /// <summary>
    /// Room after the last bar for notes that still ring there. A pluck that would last longer is
    /// cut at the buffer's end.
    /// </summary>
    private const float TailSeconds = 5f;
    private const int StepsPerBar = 8;

    public static MusicPiece Compose(MusicTheme theme, int seed) => Compose(theme, seed, new MusicScratch());

    /// <summary>Renders in <paramref name="scratch"/>, which one loop at a time may use.</summary>
    public static MusicPiece Compose(MusicTheme theme, int seed, MusicScratch scratch)
    {
        MusicPlan plan = MusicPlan.For(theme);
        var random = new RandomSource(seed);
        // The beat is rounded once and bars and loop are whole multiples of it, so layers and
        // pulse stay aligned. At 76 beats per minute a beat is 17,408 frames, a bar 69,632 and ten
        // bars 696,320.
        int beatFrames = (int)Math.Round(60.0 / plan.BeatsPerMinute * SampleRate);
        int barFrames = beatFrames * 4;
        int loopFrames = barFrames * plan.Chords.Length;
        int totalFrames = loopFrames + (int)(TailSeconds * Rate);

        scratch.Take(totalFrames, out Span<float> padLeft, out Span<float> padRight);
        WritePads(plan, random, barFrames, padLeft, padRight);
        if (plan.HasBass)
        {
            WriteBass(plan, barFrames, padLeft, padRight);
        }

        padLeft = Fold(padLeft, loopFrames);
        padRight = Fold(padRight, loopFrames);
        // Must follow the fold: ShapePads fits its cycles to the length it is given, which has to
        // be the loop alone without the tail. The bass is in these buffers too and is shaped with
        // the pads.
        ShapePads(plan, padLeft, padRight, beatFrames);
        new Reverb(SampleRate, 0.82f, 0.35f).ApplyLoop(padLeft, padRight, plan.PadReverb);
        string name = "music." + plan.Name.ToLowerInvariant();
        AudioClip pads = ToClip(name + ".pads", padLeft, padRight, plan.PadPeak);
        // An air has an empty scale, on which WriteMelody could not choose a note, so it ends here
        // with one layer.
        if (!plan.HasMelody)
        {
            return new MusicPiece(plan.Name, theme, plan.BeatsPerMinute, new[] { pads });
        }

        // The pads are already a clip by now, so the scratch may hand out the same buffers again.
        scratch.Take(totalFrames, out Span<float> melodyLeft, out Span<float> melodyRight);
        WriteMelody(plan, random, barFrames, melodyLeft, melodyRight);
        melodyLeft = Fold(melodyLeft, loopFrames);
        melodyRight = Fold(melodyRight, loopFrames);
        new Reverb(SampleRate, 0.8f, 0.3f).ApplyLoop(melodyLeft, melodyRight, plan.MelodyReverb);
        AudioClip melody = ToClip(name + ".melody", melodyLeft, melodyRight, 0.45f);
        return new MusicPiece(plan.Name, theme, plan.BeatsPerMinute, new[] { pads, melody });
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz: 12 notes down halves it, so 57 gives 220 Hz.
    /// </summary>
    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void WritePads(MusicPlan plan, RandomSource random, int barFrames, Span<float> left, Span<float> right)
    {
        int bar = 0;
        while (bar < plan.Chords.Length)
        {
            // Bars with the same chord make one long held chord.
            int[] chord = plan.Chords[bar];
            int length = 1;
            // Compares the arrays themselves, not their notes: two arrays with equal notes are
            // struck as two chords. The search stops at the last bar, so a chord is not joined
            // across the seam.
            while (bar + length < plan.Chords.Length && ReferenceEquals(plan.Chords[bar + length], chord))
            {
                length++;
            }

            for (int n = 0; n < chord.Length; n++)
            {
                float level = n == 0 ? 0.3f : 0.22f;
                AddPad(plan, random, Frequency(chord[n]), bar * barFrames, length * barFrames, level, left, right);
            }

            bar += length;
        }
    }

    private static void AddPad(MusicPlan plan, RandomSource random, float frequency, int start, int hold, float level, Span<float> left, Span<float> right)
    {
        // Cents to a frequency ratio. With 6 cents a 220 Hz note becomes about 220.76 and 219.24
        // Hz, which beat roughly 1.5 times a second.
        float detune = MathF.Pow(2f, plan.PadDetuneCents / 1200f);
        float[] partials = plan.PadPartials;
        Span<Oscillator> oscillators = stackalloc Oscillator[16];
        int count = 0;
        for (int voice = 0; voice < 2; voice++)
        {
            // Two detuned voices, one to each side, beat slowly against each other.
            float f = voice == 0 ? frequency * detune : frequency / detune;
            float toLeft = voice == 0 ? 0.8f : 0.45f;
            float toRight = voice == 0 ? 0.45f : 0.8f;
            // Sixteen oscillators leave room for eight partials in each voice; with more, the
            // first voice would take slots from the second.
            for (int p = 0; p < partials.Length && count < oscillators.Length; p++)
            {
                float partialFrequency = f * (p + 1);
                if (partialFrequency > Rate * 0.4f)
                {
                    break;
                }

                float amplitude = level * partials[p];
                oscillators[count++] = new Oscillator(partialFrequency, random.Range(0f, 2f * MathF.PI), amplitude * toLeft, amplitude * toRight);
            }
        }

        // The attack is at least one frame even if the plan asks for zero. The buffer length goes
        // in as well because Render writes up to the envelope's End without checking it against
        // the buffer.
        var envelope = new PadEnvelope(start, Math.Max(1, (int)(plan.PadAttack * Rate)), start + hold, plan.PadRelease * Rate, left.Length);
        Render(oscillators[..count], left, right, start, envelope.End, envelope);
    }

    /// <summary>
    /// Sums the oscillators into both channels under an envelope that is worked out every block and
    /// glided across it, so the inner loop is only multiplies and adds.
    /// </summary>
    private static void Render<TShape>(Span<Oscillator> oscillators, Span<float> left, Span<float> right, int start, int end, TShape shape)
        where TShape : IEnvelope
    {
        const int Block = 64;
        for (int blockStart = start; blockStart < end; blockStart += Block)
        {
            int blockEnd = Math.Min(end, blockStart + Block);
            float from = shape.At(blockStart);
            // The gain is read at blockEnd, which is where the next block starts, so the glide has
            // no jump between blocks. The last block may be shorter than 64 frames, hence the
            // division by its real length.
            float step = (shape.At(blockEnd) - from) / (blockEnd - blockStart);
            float gain = from;
            for (int i = blockStart; i < blockEnd; i++)
            {
                float sumLeft = 0f;
                float sumRight = 0f;
                for (int k = 0; k < oscillators.Length; k++)
                {
                    // Called on the element inside the span so that its state moves on. A local
                    // copy would advance instead and leave the stored oscillator where it was.
                    float sample = oscillators[k].Next();
                    sumLeft += sample * oscillators[k].ToLeft;
                    sumRight += sample * oscillators[k].ToRight;
                }

                left[i] += sumLeft * gain;
                right[i] += sumRight * gain;
                gain += step;
            }

            // True on the first block and then every 1,024 frames, which works because 1,024 is a
            // multiple of Block. A Block of 100 would meet it only every 25,600 frames.
            if (((blockStart - start) & 1023) == 0)
            {
                for (int k = 0; k < oscillators.Length; k++)
                {
                    oscillators[k].Renormalise();
                }
            }
        }
    }

    private static void WriteBass(MusicPlan plan, int barFrames, Span<float> left, Span<float> right)
    {
        for (int bar = 0; bar < plan.Chords.Length; bar++)
        {
            // The first note of the chord is taken as the bass note, so chord arrays must list it
            // first. No random draw is made here, so turning the bass on or off leaves the melody
            // unchanged.
            float root = Frequency(plan.Chords[bar][0]);
            for (int step = 0; step < StepsPerBar; step++)
            {
                // Multiplies before dividing so that rounding does not add up. With a bar of
                // 44,100 frames, step 1 starts at 5,512 and step 2 exactly on the beat at 11,025.
                int start = (bar * barFrames) + (step * barFrames / StepsPerBar);
                float level = step % 4 == 0 ? 0.5f : step % 2 == 0 ? 0.38f : 0.3f;
                AddPluck(left, right, start, root, level, 0f, 0.22f, 0.25f, 3);
            }
        }
    }

    private static void WriteMelody(MusicPlan plan, RandomSource random, int barFrames, Span<float> left, Span<float> right)
    {
        int[] scale = plan.Scale;
        int stepsPerPhrase = StepsPerBar * 2;
        // Two bars of eighths holding indexes into the scale, with -1 for a rest. Every phrase
        // starts from this motif, which is what makes the melody recognisable.
        var motif = new int[stepsPerPhrase];
        var accents = new float[stepsPerPhrase];
        int index = scale.Length / 2;
        for (int s = 0; s < stepsPerPhrase; s++)
        {
            bool isStrong = s % 4 == 0;
            // With a density of 0.45, beats one and three get 0.65, the other beats 0.45 and the
            // off-beats 0.35.
            float chance = plan.Density + (isStrong ? 0.2f : s % 2 == 1 ? -0.1f : 0f);
            if (random.NextValue() >= chance)
            {
                motif[s] = -1;
                continue;
            }

            // A walk of small steps from the middle of the scale, held at its ends. A rest does
            // not move it, so the next note carries on from the last one played.
            index = Math.Clamp(index + random.Range(-2, 3), 0, scale.Length - 1);
            motif[s] = index;
            accents[s] = isStrong ? random.Range(0.85f, 1f) : random.Range(0.55f, 0.8f);
        }

        // Rounds up, so an odd number of bars ends in a half phrase, which the bar check below
        // cuts short.
        int phrases = (plan.Chords.Length + 1) / 2;
        for (int phrase = 0; phrase < phrases; phrase++)
        {
            bool isLast = phrase == phrases - 1;
            for (int s = 0; s < stepsPerPhrase; s++)
            {
                int bar = (phrase * 2) + (s / StepsPerBar);
                if (bar >= plan.Chords.Length)
                {
                    break;
                }

                int note = motif[s];

                // Odd phrases answer the motif with a few notes of their own; the last one thins out to breathe.
                if (phrase % 2 == 1 && random.NextValue() < 0.3f)
                {
                    // The result indexes the scale, so Range must leave out its upper bound. The
                    // new note may be anywhere in the scale and may fall on a step where the motif
                    // rests.
                    note = random.NextValue() < plan.Density ? random.Range(0, scale.Length) : -1;
                }

                if (isLast && s >= StepsPerBar && s % 4 != 0)
                {
                    // In the closing bar only steps 8 and 12, its first and third beats, can still
                    // sound.
                    note = -1;
                }

                if (note < 0)
                {
                    continue;
                }

                int[] chord = plan.Chords[bar];
                if (s % 4 == 0)
                {
                    // Beats one and three are moved onto the bar's chord, so one motif fits
                    // changing harmony; other steps keep their scale note.
                    note = NearestChordTone(scale, chord, note);
                }

                // Steps where the motif rests have an accent of 0, so an answering note placed
                // there takes 0.7 instead.
                float accent = accents[s] > 0f ? accents[s] : 0.7f;
                int start = (bar * barFrames) + ((s % StepsPerBar) * barFrames / StepsPerBar);
                AddPluck(left, right, start, Frequency(scale[note]), 0.35f * accent, random.Range(-0.35f, 0.35f), plan.PluckDecay, plan.PluckBrightness, 5);
            }
        }
    }

    private static int NearestChordTone(int[] scale, int[] chord, int index)
    {
        // Searches outward in scale steps, lower side first, and matches in any octave. In the
        // Meadow scale over GMajorLow, note 76 has chord tones on both sides, 74 and 79, and
        // becomes 74.
        for (int distance = 0; distance < scale.Length; distance++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int candidate = index + (sign * distance);
                if (candidate < 0 || candidate >= scale.Length)
                {
                    continue;
                }

                for (int c = 0; c < chord.Length; c++)
                {
                    if (chord[c] % 12 == scale[candidate] % 12)
                    {
                        return candidate;
                    }
                }
            }
        }

        // No scale note belongs to the chord, so the note stays as it was.
        return index;
    }

    /// <summary>A plucked string: harmonics that fade quicker the higher they are.</summary>
    private static void AddPluck(Span<float> left, Span<float> right, int start, float frequency, float level, float pan, float decay, float brightness, int partials)
    {
        // Constant-power panning, scaled so that the centre gives 1 on both sides. A pan of 0.35
        // gives about 0.69 left and 1.23 right.
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        float toLeft = MathF.Cos(angle) * MathF.Sqrt(2f);
        float toRight = MathF.Sin(angle) * MathF.Sqrt(2f);
        Span<Oscillator> oscillators = stackalloc Oscillator[8];
        Span<int> ends = stackalloc int[8];
        int count = 0;
        float strength = 1f;
        for (int k = 1; k <= partials && count < oscillators.Length; k++)
        {
            float f = frequency * k;
            if (f > Rate * 0.4f)
            {
                break;
            }

            // Each harmonic fades by its own factor per sample; the higher ones are done sooner.
            float partialDecay = decay / (1f + (0.9f * (k - 1)));
            float amplitude = level * strength / k;
            oscillators[count] = new Oscillator(f, 0f, amplitude * toLeft, amplitude * toRight);
            // With a decay of 1 second the first harmonic runs 4.6 seconds and the second about
            // 2.4. The limit keeps Render inside the buffer.
            ends[count] = Math.Min(left.Length, start + (int)(partialDecay * 4.6f * Rate));
            count++;
            strength *= brightness;
        }

        for (int k = 0; k < count; k++)
        {
            // Has to match the decay used for the ends above; k counts from 0 here and from 1
            // there. Harmonics are rendered one at a time because each has its own envelope and
            // end.
            float partialDecay = decay / (1f + (0.9f * k));
            var envelope = new PluckEnvelope(start, (int)(0.004f * Rate), partialDecay * Rate, ends[k]);
            Render(oscillators.Slice(k, 1), left, right, start, ends[k], envelope);
        }
    }

    /// <summary>Adds what rang past the loop's end onto its start and keeps one loop, in place.</summary>
    private static Span<float> Fold(Span<float> buffer, int loopFrames)
    {
        for (int i = loopFrames; i < buffer.Length; i++)
        {
            // The remainder lets a tail longer than the loop wrap more than once: with a loop of
            // 100 frames, frame 150 lands on 50 and frame 210 on 10. The loop must have at least
            // one frame.
            buffer[(i - loopFrames) % loopFrames] += buffer[i];
        }

        return buffer[..loopFrames];
    }

    /// <summary>A slow swell (and for the fight an eighth-note pulse), whole cycles per loop so the seam stays smooth.</summary>
    private static void ShapePads(MusicPlan plan, Span<float> left, Span<float> right, int beatFrames)
    {
        int frames = left.Length;
        // Three swells per loop, moving the gain between 0.7 and 1.
        double swell = 2 * Math.PI * 3 / frames;
        // Two cycles per beat. The loop is a whole number of beats, so the pulse also ends where
        // it began.
        double pulse = 2 * Math.PI * 2 / beatFrames;
        for (int i = 0; i < frames; i++)
        {
            float gain = 0.85f + (0.15f * (float)Math.Sin(swell * i));
            if (plan.PadPulse > 0f)
            {
                // Full level on each eighth and lowest halfway between: a PadPulse of 0.4 dips to
                // 0.6.
                gain *= 1f - (plan.PadPulse * 0.5f * (1f - (float)Math.Cos(pulse * i)));
            }

            left[i] *= gain;
            right[i] *= gain;
        }
    }

    private static AudioClip ToClip(string name, Span<float> left, Span<float> right, float peak)
    {
        float largest = 0f;
        for (int i = 0; i < left.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }

        // One factor for both channels keeps the stereo balance; a loudest sample of 0.8 with a
        // peak of 0.4 gives 0.5. A silent buffer keeps 1 rather than dividing by nearly zero.
        float scale = largest > 1e-9f ? peak / largest : 1f;
        return AudioClip.CreateStereo(name, left, right, scale, SampleRate);
    }
}
