using System.Globalization;
using Howlwood.Engine.Core;
using static Howlwood.Game.ChestManager;

namespace Howlwood.Game.Content;

/// <summary>
/// What chests give: a tier of amounts per quality, the weights of the qualities and the reward
/// types, the spell levels past which scrolls stop, the first chests' fixed rewards and the icons.
/// The weights of the types add up to 100, so each type given costs it 5.
/// </summary>
public static class ChestLootCatalogue
{
    private static readonly Quality[] Qualities = [Quality.Simple, Quality.Rare, Quality.Hero];

    private static readonly ChestRewardType[] Types =
    [
        ChestRewardType.Gem, ChestRewardType.Scroll, ChestRewardType.Key, ChestRewardType.Experience,
        ChestRewardType.TalentSimple, ChestRewardType.TalentRare, ChestRewardType.TalentHero,
    ];

    /// <summary>Fills the chest manager's loot data and repairs what would break a loot, logging each repair.</summary>
    public static void Populate(ChestManager manager)
    {
        manager.chestRewards =
        [
            new ChestRewardTier(Quality.Simple, 5, 1, 1, 100),
            new ChestRewardTier(Quality.Rare, 15, 2, 2, 250),
            new ChestRewardTier(Quality.Hero, 40, 3, 3, 600),
        ];
        manager.rewardQualityPriorities =
        [
            new ChestRewardQualityPriority(Quality.Simple, 70f),
            new ChestRewardQualityPriority(Quality.Rare, 25f),
            new ChestRewardQualityPriority(Quality.Hero, 5f),
        ];
        manager.rewardTypePriorities =
        [
            new ChestRewardTypePriority(ChestRewardType.Gem, 20f),
            new ChestRewardTypePriority(ChestRewardType.Scroll, 25f),
            new ChestRewardTypePriority(ChestRewardType.Key, 15f),
            new ChestRewardTypePriority(ChestRewardType.Experience, 20f),
            new ChestRewardTypePriority(ChestRewardType.TalentSimple, 10f),
            new ChestRewardTypePriority(ChestRewardType.TalentRare, 6f),
            new ChestRewardTypePriority(ChestRewardType.TalentHero, 4f),
        ];
        manager.scrollPriorityBlocks =
        [
            new ScrollPriorityBlock(Quality.Simple, 40),
            new ScrollPriorityBlock(Quality.Rare, 80),
        ];

        // The first chests teach what chests give: a scroll, a talent, then a handful of gems.
        manager.overrideChests =
        [
            new OverrideChestReward(1, Quality.Simple, ChestRewardType.Scroll),
            new OverrideChestReward(2, Quality.Simple, ChestRewardType.TalentSimple),
            new OverrideChestReward(3, Quality.Rare, ChestRewardType.Gem),
        ];
        manager.rewardTypeIcons = new List<RewardIcon>();
        foreach (Quality quality in Qualities)
        {
            foreach (ChestRewardType type in Types)
            {
                manager.rewardTypeIcons.Add(new RewardIcon(type, quality, IconName(type, quality)));
            }
        }

        foreach (string problem in Repair(manager))
        {
            Log.Error(problem);
        }
    }

    public static string IconName(ChestRewardType type, Quality quality) => "Chest/" + type + "_" + quality;

    /// <summary>
    /// Puts right what would make a loot throw, loop or pay nonsense and says what it changed:
    /// weights and amounts that are negative or not numbers become 0, a quality without a tier or
    /// a type without a weight gets an empty one, overrides before the first chest are dropped.
    /// </summary>
    public static List<string> Repair(ChestManager manager)
    {
        var problems = new List<string>();
        foreach (Quality quality in Qualities)
        {
            if (!manager.chestRewards.Exists(t => t.quality == quality))
            {
                problems.Add(Text("Chest loot: no tier for {0}; it gives nothing", quality));
                manager.chestRewards.Add(new ChestRewardTier(quality, 0, 0, 0, 0));
            }

            if (!manager.rewardQualityPriorities.Exists(p => p.quality == quality))
            {
                problems.Add(Text("Chest loot: no weight for the quality {0}; it is never drawn", quality));
                manager.rewardQualityPriorities.Add(new ChestRewardQualityPriority(quality, 0f));
            }
        }

        foreach (ChestRewardTier tier in manager.chestRewards)
        {
            tier.gems = NotNegative(problems, tier.quality, "gems", tier.gems);
            tier.scrolls = NotNegative(problems, tier.quality, "scrolls", tier.scrolls);
            tier.keys = NotNegative(problems, tier.quality, "keys", tier.keys);
            tier.experience = NotNegative(problems, tier.quality, "experience", tier.experience);
        }

        foreach (ChestRewardQualityPriority entry in manager.rewardQualityPriorities)
        {
            entry.priority = Weight(problems, entry.quality, entry.priority);
        }

        foreach (ChestRewardType type in Types)
        {
            if (!manager.rewardTypePriorities.Exists(p => p.type == type))
            {
                problems.Add(Text("Chest loot: no weight for the reward {0}; it is never drawn", type));
                manager.rewardTypePriorities.Add(new ChestRewardTypePriority(type, 0f));
            }
        }

        foreach (ChestRewardTypePriority entry in manager.rewardTypePriorities)
        {
            entry.priority = Weight(problems, entry.type, entry.priority);
        }

        int dropped = manager.overrideChests.RemoveAll(o => o.number < 1);
        if (dropped > 0)
        {
            problems.Add(Text("Chest loot: {0} fixed rewards numbered below 1 dropped", dropped));
        }

        if (!float.IsFinite(manager.priorityFall) || manager.priorityFall < 0f)
        {
            problems.Add(Text("Chest loot: the weight fall {0} is taken as 0", manager.priorityFall));
            manager.priorityFall = 0f;
        }

        if (!float.IsFinite(manager.expRounding) || manager.expRounding <= 0f)
        {
            problems.Add(Text("Chest loot: the experience rounding {0} is taken as 1", manager.expRounding));
            manager.expRounding = 1f;
        }

        return problems;
    }

    private static int NotNegative(List<string> problems, Quality quality, string field, int value)
    {
        if (value >= 0)
        {
            return value;
        }

        problems.Add(Text("Chest loot: {0} {1} {2} is taken as 0", quality, field, value));
        return 0;
    }

    private static float Weight(List<string> problems, object owner, float value)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        problems.Add(Text("Chest loot: the weight {1} of {0} is taken as 0", owner, value));
        return 0f;
    }

    private static string Text(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
