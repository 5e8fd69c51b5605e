/*
 * Checks which talents are offered, what choosing them changes, how levels turn into
 * characteristic modifiers and how they are saved. Most tests call Rig with one callback that adds
 * talents and, where needed, a second that sets manager fields. CombineTalents makes an offer, and
 * ChooseTalent or ChooseBothTalents then spends it, moving lastTalentChooseLevel on and keeping
 * the skipped counts. Two tests go without the rig: one plays the full catalogue to the end level,
 * the other saves and reloads through SaveFixture.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class TalentManagerTests : IDisposable
{
    private TalentRig? rig;

    /// <summary>
    /// The field stays null in tests that build their own host, hence the null check.
    /// </summary>
    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Keeps the rig in the field for Dispose, which sees just the latest one, so a test should
    /// call this once.
    /// </summary>
    private TalentRig Rig(Action<TalentRig> addTalents, Action<TalentManager>? configure = null)
        => rig = new TalentRig(addTalents, configure);

    /// <summary>
    /// Levels 4, 7, 10 and 13 are the special ones, taking turns between Rare and Hero; the levels
    /// between them prefer Simple.
    /// </summary>
    [Theory]
    [InlineData(2, Quality.Simple)]
    [InlineData(3, Quality.Simple)]
    [InlineData(4, Quality.Rare)]
    [InlineData(5, Quality.Simple)]
    [InlineData(6, Quality.Simple)]
    [InlineData(7, Quality.Hero)]
    [InlineData(10, Quality.Rare)]
    [InlineData(13, Quality.Hero)]
    public void AnOfferDrawsBothTalentsFromThePreferredQuality(int playerLevel, Quality expected)
    {
        TalentRig r = Rig(t =>
        {
            foreach (Quality q in new[] { Quality.Simple, Quality.Rare, Quality.Hero })
            {
                // Two open talents in each quality mean the preferred one never runs short, so no
                // fallback hides the choice and the two picks can differ.
                t.Add(q, q + "A", priority: 2);
                t.Add(q, q + "B", priority: 2);
            }
        });

        (Talent? first, Talent? second) = r.Manager.CombineTalents(playerLevel);

        Assert.Equal(expected, r.Manager.QualityOf(first!));
        Assert.Equal(expected, r.Manager.QualityOf(second!));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void ARarePickGoesToAHeroPriorityLevelBeforeAnyRareExtraLevel()
    {
        TalentRig r = Rig(t =>
        {
            // Rare has used its one priority level and has just extra levels left. Hero still has
            // an open priority level and wins, although Rare was asked for and Simple has three
            // priority levels open.
            t.Add(Quality.Rare, "Rare", priority: 1, extra: 5).level = 1;
            t.Add(Quality.Hero, "Hero", priority: 1, extra: 5);
            t.Add(Quality.Simple, "Simple", priority: 3);
        });

        Assert.Equal("Hero", r.Manager.GetTalentForLevelUp(Quality.Rare, 4, [])!.Name);
    }

    [Fact]
    public void WithNothingHigherLeftAHeroPickFallsToExtraLevelsAndThenToLowerQualities()
    {
        TalentRig r = Rig(t =>
        {
            t.Add(Quality.Hero, "Hero", priority: 1, extra: 0).level = 1;
            t.Add(Quality.Rare, "RareDone", priority: 1, extra: 0).level = 1;
            t.Add(Quality.Simple, "Simple", priority: 1, extra: 3).level = 1;
        });

        // Nothing of Hero or Rare remains, so only Simple's extra levels are left.
        Assert.Equal("Simple", r.Manager.GetTalentForLevelUp(Quality.Hero, 7, [])!.Name);
        // One priority level and three extra ones make 4 the maximum, so now nothing is left in
        // any quality and the pick is null.
        r.Manager.Talents.Single(t => t.Name == "Simple").level = 4;
        Assert.Null(r.Manager.GetTalentForLevelUp(Quality.Hero, 7, []));
    }

    [Fact]
    public void TheSecondPickRepeatsTheFirstOnlyWhenNothingElseIsLeft()
    {
        TalentRig r = Rig(t => t.Add(Quality.Simple, "Only", priority: 3));

        (Talent? first, Talent? second) = r.Manager.CombineTalents(2);

        // Three levels are open, enough for the one talent to be taken twice.
        Assert.Same(first, second);
        Talent only = first!;
        only.level = 2;
        // With one level left the same talent cannot fill both slots.
        (first, second) = r.Manager.CombineTalents(2);
        Assert.Same(only, first);
        Assert.Null(second);
    }

    [Fact]
    public void ATalentWithAHigherMinimumLevelIsOfferedAtTheEndLevelWhenNothingElseIs()
    {
        // The minimum of 50 is far above the offer's level 2, yet the talent is still offered,
        // because an empty offer would be worse than an early one.
        TalentRig r = Rig(t => t.Add(Quality.Simple, "Late", minLevel: 50, priority: 2));

        (Talent? first, Talent? _) = r.Manager.CombineTalents(2);

        Assert.Equal("Late", first!.Name);
    }

    [Fact]
    public void ChoosingOneCountsTheOtherAsSkippedAndAChestTalentTakesOneBack()
    {
        TalentRig r = Rig(t =>
        {
            t.Add(Quality.Simple, "A", priority: 2);
            t.Add(Quality.Rare, "B", priority: 2);
        });
        Talent a = r.Manager.Talents[0];
        Talent b = r.Manager.Talents[1];

        r.Manager.ChooseTalent(a, b);

        Assert.Equal(1, a.level);
        Assert.Equal(2, r.Manager.lastTalentChooseLevel);
        // The talent passed over is counted under its own quality, Rare, not under that of the
        // chosen one.
        Assert.Equal(1, r.Manager.QualityToSkippedCount[Quality.Rare]);
        // Matches the choose level as it stood before this choice moved it from 1 to 2.
        Assert.Equal(1, r.Manager.TalentToLastLevelUpLevel[a]);

        // The chest call levels the talent itself, so two calls bring b to 2. The first uses up
        // the skipped Rare talent, and the second leaves the count at 0 rather than below it.
        Assert.Same(b, r.Manager.GetTalentFromChest(Quality.Rare));
        Assert.Same(b, r.Manager.GetTalentFromChest(Quality.Rare));
        Assert.Equal(0, r.Manager.QualityToSkippedCount[Quality.Rare]);
        Assert.Equal(2, b.level);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 2)]
    public void TakingBothNeedsTheRewardedAdvertisement(bool isWatched, int expectedLevel, int expectedChooseLevel)
    {
        TalentRig r = Rig(
            t =>
            {
                t.Add(Quality.Simple, "A", priority: 2);
                t.Add(Quality.Simple, "B", priority: 2);
            },
            m => m.showRewardedAd = done => done(isWatched));
        var answers = new List<bool>();

        r.Manager.ChooseBothTalents(r.Manager.Talents[0], r.Manager.Talents[1], answers.Add);

        Assert.Equal(new[] { isWatched }, answers);
        Assert.All(r.Manager.Talents, t => Assert.Equal(expectedLevel, t.level));
        // Taking both counts as one choice: the level goes from 1 to 2, not to 3. An unwatched
        // advertisement leaves it at 1, so the offer is not spent.
        Assert.Equal(expectedChooseLevel, r.Manager.lastTalentChooseLevel);
        Assert.All(r.Manager.QualityToSkippedCount.Values, count => Assert.Equal(0, count));
    }

    [Fact]
    public void WithoutAnAdvertisingControllerTakingBothTakesNothing()
    {
        TalentRig r = Rig(t => t.Add(Quality.Simple, "A", priority: 2));
        var answers = new List<bool>();

        // No showRewardedAd is set here. The callback must still come, with false, or a caller
        // waiting for the answer would hang.
        r.Manager.ChooseBothTalents(r.Manager.Talents[0], r.Manager.Talents[0], answers.Add);

        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, r.Manager.Talents[0].level);
    }

    [Fact]
    public void TheEndGameTalentLevelsOnceAndIsNeverOffered()
    {
        TalentRig r = Rig(t => t.Add(Quality.Hero, "End", priority: 1), m => m.gameEndTalentName = "End");
        var heard = new List<string>();
        TalentManager.EndGameTalentAcquired += (_, a) => heard.Add(a.talent.Name);

        // Level 7 prefers Hero, where the end-game talent sits with an open level, so the empty
        // offer shows that it is left out on purpose.
        Assert.Equal((null, null), r.Manager.CombineTalents(7));
        r.Manager.OnBossDied();
        r.Manager.OnBossDied();

        Assert.Equal(new[] { "End" }, heard);
        Assert.Equal(1, r.Manager.EndGameTalent!.level);
        // It is the only talent in the rig, so its single level completes the set.
        Assert.True(r.Manager.AreAllTalentsLearned);
    }

    [Fact]
    public void TheLastBossDeathReportedByTheEnemySpawnerLevelsTheEndGameTalent()
    {
        TalentRig r = Rig(t => t.Add(Quality.Hero, "End", priority: 2), m => m.gameEndTalentName = "End");
        var world = new SquadWorld([new System.Numerics.Vector3(0f, 0f, 0f)]);

        // The death is reported through the population instead of calling OnBossDied, so the link
        // between the two is what is tested. With two priority levels in the talent, a level of 1
        // also shows that one death gives one level.
        world.Population.RegisterBossDeath();

        Assert.Equal(1, r.Manager.EndGameTalent!.level);
    }

    [Fact]
    public void LevelsWriteTheirShareUnderTheTalentsKey()
    {
        TalentRig r = Rig(t =>
        {
            t.Add(Quality.Simple, "Strong", priority: 2, extra: 2, modifiers: new Talent.Modifier("attackPower", 5f));
            Talent ends = t.Add(Quality.Simple, "Ends", priority: 2, extra: 2, modifiers: new Talent.Modifier("luck", 10f));
            // Makes the modifier's 10 the total at the last priority level rather than the gain
            // per level.
            ends.useEndValues = true;
        });
        Talent strong = r.Manager.Talents[0];
        Talent ends = r.Manager.Talents[1];
        float attack = r.Player.attackPower.BaseValue;

        strong.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        strong.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        ends.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        ends.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        ends.LevelUp(Talent.LevelUpCause.PlayerLevelUp);

        // The key is the talent's name followed by " Talent". Each level rewrites the share under
        // that key, so two levels of 5 add 10 in total.
        Assert.True(r.Player.attackPower.HasModifier("Strong Talent", ModChar.ModLevel.Base));
        Assert.Equal(attack + 10f, r.Player.attackPower.BaseValue);
        // Values at the last priority level: three of two priority levels give one and a half times.
        Assert.Equal(100f + 15f, r.Player.luck.BaseValue);
        Assert.Equal(2, r.Manager.talentToLevel["Strong"]);
        Assert.Equal(3, r.Manager.talentToLevel["Ends"]);
    }

    [Fact]
    public void ASavedLevelAboveTheMaximumIsClampedLoggedAndWrittenBack()
    {
        TalentRig r = Rig(
            t => t.Add(Quality.Simple, "Strong", priority: 2, extra: 1, modifiers: new Talent.Modifier("attackPower", 5f)),
            m => m.talentToLevel["Strong"] = 9);
        Talent strong = r.Manager.Talents[0];

        // Two priority levels and one extra give a maximum of 3, so 9 becomes 3 and the modifier
        // is 3 * 5 = 15.
        Assert.Equal(3, strong.level);
        Assert.Equal(3, r.Manager.talentToLevel["Strong"]);
        Assert.True(r.Manager.AreAllTalentsLearned);
        Assert.Equal(r.Player.attackPower.StartValue + 15f, r.Player.attackPower.BaseValue);
        Assert.Single(r.Host.Warnings, w => w.Contains("Strong", StringComparison.Ordinal) && w.Contains(" 9 ", StringComparison.Ordinal));

        r.Manager.talentToLevel["Strong"] = -4;
        // The lower end is held too: -4 loads as 0, is written back as 0, and the modifier left
        // from level 3 is taken away.
        strong.Load();
        Assert.Equal(0, strong.level);
        Assert.Equal(0, r.Manager.talentToLevel["Strong"]);
        Assert.False(r.Player.attackPower.HasModifier("Strong Talent", ModChar.ModLevel.Base));
    }

    [Fact]
    public void ASavedLevelMissingFromTheSaveKeepsTheCurrentLevel()
    {
        TalentRig r = Rig(t => t.Add(Quality.Simple, "Kept", priority: 3).level = 2);

        // With no saved entry the level is left at 2; treating a missing entry as 0 would wipe it.
        r.Manager.Talents[0].Load();

        Assert.Equal(2, r.Manager.Talents[0].level);
    }

    [Fact]
    public void AModifierNamingNoCharacteristicIsReportedOnceAndSkipped()
    {
        // The unknown name comes first, so the luck modifier after it shows that the rest of the
        // list is still applied.
        TalentRig r = Rig(t => t.Add(Quality.Simple, "Odd", priority: 3, modifiers: [new Talent.Modifier("noSuchThing", 1f), new Talent.Modifier("luck", 1f)]));
        Talent odd = r.Manager.Talents[0];

        odd.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        odd.LevelUp(Talent.LevelUpCause.PlayerLevelUp);

        // Two level-ups give one error, while luck gains 1 each time and goes from 100 to 102.
        Assert.Single(r.Host.Errors, e => e.Contains("ModChar noSuchThing not found in managers", StringComparison.Ordinal));
        Assert.Equal(102f, r.Player.luck.BaseValue);
    }

    [Fact]
    public void TheCatalogueNamesOnlyRealCharacteristicsAndOffersEveryLevelUpToTheEnd()
    {
        using var host = new HeadlessHost();
        GameObject root = CoreSceneBuilder.AddManagers(null);
        TalentManager manager = root.GetComponentInChildren<TalentManager>()!;
        PlayerManager player = root.GetComponentInChildren<PlayerManager>()!;
        // A fixed seed makes the offers the same on each run, so a failure can be repeated.
        GameRandom.Seed(5);

        Assert.Empty(host.Errors);
        Assert.NotNull(manager.EndGameTalent);
        // Starts at 2 because the first level-up leads there. Each offer is spent before the next
        // is made, so late levels are tested with most choices already used up.
        for (int level = 2; level <= player.endLevel; level++)
        {
            (Talent? first, Talent? second) = manager.CombineTalents(level);
            Assert.True(first != null, "no offer at level " + level);
            // The second talent may be null when one level is all that remains, and ChooseTalent
            // is called with it as it is.
            manager.ChooseTalent(first!, second);
        }

        Assert.All(manager.Talents, t => Assert.InRange(t.level, 0, t.MaxLevel));
        Assert.True(manager.CurMightFromTalents > 0f);
    }

    [Fact]
    public void EverySavedMemberSurvivesASaveAndALoad()
    {
        var saved = new Dictionary<string, string>();
        string folder = SaveFixture.NewFolder();
        using (var first = new SaveFixture(configure: AddTalents))
        {
            TalentManager m = first.Root.GetComponentInChildren<TalentManager>()!;
            // Set before the level-up, which records this value as the talent's last level-up
            // level; that is where "A=4" below comes from.
            m.lastTalentChooseLevel = 4;
            m.Talents[0].LevelUp(Talent.LevelUpCause.ChestLoot);
            m.QualityToSkippedCount[Quality.Rare] = 3;
            m.foresterLastUseTime = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            first.Save.SaveToLocal();
            // Taken while the first fixture is still open, to be compared with the reloaded
            // manager after it has gone.
            saved = Texts(m);
            File.Copy(first.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        }

        using var second = new SaveFixture(folder, AddTalents);
        TalentManager loaded = second.Root.GetComponentInChildren<TalentManager>()!;

        // Pins the number of saved members, so adding one fails here until the test is brought up
        // to date, ideally with a value that differs from its default.
        Assert.Equal(5, saved.Count);
        Assert.Equal(saved, Texts(loaded));
        Assert.Equal("A=4", saved["_talentNameToLastLevelUpLevel"]);
        Assert.Equal(1, loaded.Talents[0].level);
        Assert.Equal(4, loaded.TalentToLastLevelUpLevel[loaded.Talents[0]]);
    }

    private static void AddTalents(SaveManager save)
    {
        TalentManager m = new GameObject("TalentManager", save.Transform.Parent).AddComponent<TalentManager>();
        // The talent hangs under the "Simple" group, and nothing else in this set-up tells its
        // quality. Rare and Hero are created empty so that all three groups exist.
        new GameObject("A", new GameObject("Simple", m.Transform).Transform).AddComponent<Talent>().priorityCount = 2;
        new GameObject("Rare", m.Transform);
        new GameObject("Hero", m.Transform);
    }

    private static Dictionary<string, string> Texts(TalentManager manager)
    {
        var list = new SavedMemberList();
        manager.ListSavedMembers(list);
        // Turns each value into text so that unlike types compare in one dictionary. The date and
        // map cases must stand before the general object case. The "O" format keeps the full
        // precision and the UTC mark, and map entries are sorted so their order cannot cause a
        // difference.
        return list.Members.ToDictionary(m => m.Name, m => m.GetValue() switch
        {
            DateTime time => time.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            System.Collections.IDictionary map => string.Join(",", map.Keys.Cast<object>().Select(k => k + "=" + map[k]).Order(StringComparer.Ordinal)),
            object value => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "null",
            null => "null",
        });
    }
}
