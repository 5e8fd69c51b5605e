using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The draw of the next extra idle from an idle list, and the grown wolf's list.</summary>
public static class ExtraIdleDraw
{
    /// <summary>
    /// Draws an index by the entries' priorities, never 0 (standing) and never <paramref name="previous"/>;
    /// -1 when no entry is left to draw (a list of fewer than three entries runs out).
    /// </summary>
    public static int Draw(List<IdleAnimation> idles, int previous)
    {
        float total = 0f;
        for (int i = 1; i < idles.Count; i++)
        {
            if (i != previous && idles[i].priority > 0f)
            {
                total += idles[i].priority;
            }
        }

        if (!(total > 0f))
        {
            return -1;
        }

        float roll = GameRandom.Range(0f, total);
        int last = -1;
        for (int i = 1; i < idles.Count; i++)
        {
            if (i == previous || !(idles[i].priority > 0f))
            {
                continue;
            }

            last = i;
            roll -= idles[i].priority;
            if (roll < 0f)
            {
                return i;
            }
        }

        return last;
    }

    /// <summary>
    /// The grown wolf's list, one entry per idle of its animation (index 0 is standing, never drawn):
    /// lying on the side, lying on the belly, sitting, looking around, a nap, a stretch and a lick.
    /// </summary>
    public static List<IdleAnimation> CreateAdultList() => new()
    {
        Entry("Stand", 0f, 0f, 0f),
        Entry("LieSide", 100f, 6f, 12f),
        Entry("LieBelly", 100f, 6f, 12f),
        Entry("Sit", 150f, 4f, 8f),
        Entry("LookAround", 200f, 4f, 4f),
        Entry("Nap", 50f, 8f, 14f),
        Entry("Stretch", 100f, 4f, 4f),
        Entry("Lick", 100f, 2f, 4f),
    };

    public static IdleAnimation Entry(string clip, float priority, float minDuration, float maxDuration)
        => new() { clip = clip, priority = priority, minDuration = minDuration, maxDuration = maxDuration };
}
