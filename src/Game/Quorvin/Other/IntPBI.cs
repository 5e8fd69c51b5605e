namespace Howlwood.Game.Quorvin;

/// <summary>
/// A whole number that steps through every integer from its minimum to its maximum in equal bands
/// of levels. Above the limit level it is always extrapolated, below the start level only when asked.
/// </summary>
public sealed class IntPBI
{
    public int minimum;
    public int maximum;

    public IntPBI(int minimum, int maximum)
    {
        this.minimum = minimum;
        this.maximum = maximum;
    }

    public int Min => minimum;

    public int Max => maximum;

    /// <summary>The player's end level while the managers are present, else 0.</summary>
    public static int LimitLevel => Managers.Instance != null ? Manager<PlayerManager>.Instance?.endLevel ?? 0 : 0;

    public static int Calculate(int level, int limitLevel, int minimum, int maximum, int startLevel = 1, bool overshoot = false)
    {
        // A span without levels has no slope: a step at the start level, never an extrapolation by infinity.
        if (limitLevel <= startLevel)
        {
            return level < startLevel ? minimum : maximum;
        }

        float t = Math.Clamp((level - startLevel) / (float)(limitLevel - startLevel), 0f, 1f);

        int range = maximum - minimum;
        int bands = Math.Abs(range);
        float bandWidth = 1f / (bands + 1);
        float band = t / bandWidth;
        int step = Math.Clamp((int)MathF.Floor(band), 0, bands);
        int value = range >= 0 ? minimum + step : minimum - step;
        if (level > limitLevel || (overshoot && level < startLevel))
        {
            int reference = level < startLevel ? startLevel : limitLevel;
            float extra = range / (float)(limitLevel - startLevel) * (level - reference);
            value += (int)MathF.Round(extra, MidpointRounding.ToEven);
        }

        return value;
    }

    public int GetValue(int level, int startLevel = 1, bool overshoot = false)
        => Calculate(level, LimitLevel, minimum, maximum, startLevel, overshoot);

    /// <summary>With an explicit limit level; the start level is not optional here, so that (level, startLevel) stays unambiguous.</summary>
    public int GetValue(int level, int limitLevel, int startLevel, bool overshoot = false)
        => Calculate(level, limitLevel, minimum, maximum, startLevel, overshoot);
}
