namespace Howlwood.Game.Quorvin;

/// <summary>A base value grown by a fixed percentage for each level above the start level.</summary>
public sealed class FloatPBS
{
    public float baseValue;
    public float incPercent = 10f;

    public FloatPBS()
    {
    }

    public FloatPBS(float baseValue, float incPercent = 10f)
    {
        this.baseValue = baseValue;
        this.incPercent = incPercent;
    }

    public float IncPercent => incPercent;

    public float GetValue(int level, int startLevel = 1)
    {
        int levels = level < startLevel ? 0 : level - startLevel;
        return baseValue + (baseValue / 100f * incPercent * levels);
    }
}
