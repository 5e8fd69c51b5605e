/*
 * Checks the spawn arithmetic on plain objects, with no host or rig: the key limit, the number to
 * spawn, the boss reward and the kill counter.
 */
namespace Howlwood.Game.Tests.Gameplay;

public class ResourceSpawnRulesTests
{
    /// <summary>
    /// At 50 percent, 5 keys held take off 2 (2.5 truncated) and 1 key takes off nothing. 120 keys
    /// give 50 - 60 = -10, so the limit is not clamped at zero. Gems ignore the keys held.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Key, 5, 48)]
    [InlineData(ResourceType.Key, 1, 50)]
    [InlineData(ResourceType.Key, 120, -10)]
    [InlineData(ResourceType.Gem, 5, 50)]
    public void TheKeyLimitIsTheMaximumLessTheTruncatedShareOfKeysHeld(ResourceType type, int keysHeld, int expected)
    {
        var settings = new ResourceSpawnSettings { type = type, maximum = 50 };

        Assert.Equal(expected, settings.CurLimitCount(keysHeld, 50f));
    }

    /// <summary>
    /// Below the minimum the gap is filled at once: 20 - 3 = 17, or 10 - 3 = 7 when the limit is
    /// lower. From the minimum up, one is added per finished cooldown until the limit; a negative
    /// limit gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 50, false, 17)]
    [InlineData(3, 10, false, 7)]
    [InlineData(20, 50, false, 0)]
    [InlineData(20, 50, true, 1)]
    [InlineData(50, 50, true, 0)]
    [InlineData(0, -2, true, 0)]
    public void BelowTheMinimumTheSpawnerRefillsInOneFrame(int forestCount, int limit, bool isCooldownOver, int expected)
    {
        var settings = new ResourceSpawnSettings { minimum = 20, maximum = 50 };

        Assert.Equal(expected, settings.CountToSpawn(forestCount, limit, isCooldownOver));
    }

    /// <summary>
    /// Each pair is interpolated by boss / bossCount: for 1 of 15, gems are 30 + 60 / 15 = 34. A
    /// bossCount of 0 yields the lower ends.
    /// </summary>
    [Theory]
    [InlineData(1, 15, 34, 1, 3)]
    [InlineData(15, 15, 90, 2, 9)]
    [InlineData(0, 0, 30, 1, 3)]
    public void TheBossRewardGrowsWithTheBossNumber(int boss, int bossCount, int gems, int keys, int scrolls)
    {
        Dictionary<ResourceType, int> reward = BossReward.Calculate(boss, bossCount, (30f, 90f), (1f, 2f), (3f, 9f));

        Assert.Equal(new Dictionary<ResourceType, int> { [ResourceType.Gem] = gems, [ResourceType.Key] = keys, [ResourceType.Scroll] = scrolls }, reward);
    }

    [Fact]
    public void HalvesOfTheBossRewardGoToTheEvenNumber()
    {
        // Halfway gives 0.5, 1.5 and 3.5, which round to 0, 2 and 4.
        Dictionary<ResourceType, int> reward = BossReward.Calculate(1, 2, (0f, 1f), (1f, 2f), (2f, 5f));

        Assert.Equal(0, reward[ResourceType.Gem]);
        Assert.Equal(2, reward[ResourceType.Key]);
        Assert.Equal(4, reward[ResourceType.Scroll]);
    }

    [Fact]
    public void EveryTenthCountedKillAddsTheExtraGems()
    {
        var counter = new KillGemCounter();

        int[] gems = Enumerable.Range(0, 30).Select(_ => counter.CountKill(10, 2)).ToArray();

        Assert.Equal(6, gems.Sum());
        Assert.Equal(2, gems[9]);
        Assert.Equal(2, gems[29]);
        // An interval or gem count of 0 pays nothing and leaves KillCount at 0.
        Assert.Equal(0, counter.CountKill(0, 2));
        Assert.Equal(0, counter.CountKill(10, 0));
        Assert.Equal(0, counter.KillCount);
    }
}
