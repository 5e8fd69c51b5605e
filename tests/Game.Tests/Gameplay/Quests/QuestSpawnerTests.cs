/*
 * Steps the quest spawner through simulated time and checks when quests start, finish, are skipped
 * and follow one another. Each test adds quests to a fresh rig, then calls StartSpawner, which
 * wakes the managers and creates the spawner, with a wolf unless told otherwise. Quest events and
 * two spawner events share rig.Heard so that their relative order can be asserted, while skip
 * timer events go to spawnerEvents. Several tests open with a 10.1 second step, just past the wait
 * before the first quest.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay.Quests;

public sealed class QuestSpawnerTests : IDisposable
{
    private readonly QuestRig rig = new(withSave: true);
    private readonly List<string> spawnerEvents = new();

    public QuestSpawnerTests()
    {
        // The events are static, so handlers can be attached before StartSpawner creates a
        // spawner.
        QuestSpawner.FirstSpawnCompleted += (_, _) => rig.Heard.Add("FirstSpawnCompleted");
        QuestSpawner.CompletedQuestInfoShowed += (_, _) => rig.Heard.Add("CompletedQuestInfoShowed");
        QuestSpawner.SkipTimerStarted += (_, _) => spawnerEvents.Add("SkipTimerStarted");
        QuestSpawner.SkipTimerExpired += (_, _) => spawnerEvents.Add("SkipTimerExpired");
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheFirstQuestWaitsForItsDelayThenComesBeforeFirstSpawnCompleted()
    {
        TestQuest quest = Single("Q");
        QuestSpawner spawner = rig.StartSpawner();

        // The two steps bracket the delay: nothing at 9.8 seconds, a quest by 10.2.
        rig.Host.StepSeconds(9.8f);
        Assert.Empty(rig.Heard);

        rig.Host.StepSeconds(0.4f);
        Assert.Equal(new[] { "Started Q", "FirstSpawnCompleted" }, rig.Heard);
        Assert.Same(quest, spawner.ActiveQuest);
    }

    [Fact]
    public void TheGuideHoldsTheFirstQuestAtLevelOneUntilTheWolfHasMoved()
    {
        Single("Q");
        GuideManager guide = new GameObject("GuideManager", rig.Manager.Transform.Parent).AddComponent<GuideManager>();
        rig.StartSpawner();

        // Twelve seconds is past the usual ten second wait, so only the guide can still be holding
        // the quest.
        rig.Host.StepSeconds(12f);
        Assert.True(guide.IsFirstQuestBlockedByGuide);
        Assert.Empty(rig.Heard);

        // Forty seconds of movement in all lift the block for good.
        rig.Host.HoldKey(Howlwood.Engine.Input.Key.W);
        rig.Host.StepSeconds(40.1f);

        Assert.True(guide.questBlockByMoveRemoved);
        Assert.Contains("Started Q", rig.Heard);
    }

    [Fact]
    public void ACompletionIsShownThenThePauseCountsOnlyOutOfCombatAndRestartsAfterAFight()
    {
        TestQuest first = Single("Q");
        QuestSpawner spawner = rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        first.CompleteQuest();
        Assert.True(spawner.IsShowingCompletedQuestInfo);
        // The completion display lasts about three seconds: still up after 2.9, gone by 3.1.
        rig.Host.StepSeconds(2.9f);
        Assert.DoesNotContain("CompletedQuestInfoShowed", rig.Heard);
        rig.Host.StepSeconds(0.2f);
        Assert.Contains("CompletedQuestInfoShowed", rig.Heard);
        Assert.False(spawner.IsShowingCompletedQuestInfo);

        // A hostile squad far off fights: the wolf is in combat.
        if (!EnemySpawner.Exists)
        {
            Howlwood.Game.Tests.Combat.CombatRig.Singleton<EnemySpawner>();
        }

        var enemies = new Squad();
        Howlwood.Game.Tests.Combat.CombatRig.Creature("Boar", enemies, new System.Numerics.Vector3(300f, 0f, 300f));
        Howlwood.Game.Tests.Combat.CombatRig.SetInCombat(enemies, true);
        // Ten seconds is far longer than the pause between quests, so the absence of a quest shows
        // that combat holds it back.
        rig.Host.StepSeconds(10f);
        Assert.True(rig.Dealer!.IsInCombat);
        Assert.False(spawner.HasActiveQuest);

        Howlwood.Game.Tests.Combat.CombatRig.SetInCombat(enemies, false);
        // The pause is counted from the end of the fight: no quest after 2.8 seconds, one by 3.2.
        // The ten seconds spent in combat contribute nothing.
        rig.Host.StepSeconds(2.8f);
        Assert.False(spawner.HasActiveQuest);
        rig.Host.StepSeconds(0.4f);
        Assert.True(spawner.HasActiveQuest);
    }

    [Fact]
    public void WithNoCompletionDisplayThePauseStartsInsideTheCompletionHandler()
    {
        TestQuest quest = Single("Q");
        rig.Manager.showQuestCompleteTime = 0f;
        rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);
        // Drops the start events, leaving only what the completion itself raises.
        rig.Heard.Clear();

        quest.CompleteQuest();

        // No time is stepped after CompleteQuest, so all three events must be raised inside that
        // call. Progress reads 1 because Single makes a non-iterative quest, whose target is 1.
        Assert.Equal(new[] { "Progress Q 1", "Completed Q", "CompletedQuestInfoShowed" }, rig.Heard);
    }

    [Fact]
    public void ThePlayersSkipBarsTheQuestAndIsRefusedDuringItsCooldown()
    {
        QuestCategory category = rig.AddCategory("C");
        TestQuest a = rig.AddQuest<TestQuest>("A", category.GameObject);
        TestQuest b = rig.AddQuest<TestQuest>("B", category.GameObject);
        rig.Manager.skipQuestCooldown = 60f;
        rig.Manager.skipQuestExclusionTime = 100f;
        rig.Manager.reuseQuest = true;
        QuestSpawner spawner = rig.StartSpawner();

        // The skip control shows a second after the first quest starts.
        rig.Host.StepSeconds(11.2f);
        // Either quest may be drawn first, so the test follows whichever is active instead of
        // naming one.
        Quest skipped = spawner.ActiveQuest!;
        Assert.Equal(new[] { "SkipTimerExpired" }, spawnerEvents);
        spawnerEvents.Clear();

        Input.OnSkipQuestPressed();
        Assert.False(spawner.HasActiveQuest);
        Assert.True(rig.Manager.QuestToExcludeTimer.ContainsKey(skipped));
        Assert.Equal(new[] { "SkipTimerStarted" }, spawnerEvents);

        // This covers the pause of about three seconds. The skipped quest is still barred by its
        // 100 second exclusion, so the other one has to come.
        rig.Host.StepSeconds(3.2f);
        Quest next = spawner.ActiveQuest!;
        Assert.NotSame(skipped, next);

        // The cooldown runs: a second press changes nothing.
        Input.OnSkipQuestPressed();
        Assert.Same(next, spawner.ActiveQuest);
        Assert.True(next.IsInProgress);

        // Together with the 3.2 seconds above this makes 60.2 since the skip, just past the 60
        // second cooldown, so the next press is accepted.
        rig.Host.StepSeconds(57f);
        Assert.Equal(new[] { "SkipTimerStarted", "SkipTimerExpired" }, spawnerEvents);
        Input.OnSkipQuestPressed();
        Assert.False(next.IsInProgress);
        _ = a;
        _ = b;
    }

    [Fact]
    public void ATimeoutSkipsWithoutACooldownAndBarsTheQuestForItsResetTime()
    {
        TestQuest quest = Single("Q");
        quest.iterative = true;
        quest.targetValue = new IntPBI(3, 3);
        quest.hasTimeout = true;
        // Both timeout settings are in minutes: 1 allows 60 seconds, and the reset time of 2
        // becomes the 120 second Interval checked below.
        quest.timeoutTime = 1f;
        quest.timeoutResetTime = 2f;
        QuestSpawner spawner = rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        rig.Host.StepSeconds(30f);
        // Progress restarts the timeout. The quest is still running 89 seconds after its start (30
        // + 59), and ends only once 60.2 seconds have passed since this change.
        quest.CurProgress = 1f;
        rig.Host.StepSeconds(59f);
        Assert.True(quest.IsInProgress);
        rig.Host.StepSeconds(1.2f);

        Assert.False(quest.IsInProgress);
        Assert.DoesNotContain("SkipTimerStarted", spawnerEvents);
        Assert.Equal(120f, rig.Manager.QuestToTimeoutResetTimer[quest].Interval);
        Assert.False(quest.CanBeStarted());
    }

    [Fact]
    public void AQuestTheWorldCanNoLongerFillIsCancelledAtTheNextCheck()
    {
        TestQuest quest = Single("Q");
        quest.iterative = true;
        quest.targetValue = new IntPBI(3, 3);
        rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        // The quest started with a target of 3 while the world offered 100. With 2 on offer it can
        // no longer be filled, and the check that notices this comes within the next 5.1 seconds.
        quest.available = 2;
        rig.Host.StepSeconds(5.1f);

        Assert.False(quest.IsInProgress);
        // The expected Russian message says that quest Q was cancelled because it cannot be
        // completed.
        Assert.Contains(rig.Host.Messages, m => m.Contains("Квест Q отменён по причине невозможности его выполнения", StringComparison.Ordinal));
    }

    [Fact]
    public void StartQuestsComeInOrderPassingOverOnesThatCannotStart()
    {
        TestQuest blocked = rig.AddQuest<TestQuest>("Blocked");
        // The rig's player is level 1, so this start quest cannot begin.
        blocked.minLevel = 5;
        TestQuest second = rig.AddQuest<TestQuest>("Second");
        rig.Manager.startQuests.AddRange([blocked, second]);
        QuestSpawner spawner = rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        Assert.Same(second, spawner.ActiveQuest);
        // A start quest that was passed over is not recorded as attempted; only the one that
        // really started is.
        Assert.Equal(new Quest[] { second }, rig.Manager.AttemptedStartQuests);
    }

    [Fact]
    public void ABlockedCategoryWaitsUntilEveryOtherIsExhaustedAndOneWithNoUsesNeverTakesPart()
    {
        QuestCategory often = rig.AddCategory("Often", priority: 100f, maxCountToBlock: 1);
        QuestCategory rare = rig.AddCategory("Rare", priority: 0.001f, maxCountToBlock: 1);
        QuestCategory never = rig.AddCategory("Never", priority: 1000f, maxCountToBlock: 0);
        rig.AddQuest<TestQuest>("O", often.GameObject);
        rig.AddQuest<TestQuest>("R", rare.GameObject);
        rig.AddQuest<TestQuest>("N", never.GameObject);
        rig.Manager.reuseQuest = true;
        QuestSpawner spawner = rig.StartSpawner(withPlayer: false);

        // Often outweighs Rare by 100 to 0.001, so O comes first. That single use reaches its
        // block count of 1 and leaves R. With both used up the counts begin again and the pair
        // repeats. Never has a block count of 0, so even a priority of 1000 does not bring it in.
        Assert.Equal(new[] { "O", "R", "O", "R" }, Enumerable.Range(0, 4).Select(_ => spawner.SelectQuest()!.Name));
    }

    [Fact]
    public void AStrayCompletionOfAnotherQuestLeavesTheActiveOneRunning()
    {
        TestQuest active = Single("Active");
        TestQuest stray = rig.AddQuest<TestQuest>("Stray");
        QuestSpawner spawner = rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        // Started directly on the quest, behind the spawner's back, so its events reach a spawner
        // that is running a different quest.
        stray.StartQuest();
        stray.CompleteQuest();
        stray.CancelQuest();
        // Twenty seconds outlast the completion display and the pause together, so a follow-up
        // quest wrongly triggered by the stray would have appeared by now.
        rig.Host.StepSeconds(20f);

        Assert.Same(active, spawner.ActiveQuest);
        Assert.True(spawner.HasActiveQuest);
        Assert.Equal(1, rig.Heard.Count(e => e.StartsWith("Started", StringComparison.Ordinal) && e.EndsWith("Active", StringComparison.Ordinal)));
        // Two log messages are expected, each matched by the stray's name or by the Russian phrase
        // for "not even started".
        Assert.Equal(2, rig.Host.Messages.Count(m => m.Contains("Stray", StringComparison.Ordinal) || m.Contains("даже не запущен", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANewFamilyMemberReplacesTheRunningQuestByTheTeachQuest()
    {
        TestQuest running = Single("Running");
        FamilyManager family = new GameObject("FamilyManager", rig.Manager.Transform.Parent).AddComponent<FamilyManager>();
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse });
        // The rig's player is level 1 and so meets this condition for a child.
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 1 });
        TeachQuest teach = rig.AddQuest<TeachQuest>("Teach");
        rig.Manager.QuestToExtraTimer[teach] = new Timer(100f, Timer.StartState.Full);
        QuestSpawner spawner = rig.StartSpawner();
        rig.Host.StepSeconds(10.1f);

        // No time is stepped afterwards, so the running quest must be ended and the teach quest
        // started within this call.
        family.MakeChild(false);

        Assert.False(running.IsInProgress);
        Assert.Same(teach, spawner.ActiveQuest);
        Assert.True(teach.IsInProgress);
    }

    /// <summary>
    /// Gives the spawner a single candidate, so no test depends on a random draw. The quest
    /// completes at a progress of 1, and reuseQuest lets it be chosen again after it has been used.
    /// Call this before StartSpawner, because the quest manager collects its quests when it wakes.
    /// </summary>
    private TestQuest Single(string name)
    {
        QuestCategory category = rig.AddCategory("Only");
        TestQuest quest = rig.AddQuest<TestQuest>(name, category.GameObject);
        quest.iterative = false;
        rig.Manager.reuseQuest = true;
        return quest;
    }
}
