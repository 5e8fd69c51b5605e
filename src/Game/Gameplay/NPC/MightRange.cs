using System.Numerics;

namespace Howlwood.Game;

/// <summary>A target band of might as two percentages of the player-and-family might, moving from level 1 to the end level.</summary>
public sealed class MightRange
{
    /// <summary>(lower, upper) percent at level 1.</summary>
    public Vector2 min = new(-70f, -40f);

    /// <summary>(lower, upper) percent at the end level.</summary>
    public Vector2 max = new(-20f, 30f);

    public Vector2 Evaluate(int level, int endLevel)
    {
        float t = endLevel <= 1 ? 0f : Math.Clamp((level - 1) / (float)(endLevel - 1), 0f, 1f);
        return min + ((max - min) * t);
    }
}
