namespace Howlwood.Game.Quorvin;

/// <summary>Older names for two <see cref="MathUtils"/> operations, kept for their callers.</summary>
public static class CalculationsHelpUtils
{
    public static float CalculateProp(float x2, float y1, float y2) => MathUtils.Proportion(x2, y1, y2);

    public static float CalculcatePBF(float value, float pbf, int level) => MathUtils.CalculcatePBF(value, pbf, level);
}
