namespace Howlwood.Game.Content;

/// <summary>
/// A small room: four damped feedback combs into two all-passes per channel, the right channel's
/// delays a little longer for width. Gives plucks, chimes and the howl some air.
/// </summary>
internal sealed class Reverb
{
    private const int StereoSpread = 23;

    // Long enough for the room's ring to die away: what came before is forgotten after this.
    private const float MemorySeconds = 4f;

    private readonly int sampleRate;
    private readonly Channel left;
    private readonly Channel right;

    public Reverb(int sampleRate, float feedback = 0.8f, float damping = 0.3f)
    {
        this.sampleRate = sampleRate;
        float scale = sampleRate / 44100f;
        left = new Channel(scale, 0, feedback, damping);
        right = new Channel(scale, StereoSpread, feedback, damping);
    }

    /// <summary>Adds the reverberation of a mono buffer to itself.</summary>
    public void ApplyMono(float[] buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float input = buffer[i];
            buffer[i] = input + (wet * 0.5f * (left.Process(input) + right.Process(input)));
        }
    }

    /// <summary>
    /// Adds the reverberation of a looping stereo pair. The end of the loop is run through first,
    /// so its tail is already ringing at the start and the seam stays smooth.
    /// </summary>
    public void ApplyLoop(Span<float> leftBuffer, Span<float> rightBuffer, float wet)
    {
        int frames = leftBuffer.Length;
        int memory = Math.Min(frames, (int)(MemorySeconds * sampleRate));
        for (int i = frames - memory; i < frames; i++)
        {
            float mono = 0.5f * (leftBuffer[i] + rightBuffer[i]);
            left.Process(mono);
            right.Process(mono);
        }

        for (int i = 0; i < frames; i++)
        {
            float mono = 0.5f * (leftBuffer[i] + rightBuffer[i]);
            leftBuffer[i] += wet * left.Process(mono);
            rightBuffer[i] += wet * right.Process(mono);
        }
    }

    private sealed class Channel
    {
        private readonly Comb comb1;
        private readonly Comb comb2;
        private readonly Comb comb3;
        private readonly Comb comb4;
        private readonly AllPass allPass1;
        private readonly AllPass allPass2;

        public Channel(float scale, int spread, float feedback, float damping)
        {
            comb1 = new Comb(Length(1116, spread, scale), feedback, damping);
            comb2 = new Comb(Length(1188, spread, scale), feedback, damping);
            comb3 = new Comb(Length(1277, spread, scale), feedback, damping);
            comb4 = new Comb(Length(1356, spread, scale), feedback, damping);
            allPass1 = new AllPass(Length(556, spread, scale));
            allPass2 = new AllPass(Length(441, spread, scale));
        }

        public float Process(float input)
        {
            float feed = input * 0.12f;
            float sum = comb1.Process(feed) + comb2.Process(feed) + comb3.Process(feed) + comb4.Process(feed);
            return allPass2.Process(allPass1.Process(sum));
        }

        private static int Length(int samplesAt44100, int spread, float scale) => Math.Max(8, (int)((samplesAt44100 + spread) * scale));
    }

    private sealed class Comb
    {
        private readonly float[] line;
        private readonly float feedback;
        private readonly float damping;
        private float store;
        private int index;

        public Comb(int length, float feedback, float damping)
        {
            line = new float[length];
            this.feedback = feedback;
            this.damping = damping;
        }

        public float Process(float input)
        {
            float output = line[index];
            store = (output * (1f - damping)) + (store * damping);
            line[index] = input + (store * feedback);
            index = index + 1 == line.Length ? 0 : index + 1;
            return output;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] line;
        private int index;

        public AllPass(int length)
        {
            line = new float[length];
        }

        public float Process(float input)
        {
            float delayed = line[index];
            line[index] = input + (delayed * 0.5f);
            index = index + 1 == line.Length ? 0 : index + 1;
            return delayed - input;
        }
    }
}
