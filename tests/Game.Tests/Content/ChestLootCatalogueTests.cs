/*
 * Checks the chest loot that ChestLootCatalogue writes into a ChestManager, and the repair of
 * damaged loot. Both tests start from a freshly populated manager: one expects Repair to find
 * nothing, the other breaks the lists by hand and expects each fault to be reported and reset.
 * Repair changes the manager in place and returns one line of text per problem.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using static Howlwood.Game.ChestManager;

namespace Howlwood.Game.Tests.Content;

public sealed class ChestLootCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheGamesLootNeedsNoRepairAndEveryRewardHasAnIconAndAnAmount()
    {
        ChestManager manager = Populated();

        Assert.Empty(ChestLootCatalogue.Repair(manager));
        Assert.Empty(host.Errors);
        Assert.Equal(100f, manager.rewardTypePriorities.Sum(p => p.priority));
        Assert.Equal(21, manager.rewardTypeIcons.Select(i => (i.type, i.quality)).Distinct().Count());
        Assert.All(manager.rewardTypeIcons, i => Assert.False(string.IsNullOrEmpty(i.icon)));
        Assert.All(manager.chestRewards, t => Assert.True(t.gems > 0 && t.scrolls > 0 && t.keys > 0 && t.experience > 0));
        Assert.Equal([1, 2, 3], manager.overrideChests.Select(o => o.number));
    }

    [Fact]
    public void DamagedLootDataIsRepairedWithALineForEachFault()
    {
        ChestManager manager = Populated();
        manager.chestRewards.RemoveAll(t => t.quality == Quality.Hero);
        // The hero entry is removed first, so index 0 here is an entry that is still present when
        // Repair runs.
        manager.chestRewards[0].gems = -4;
        manager.rewardTypePriorities.RemoveAll(p => p.type == ChestRewardType.Key);
        manager.rewardTypePriorities[0].priority = float.NaN;
        manager.rewardQualityPriorities[1].priority = -1f;
        manager.overrideChests.Add(new OverrideChestReward(0, Quality.Simple, ChestRewardType.Gem));
        manager.expRounding = 0f;

        List<string> problems = ChestLootCatalogue.Repair(manager);

        // One line for each edit above: the missing hero entry, negative gems, the missing key
        // priority, the NaN, the negative quality priority, override number 0 and zero rounding.
        Assert.Equal(7, problems.Count);
        Assert.Equal(0, manager.chestRewards[0].gems);
        Assert.Contains(manager.chestRewards, t => t.quality == Quality.Hero && t.gems == 0);
        Assert.Contains(manager.rewardTypePriorities, p => p.type == ChestRewardType.Key && p.priority == 0f);
        Assert.Equal(0f, manager.rewardTypePriorities[0].priority);
        Assert.Equal(0f, manager.rewardQualityPriorities[1].priority);
        Assert.DoesNotContain(manager.overrideChests, o => o.number == 0);
        Assert.Equal(1f, manager.expRounding);
        // A second pass must find nothing, so the repaired values are themselves valid.
        Assert.Empty(ChestLootCatalogue.Repair(manager));
    }

    private static ChestManager Populated()
    {
        // Awake is held back while the component is added, so it runs on filled lists.
        Runtime.SuspendAwake();
        ChestManager manager = new GameObject("ChestManager").AddComponent<ChestManager>();
        ChestLootCatalogue.Populate(manager);
        Runtime.ResumeAwake();
        return manager;
    }
}
