/*
 * Checks the rules that quests and their categories follow: target ranges, rewards, start
 * conditions, progress, cancelling and the cycle of used quests. A test configures a TestQuest,
 * whose world offer is a plain field, and wakes the rig so that the manager collects it. Results
 * are read from return values or from rig.Heard, which keeps quest events in order. The last tests
 * cover duplicate names and the game's own quest and achievement catalogues.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay.Quests;

public sealed class QuestTests : IDisposable
{
    private readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(4, 10, 20f, 7, 6, 8)]
    [InlineData(2, 7, 50f, 4, 2, 6)]
    [InlineData(1, 3, 100f, 2, 1, 3)]
    public void TheTargetRangeSpreadsAroundTheLevelsValueRoundingHalvesToEven(int minimum, int maximum, float spread, int central, int low, int high)
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.targetValue = new IntPBI(minimum, maximum);
        quest.targetValueSpread = spread;
        rig.Wake();
        // Searches levels 1 to 40 for the first whose target equals the wanted centre. First
        // throws when there is none, so an impossible case fails here.
        rig.PlayerManager.level = Enumerable.Range(1, 40).First(level => quest.targetValue.GetValue(level) == central);

        Assert.Equal((low, high), quest.TargetValueRange);
    }

    [Theory]
    [InlineData(50f, 10f, 3f, 12.3f, 160f, 30)]
    [InlineData(3f, 10f, 1f, 0f, 10f, 10)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 1)]
    [InlineData(20f, 0.2f, 1f, 0f, 20f, 1)]
    public void TheRewardRoundsToItsStepsAndNeverPaysNoGems(float experience, float gems, float maxProgress, float bonus, float expectedExperience, int expectedGems)
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.experience = experience;
        quest.gems = gems;
        // Equal ends make the bonus the same at every level.
        rig.Manager.extraExperience = new FloatPBI(bonus, bonus);
        rig.Wake();

        // In the first case experience is 50 × 3 + 12.3 = 162.3, which rounds to 160 in the rig's
        // steps of 10, and gems are 10 × 3 = 30. In the second, 3 experience would round to 0 but
        // is paid as one full step of 10. Zero experience stays 0, while gems have a floor of 1,
        // as 0 and 0.2 both show.
        quest.CalculateReward(maxProgress);

        Assert.Equal(expectedExperience, quest.Reward.Experience, 3);
        Assert.Equal(expectedGems, quest.Reward.Gems);
    }

    [Theory]
    [InlineData(true, 100, 3, 3, 3)]
    [InlineData(true, 2, 2, 5, 2)]
    [InlineData(true, 100, 0, 0, 1)]
    [InlineData(false, 100, 4, 9, 1)]
    public void TheDrawnTargetIsCutToWhatTheWorldOffersAndIsAtLeastOne(bool iterative, int available, int minimum, int maximum, float expected)
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.iterative = iterative;
        quest.available = available;
        quest.targetValue = new IntPBI(minimum, maximum);
        quest.targetValueSpread = 0f;
        rig.Wake();

        // A draw from 2 to 5 is cut to the 2 on offer, and a draw of 0 is raised to 1. A
        // non-iterative quest gives 1 whatever its range, here 4 to 9.
        Assert.Equal(expected, quest.CalculateMaxProgress((minimum, maximum)));
    }

    [Fact]
    public void AQuestTheWorldCannotFillFromItsLowEndCannotStart()
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.targetValue = new IntPBI(3, 3);
        quest.available = 2;
        rig.Wake();

        // The low end of 3 is more than the 2 on offer; an offer of exactly 3 is enough.
        Assert.False(quest.CanBeStarted());
        quest.available = 3;
        Assert.True(quest.CanBeStarted());
        rig.PlayerManager.level = 1;
        // The offer now suffices, so the refusal below comes from the level alone.
        quest.minLevel = 2;
        Assert.False(quest.CanBeStarted());
    }

    [Fact]
    public void ProgressPastTheMaximumCompletesOnceAndEndsTheKindFirst()
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.targetValue = new IntPBI(3, 3);
        quest.experience = 10f;
        rig.Wake();
        // Added after the rig's own handler, so it is heard second. An endCount of 1 at this point
        // shows that OnEnd runs before Completed is raised.
        Quest.Completed += q => rig.Heard.Add("ended " + ((TestQuest)q).endCount);

        Assert.True(quest.StartQuest());
        Assert.False(quest.StartQuest());
        quest.CurProgress = 1f;
        // Seven is cut to the target of 3, which completes the quest and puts its progress back to
        // 0.
        quest.CurProgress = 7f;
        Assert.Equal(0f, quest.CurProgress);
        // The quest is no longer running, so this write must raise no event; the list below would
        // show a second completion.
        quest.CurProgress = 9f;

        Assert.Equal(new[] { "Started Q", "Progress Q 1", "Progress Q 3", "Completed Q", "ended 1" }, rig.Heard);
        Assert.False(quest.IsInProgress);
        // 10 experience for each of the 3 steps, with no bonus in this rig.
        Assert.Equal(30f, quest.Reward.Experience);
    }

    [Fact]
    public void AKindThatFillsItsProgressAtStartReportsProgressBeforeStarted()
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.iterative = false;
        // Runs inside OnStart, before Started is raised. Writing 0 over 0 still reports progress.
        quest.onStart = q => q.CurProgress = 0f;
        rig.Wake();

        quest.StartQuest();

        Assert.Equal(new[] { "Progress Q 0", "Started Q" }, rig.Heard);
    }

    [Fact]
    public void CancellingAnIdleQuestStillEndsItAndReportsTheSkip()
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        rig.Wake();

        quest.CancelQuest();

        Assert.Equal(1, quest.endCount);
        Assert.Equal(new[] { "Skipped Q" }, rig.Heard);
    }

    [Fact]
    public void ACategoryStartsANewCycleWhenEveryStartableQuestIsUsedAndGivesNoneWhenNoneCanStart()
    {
        QuestCategory category = rig.AddCategory("C");
        TestQuest first = rig.AddQuest<TestQuest>("A", category.GameObject);
        TestQuest second = rig.AddQuest<TestQuest>("B", category.GameObject);
        // The used marks live on the spawner, so the category needs one even though no wolf takes
        // part.
        QuestSpawner spawner = rig.StartSpawner(withPlayer: false);

        spawner.QuestToUseState[first] = true;
        spawner.QuestToUseState[second] = true;
        Quest? picked = category.SelectQuest();

        Assert.NotNull(picked);
        // With both marked used, the category has to clear the marks before it can pick, which
        // leaves the quest it did not pick unused.
        Assert.False(spawner.QuestToUseState[picked == first ? second : first]);

        first.available = 0;
        second.available = 0;
        Assert.Null(category.SelectQuest());
    }

    [Fact]
    public void TwoQuestsOfOneNameAreReportedAndTheLaterOneKeysTheName()
    {
        rig.AddQuest<TestQuest>("Same");
        TestQuest later = rig.AddQuest<TestQuest>("Same");
        rig.Wake();

        Assert.Same(later, rig.Manager.NameToQuest["Same"]);
        Assert.Contains(rig.Host.Messages, m => m.Contains("the name Same is used by more than one quest", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesQuestsAndAchievementsPassTheirChecks()
    {
        rig.Wake();
        // A separate manager receives the catalogue, so the rig's own manager stays out of the
        // validation.
        QuestManager game = new GameObject("GameQuests").AddComponent<QuestManager>();
        Howlwood.Game.Content.QuestCatalogue.Populate(game);
        AchievementManager achievements = new GameObject("GameAchievements").AddComponent<AchievementManager>();
        Howlwood.Game.Content.AchievementCatalogue.Populate(achievements);

        Assert.Empty(Howlwood.Game.Content.AchievementCatalogue.Validate(achievements));
        // The filter is negated: complaints mentioning "archetype" are tolerated, and any other
        // complaint fails the test.
        Assert.DoesNotContain(Howlwood.Game.Content.QuestCatalogue.Validate(game), p => !p.Contains("archetype", StringComparison.Ordinal));
    }
}
