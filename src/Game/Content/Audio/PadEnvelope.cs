/*
 * Computes a pad note's gain for an absolute sample index from fixed numbers alone, so At can be
 * asked in any order; End, capped by limit, is where the release stops.
 */
namespace Howlwood.Game.Content;

/// <summary>A pad's shape: a soft rise, a hold, then an exponential release whose last stretch falls to silence.</summary>
internal readonly struct PadEnvelope : IEnvelope
{
    private readonly int start;
    private readonly int attack;
    private readonly int releaseAt;
    private readonly float releaseFrames;

    public PadEnvelope(int start, int attack, int releaseAt, float releaseFrames, int limit)
    {
        this.start = start;
        this.attack = attack;
        this.releaseAt = releaseAt;
        this.releaseFrames = releaseFrames;
        End = Math.Min(limit, releaseAt + (int)(releaseFrames * 5f));
    }

    public int End { get; }

    public float At(int sample)
    {
        int t = sample - start;
        float rise = t >= attack ? 1f : 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));
        if (sample <= releaseAt)
        {
            return rise;
        }

        // With releaseFrames 1000 and no cap, End lies 5000 samples past releaseAt and this fade
        // covers the last 1000 of them.
        float tail = Math.Clamp((End - sample) / (0.2f * (End - releaseAt)), 0f, 1f);
        return rise * MathF.Exp(-(sample - releaseAt) / releaseFrames) * tail;
    }
}
