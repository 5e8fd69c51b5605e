namespace Howlwood.Game;

/// <summary>What a boss throws: each amount between its range's ends by the boss's share of all bosses.</summary>
public static class BossReward
{
    /// <summary>All three types, 0 included; halves go to the even number.</summary>
    public static Dictionary<ResourceType, int> Calculate(int curBossNumber, int bossCount, (float Min, float Max) gems, (float Min, float Max) keys, (float Min, float Max) scrolls)
    {
        float t = bossCount == 0 ? 0f : Math.Clamp(curBossNumber / (float)bossCount, 0f, 1f);
        return new Dictionary<ResourceType, int>
        {
            [ResourceType.Gem] = Lerp(gems, t),
            [ResourceType.Key] = Lerp(keys, t),
            [ResourceType.Scroll] = Lerp(scrolls, t),
        };
    }

    private static int Lerp((float Min, float Max) range, float t)
        => (int)Math.Round(range.Min + ((double)(range.Max - range.Min) * t), MidpointRounding.ToEven);
}
