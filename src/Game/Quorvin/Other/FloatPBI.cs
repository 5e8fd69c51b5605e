namespace Howlwood.Game.Quorvin;

/// <summary>
/// A float that rises linearly from its minimum at a start level to its maximum at a limit level
/// (by default the player's end level), optionally extrapolated beyond both.
/// </summary>
public sealed class FloatPBI
{
    public float minimum;
    public float maximum = 1f;

    public FloatPBI()
    {
    }

    public FloatPBI(float minimum, float maximum)
    {
        this.minimum = minimum;
        this.maximum = maximum;
    }

    public float Minimum => minimum;

    public float Maximum => maximum;

    /// <summary>The player's end level, or 0 without a player manager.</summary>
    public static int LimitLevel => Manager<PlayerManager>.Instance?.endLevel ?? 0;

    public static float Calculate(int level, int limitLevel, float min, float max, int startLevel = 1, bool overshoot = false)
    {
        // A span without levels has no slope: a step at the start level, never a division by zero.
        if (limitLevel <= startLevel)
        {
            return level < startLevel ? min : max;
        }

        int steps = level < startLevel ? 0 : Math.Min(level, limitLevel) - startLevel;
        float t = Math.Clamp(steps / (float)(limitLevel - startLevel), 0f, 1f);
        float extra = 0f;
        if (overshoot && (level < startLevel || level > limitLevel))
        {
            int reference = level < startLevel ? startLevel : limitLevel;
            extra = (max - min) / (limitLevel - startLevel) * (level - reference);
        }

        return ((max - min) * t) + min + extra;
    }

    public float GetValue(int level, int startLevel = 1, bool overshoot = false)
        => Calculate(level, LimitLevel, minimum, maximum, startLevel, overshoot);

    /// <summary>With an explicit limit level; the start level is not optional here, so that (level, startLevel) stays unambiguous.</summary>
    public float GetValue(int level, int limitLevel, int startLevel, bool overshoot = false)
        => Calculate(level, limitLevel, minimum, maximum, startLevel, overshoot);
}
