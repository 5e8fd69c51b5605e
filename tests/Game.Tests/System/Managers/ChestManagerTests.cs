/*
 * Tests how ChestManager chooses and pays a reward: the weighted draw of quality and type,
 * overrides by chest number, the fallback when nothing can be given, and the state kept in the
 * save. Start builds a fresh game, applies the defaults of Configure and then the test's own
 * changes, and seeds the random generator. Game, Chests and Talents read from the game started
 * last. A test that needs its own configuration calls Start before it loots, and one that loads a
 * save calls Start again with the folder holding the copied file.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Save;
using static Howlwood.Game.ChestManager;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ChestManagerTests : IDisposable
{
    /// <summary>
    /// Configure gives each of these a weight, and the test of a save without weights expects as
    /// many weights as there are entries here.
    /// </summary>
    private static readonly ChestRewardType[] AllTypes =
    [
        ChestRewardType.Gem, ChestRewardType.Scroll, ChestRewardType.Key, ChestRewardType.Experience,
        ChestRewardType.TalentSimple, ChestRewardType.TalentRare, ChestRewardType.TalentHero,
    ];

    /// <summary>
    /// One game at most is alive, as Start disposes the previous one before it builds the next.
    /// </summary>
    private SaveFixture? current;

    /// <summary>
    /// Starts a game with the defaults on first use, so tests without special needs can leave out
    /// the call to Start.
    /// </summary>
    private SaveFixture Game => current ??= Start(null);

    /// <summary>
    /// Looked up on each read and not stored, so that after another Start it gives the new game's
    /// manager and not the disposed one's.
    /// </summary>
    private ChestManager Chests => Game.Root.GetComponentInChildren<ChestManager>()!;

    private TalentManager Talents => Game.Root.GetComponentInChildren<TalentManager>()!;

    public void Dispose() => current?.Dispose();

    [Fact]
    public void TheOverrideGivesTheFirstChestItsRewardEvenWhenUnavailableAndOnlyThatChest()
    {
        Start(c =>
        {
            // Without a weight the type is unavailable to ordinary draws, so a key can come only
            // from the override set for chest 1.
            c.rewardTypePriorities.RemoveAll(e => e.type == ChestRewardType.Key);
            c.overrideChests.Add(new OverrideChestReward(1, Quality.Rare, ChestRewardType.Key));
        });
        Assert.False(Chests.CheckRewardAvailability(ChestRewardType.Key, Quality.Rare));

        Reward first = Chests.LootChest(false, false);
        // Three keys are what the Rare tier in Configure holds.
        Assert.Equal((Quality.Rare, ChestRewardType.Key, 3), (first.quality, first.type, first.amount));
        Assert.Equal(3, Game.Resources.AccumulatedResources[ResourceType.Key]);

        for (int i = 0; i < 20; i++)
        {
            Assert.NotEqual(ChestRewardType.Key, Chests.LootChest(false, false).type);
        }

        // The number starts at 1 and rises with each first loot: 1 + 1 + 20 = 22.
        Assert.Equal(22, Chests.chestOpenNumber);
    }

    [Fact]
    public void EachFirstLootLowersItsTypesWeightAndAllTypesGivenRestoresTheWeights()
    {
        // Two types of 50: a fall of 5 % of 100 per loot.
        Start(c =>
        {
            c.rewardTypePriorities.Clear();
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(ChestRewardType.Gem, 50f));
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(ChestRewardType.Scroll, 50f));
        });

        Reward first = Chests.LootChest(false, false);
        ChestRewardType other = first.type == ChestRewardType.Gem ? ChestRewardType.Scroll : ChestRewardType.Gem;
        Assert.Equal(45f, Chests.curRewardTypePriorities[first.type]);
        Assert.Equal(50f, Chests.curRewardTypePriorities[other]);
        Assert.Equal([first.type], Chests.receivedRewards);

        float expected = 45f;
        Reward next;
        // The draw may repeat the first type, and each repeat takes another 5 off its weight: 40,
        // 35 and so on. From 45 the weight reaches zero after nine repeats, which bounds the loop.
        while ((next = Chests.LootChest(false, false)).type == first.type)
        {
            expected -= 5f;
            Assert.Equal(expected, Chests.curRewardTypePriorities[first.type]);
        }

        // The second type given completes the set: every weight back to its base.
        Assert.Equal(other, next.type);
        Assert.Equal(50f, Chests.curRewardTypePriorities[ChestRewardType.Gem]);
        Assert.Equal(50f, Chests.curRewardTypePriorities[ChestRewardType.Scroll]);
        Assert.Empty(Chests.receivedRewards);
    }

    [Fact]
    public void ASecondLootIsNeverHeroWhileALesserQualityGivesAndBooksNothing()
    {
        Start(c =>
        {
            c.rewardQualityPriorities.Clear();
            // At 1000 to 1 an ordinary draw would be Hero nearly every time, so thirty Rare
            // results in a row show that a second loot leaves Hero out.
            c.rewardQualityPriorities.Add(new ChestRewardQualityPriority(Quality.Hero, 1000f));
            c.rewardQualityPriorities.Add(new ChestRewardQualityPriority(Quality.Rare, 1f));

            // A talent reward reads the quality of the talent given, which may be another.
            c.rewardTypePriorities.RemoveAll(e => e.type >= ChestRewardType.TalentSimple);
        });
        Chests.LootChest(false, false);
        // Copies are needed, because the manager goes on using its own collections and a shared
        // reference would compare equal to itself.
        var weights = new Dictionary<ChestRewardType, float>(Chests.curRewardTypePriorities);
        var received = new HashSet<ChestRewardType>(Chests.receivedRewards);
        int openNumber = Chests.chestOpenNumber;

        for (int i = 0; i < 30; i++)
        {
            // The first argument marks a second loot. With Hero left out only Rare remains, and
            // with the second argument true as well the result is Simple, although Simple has no
            // quality weight here.
            Assert.Equal(Quality.Rare, Chests.LootChest(true, false).quality);
            Assert.Equal(Quality.Simple, Chests.LootChest(true, true).quality);
        }

        Assert.Equal(weights, Chests.curRewardTypePriorities);
        Assert.Equal(received, Chests.receivedRewards);
        Assert.Equal(openNumber, Chests.chestOpenNumber);
    }

    /// <summary>
    /// The results show a step of 50: 174.75 is nearer to 150, while 175 lies halfway between 150
    /// and 200 and goes to 200.
    /// </summary>
    [Theory]
    [InlineData(699, 150)]
    [InlineData(700, 200)]
    public void ExperienceIsRoundedToTheRoundingStep(int tierExperience, int paid)
    {
        // A multiplier of 0.25 makes 174.75 and 175 exactly.
        Start(c =>
        {
            c.expRewardMult = new Howlwood.Game.Quorvin.FloatPBI(0.25f, 0.25f);
            // Index 0 is the Simple tier, the quality that the override below names.
            c.chestRewards[0].experience = tierExperience;
            c.overrideChests.Add(new OverrideChestReward(1, Quality.Simple, ChestRewardType.Experience));
        });

        Reward reward = Chests.LootChest(false, false);

        Assert.Equal((ChestRewardType.Experience, paid), (reward.type, reward.amount));
        Assert.Equal(paid, Game.Player.curExperience);
    }

    /// <summary>
    /// Experience can still be given at level 298 but no longer at 299. Gems are available while
    /// the paid skin Ash is not owned and stop once it is, and scrolls depend on neither here.
    /// </summary>
    [Theory]
    [InlineData(298, false, ChestRewardType.Experience, true)]
    [InlineData(299, false, ChestRewardType.Experience, false)]
    [InlineData(1, false, ChestRewardType.Gem, true)]
    [InlineData(1, true, ChestRewardType.Gem, false)]
    [InlineData(1, false, ChestRewardType.Scroll, true)]
    public void ExperienceEndsALevelBeforeTheEndAndGemsOnceEveryPaidSkinIsOwned(int level, bool ownsPaidSkins, ChestRewardType type, bool isAvailable)
    {
        Game.Player.level = level;
        Game.Skins.paidSkinIds.Add("Ash");
        if (ownsPaidSkins)
        {
            Game.Skins.acquiredSkinIds.Add("Ash");
        }

        Assert.Equal(isAvailable, Chests.CheckRewardAvailability(type, Quality.Simple));
    }

    [Fact]
    public void ScrollsStopAtTheirSpellLevelLimitAndHeroScrollsOnlyWhenAllowed()
    {
        // A limit of 0 is reached from the start, so Simple scrolls are closed, while Rare has no
        // block and stays open.
        Start(c => c.scrollPriorityBlocks.Add(new ScrollPriorityBlock(Quality.Simple, 0)));

        Assert.False(Chests.CheckRewardAvailability(ChestRewardType.Scroll, Quality.Simple));
        Assert.True(Chests.CheckRewardAvailability(ChestRewardType.Scroll, Quality.Rare));
        Assert.False(Chests.CheckRewardAvailability(ChestRewardType.Scroll, Quality.Hero));
        // Read at the time of the check, so it takes effect in a running game.
        Chests.allowHeroScrolls = true;
        Assert.True(Chests.CheckRewardAvailability(ChestRewardType.Scroll, Quality.Hero));
    }

    [Fact]
    public void TalentTypesAreUnavailableWhenOnlyTheEndGameTalentIsLeftAndTheLootPaysTheFallback()
    {
        Start(c =>
        {
            c.rewardTypePriorities.Clear();
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(ChestRewardType.TalentSimple, 100f));
        });
        foreach (Talent talent in Talents.Talents)
        {
            // The end-game talent stays below its limit, which is why not all talents count as
            // learned, yet a chest cannot give it.
            if (!ReferenceEquals(talent, Talents.EndGameTalent))
            {
                talent.level = talent.MaxLevel;
            }
        }

        Assert.False(Talents.AreAllTalentsLearned);
        Assert.False(Chests.CheckRewardAvailability(ChestRewardType.TalentSimple, Quality.Simple));

        Reward reward = Chests.LootChest(false, false);

        // The only weighted type cannot be given, so the chest pays the Simple tier's one scroll
        // and reports that quality, with no talent.
        Assert.Equal((Quality.Simple, ChestRewardType.Scroll, 1, null), (reward.quality, reward.type, reward.amount, reward.talent));
        Assert.Equal(1, Game.Resources.AccumulatedResources[ResourceType.Scroll]);
        // The Russian text says that there is no available reward. A change to that wording has to
        // be made here too.
        Assert.Contains(Game.Errors, m => m.Contains("нет доступной награды", StringComparison.Ordinal));
        // A chest that pays the fallback still counts as opened.
        Assert.Equal(2, Chests.chestOpenNumber);
    }

    [Fact]
    public void AnOverrideNamingAnImpossibleTalentPaysTheFirstNonZeroFallback()
    {
        Start(c =>
        {
            c.chestRewards[0].scrolls = 0;
            c.overrideChests.Add(new OverrideChestReward(1, Quality.Hero, ChestRewardType.TalentHero));
        });
        // Here the end-game talent is raised to its limit as well, so the talent that the override
        // asks for cannot be given.
        foreach (Talent talent in Talents.Talents)
        {
            talent.level = talent.MaxLevel;
        }


        Reward reward = Chests.LootChest(false, false);

        // Scrolls give nothing at Simple here, so gems come next.
        Assert.Equal((Quality.Simple, ChestRewardType.Gem, 5, null), (reward.quality, reward.type, reward.amount, reward.talent));
        Assert.Equal(5, Game.Resources.AccumulatedResources[ResourceType.Gem]);
        Assert.Contains(Game.Errors, m => m.Contains("TalentHero", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoQualityLeftTheWeightsAreRestoredOnceAndTheDrawTriedAgain()
    {
        Start(c =>
        {
            c.rewardTypePriorities.Clear();
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(ChestRewardType.Gem, 10f));
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(ChestRewardType.Experience, 10f));
        });

        // Gems have fallen to nothing and only experience is left, when the level passes the last but one.
        Chests.curRewardTypePriorities[ChestRewardType.Gem] = 0f;
        // Gems count as given and experience does not, so the set is incomplete and the usual
        // restoring of the weights has not taken place.
        Chests.receivedRewards.Add(ChestRewardType.Gem);
        // At this level experience is unavailable and gems weigh nothing, so the first draw finds
        // no reward in any quality. Restoring brings gems back to 10, and the second draw gives
        // them without an error.
        Game.Player.level = 299;

        Reward reward = Chests.LootChest(false, false);

        Assert.Equal(ChestRewardType.Gem, reward.type);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void ATalentDrawnIsLevelledUpAndReportedByItsOwnQuality()
    {
        Start(c => c.overrideChests.Add(new OverrideChestReward(1, Quality.Simple, ChestRewardType.TalentSimple)));

        Reward reward = Chests.LootChest(false, false);

        Assert.NotNull(reward.talent);
        // The loot itself raises the level, so a caller must not level the talent up again.
        Assert.Equal(1, reward.talent!.level);
        Assert.Equal((Quality.Simple, ChestRewardType.TalentSimple, 1), (reward.quality, reward.type, reward.amount));
    }

    [Fact]
    public void EverySavedMemberSurvivesASaveAndALoad()
    {
        Chests.LootChest(false, false);
        // The order matters: the loaded queue must give 4 before 2. The hash set is filled with
        // the same numbers.
        Chests.blockedSpawnPointsQueue.Enqueue(4);
        Chests.blockedSpawnPointsQueue.Enqueue(2);
        Chests.blockedSpawnPointsHashSet.UnionWith([4, 2]);
        // Taken as text before saving, because the next Start disposes this game, and because
        // collections from two games have to be compared by content.
        Dictionary<string, string> saved = Texts(Chests);
        Game.Save.SaveToLocal();
        // The save is copied to a folder of its own, since Start disposes the current fixture, and
        // its folder with it, before the new game loads.
        string folder = SaveFixture.NewFolder();
        File.Copy(Game.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        Start(null, folder);

        Assert.True(Game.Save.IsDataLoaded);
        // Fixes the number of saved members, so adding one to ListSavedMembers or taking one away
        // means changing this line as well.
        Assert.Equal(5, saved.Count);
        Assert.Equal(saved, Texts(Chests));
        Assert.Equal([4, 2], Chests.blockedSpawnPointsQueue);
        Assert.Equal(2, Chests.chestOpenNumber);
    }

    [Fact]
    public void ASaveWithoutWeightsStartsFromTheBaseWeights()
    {
        // An empty map makes a save that holds no weights. Loading it must fill in the configured
        // ones, 20 for gems and an entry for each type.
        Chests.curRewardTypePriorities = new Dictionary<ChestRewardType, float>();
        Game.Save.SaveToLocal();
        string folder = SaveFixture.NewFolder();
        File.Copy(Game.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        Start(null, folder);

        Assert.Equal(20f, Chests.curRewardTypePriorities[ChestRewardType.Gem]);
        Assert.Equal(AllTypes.Length, Chests.curRewardTypePriorities.Count);
    }

    /// <summary>
    /// The tests count on these amounts. A Simple chest holds 5 gems, 1 scroll, 1 key and 100
    /// experience, and the tiers stand in the order Simple, Rare, Hero, as some tests reach them by
    /// index.
    /// </summary>
    private static void Configure(ChestManager c)
    {
        c.chestRewards.Add(new ChestRewardTier(Quality.Simple, 5, 1, 1, 100));
        c.chestRewards.Add(new ChestRewardTier(Quality.Rare, 10, 2, 3, 200));
        c.chestRewards.Add(new ChestRewardTier(Quality.Hero, 20, 3, 5, 400));
        c.rewardQualityPriorities.Add(new ChestRewardQualityPriority(Quality.Simple, 70f));
        c.rewardQualityPriorities.Add(new ChestRewardQualityPriority(Quality.Rare, 25f));
        c.rewardQualityPriorities.Add(new ChestRewardQualityPriority(Quality.Hero, 5f));
        foreach (ChestRewardType type in AllTypes)
        {
            // Two types of 20 and five of 12 make 100 in all, the same sum as the quality weights
            // above.
            c.rewardTypePriorities.Add(new ChestRewardTypePriority(type, type is ChestRewardType.Gem or ChestRewardType.Scroll ? 20f : 12f));
        }
    }

    /// <summary>
    /// Adds the talent and chest managers beside the save manager, under the same parent. The
    /// callback gets the chest manager as soon as it has been added, so the configuration is in
    /// place before a test uses the game.
    /// </summary>
    private static void AddManagers(SaveManager save, Action<ChestManager> configure)
    {
        Transform root = save.Transform.Parent!;
        TalentManager talents = new GameObject("TalentManager", root).AddComponent<TalentManager>();
        talents.gameEndTalentName = "Legend";
        // Each quality gets a parent object bearing its name, with one ordinary talent below it.
        foreach (Quality quality in new[] { Quality.Simple, Quality.Rare, Quality.Hero })
        {
            var parent = new GameObject(quality.ToString(), talents.Transform);
            Talent talent = new GameObject(quality + "Talent", parent.Transform).AddComponent<Talent>();
            talent.priorityCount = 2;
        }

        // The name matches gameEndTalentName, which makes this the end-game talent. It has to come
        // after the loop, because it hangs under the Hero parent created there.
        new GameObject("Legend", talents.Transform.Find("Hero")!).AddComponent<Talent>();
        configure(new GameObject("ChestManager", root).AddComponent<ChestManager>());
    }

    // A fresh game whose chest manager is configured further by the test before it starts.
    private SaveFixture Start(Action<ChestManager>? change, string? folder = null)
    {
        current?.Dispose();
        current = new SaveFixture(folder, save => AddManagers(save, c =>
        {
            // The defaults go in first, so that the test's change can clear, shorten or extend the
            // lists they filled.
            Configure(c);
            change?.Invoke(c);
        }));
        // Seeded after the game is built, so random numbers used during the start do not shift the
        // draws that a test makes.
        GameRandom.Seed(5);
        return current;
    }

    /// <summary>
    /// Turns each saved member into text under its name. Maps are matched before other sequences,
    /// because a dictionary is enumerable too. Their entries are sorted, as their order carries no
    /// meaning, while a sequence keeps its own, so a queue of 4 and 2 becomes 4,2. Single values
    /// use the invariant culture, which keeps the text the same on each machine.
    /// </summary>
    private static Dictionary<string, string> Texts(ChestManager manager)
    {
        var list = new SavedMemberList();
        manager.ListSavedMembers(list);
        return list.Members.ToDictionary(m => m.Name, m => m.GetValue() switch
        {
            System.Collections.IDictionary map => string.Join(",", map.Keys.Cast<object>().Select(k => k + "=" + map[k]).Order(StringComparer.Ordinal)),
            System.Collections.IEnumerable items => string.Join(",", items.Cast<object>()),
            object value => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "null",
            null => "null",
        });
    }
}
