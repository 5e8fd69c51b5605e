namespace Howlwood.Game.Content;

/// <summary>A pluck's shape: a few milliseconds of rise, an exponential fall, and a fade to silence at its end.</summary>
internal readonly struct PluckEnvelope : IEnvelope
{
    private readonly int start;
    private readonly int attack;
    private readonly float decayFrames;
    private readonly int end;

    public PluckEnvelope(int start, int attack, float decayFrames, int end)
    {
        this.start = start;
        this.attack = Math.Max(1, attack);
        this.decayFrames = decayFrames;
        this.end = end;
    }

    public float At(int sample)
    {
        int t = sample - start;
        float rise = t >= attack ? 1f : t / (float)attack;
        int length = end - start;
        float tail = Math.Clamp((end - sample) / (0.2f * length), 0f, 1f);
        return rise * MathF.Exp(-t / decayFrames) * tail;
    }
}
