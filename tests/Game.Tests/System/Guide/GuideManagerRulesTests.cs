/*
 * Checks the rules by which GuideManager sets marks and queues hints: health thresholds, time
 * limits on tutorial fingers, the quest finger, saved progress and the companion hint. Each test
 * builds a world from a rig, changes game state such as health, input or quests, steps the host so
 * the manager can react, and reads the marks, elements or counters. The tutorial limits are given
 * in minutes, so 0.05 means 3 seconds. GuideSave chains several runs through one folder for the
 * tests of saved data.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Gameplay;
using Howlwood.Game.Tests.Gameplay.Quests;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideManagerRulesTests
{
    // Every kind of the catalogue that heals, by its guide name.
    private static readonly string[] HealingFood = [.. FoodCatalogue.Kinds.Where(k => k.IsEdible && k.Health > 0f).Select(k => GuideManager.FoodKindName(k.Id)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Each path is a series of health percentages with the expected final state, around a
    /// threshold of 40. In 50, 30, 45, 20 the mark goes on, off and on again. In 50, 40, 30 neither
    /// step has its ends on opposite sides of 40, so it stays off; in 50, 30, 40, 45 the rise
    /// touches 40 in the same way, so it stays on.
    /// </summary>
    public static TheoryData<float[], bool> HealthPaths => new()
    {
        { [50f, 30f], true },
        { [50f, 30f, 30f, 35f], true },
        { [50f, 30f, 45f], false },

        // Landing on the threshold is no crossing, and neither is the step away from it.
        { [50f, 40f, 30f], false },
        { [50f, 30f, 40f, 45f], true },
        { [50f, 30f, 45f, 20f], true },
    };

    [Theory]
    [MemberData(nameof(HealthPaths))]
    public void TheEatMarksSwitchOnlyWhenAStepOfHealthCrossesTheThreshold(float[] path, bool isOn)
    {
        using var rig = new GuideRig();
        // Lets the world settle for a frame before the first health value is applied.
        rig.Host.Step();
        foreach (float percent in path)
        {
            rig.SetHealth(percent);
        }

        Assert.Equal(isOn, rig.IsOn(GuideElementId.Eat | GuideElementId.Food));
        // The marks carry the names of the healing food while on, and no names are left behind
        // once they go off.
        Assert.Equal(isOn ? HealingFood : [], rig.Targets(GuideElementId.Food));
        Assert.Equal(isOn ? HealingFood : [], rig.Targets(GuideElementId.Eat));
    }

    [Fact]
    public void AFallFromHalfHealthRingsTheHealingFoodAndTheUsableEatButtonOnceAndARiseClearsThem()
    {
        using var rig = new GuideRig();
        RingGuide berries = rig.AddRing(GuideElementId.Food, false, "Berries").Ring;
        RingGuide inedible = rig.AddRing(GuideElementId.Food, false, "InedibleMushroom").Ring;
        (RingGuide eat, CanvasGroup? eatDim) = rig.AddRing(GuideElementId.Eat, true, "Mushroom");
        // This eat button has no target, and the eat mark names the healing foods, so it has to
        // stay without a ring even at low health.
        RingGuide eatNoFood = rig.AddRing(GuideElementId.Eat, true).Ring;
        rig.SetHealth(50f);
        Assert.False(berries.IsActive || eat.IsActive);

        rig.SetHealth(30f);
        Assert.True(berries.IsActive);
        Assert.False(inedible.IsActive);
        Assert.True(eat.IsActive);
        Assert.False(eatNoFood.IsActive);

        // Staying low changes nothing.
        rig.Changes = 0;
        rig.SetHealth(30f);
        rig.SetHealth(32f);
        Assert.Equal(0, rig.Changes);

        // A dimmed eat button never carries the ring, and gets it back once usable.
        eatDim!.Enabled = true;
        rig.Host.Step();
        Assert.False(eat.IsActive);
        eatDim.Enabled = false;
        rig.Host.Step();
        Assert.True(eat.IsActive);

        rig.SetHealth(45f);
        Assert.False(berries.IsActive || eat.IsActive);
        // Checks the marks themselves, since a hidden ring alone could also come from a dimmed
        // button or a target mismatch.
        Assert.Equal(GuideElementId.None, rig.System.ActiveMask & (GuideElementId.Eat | GuideElementId.Food));
    }

    [Fact]
    public void ThePacksHealthFallingBelowItsThresholdRingsFeedThePackAndTheHealingFood()
    {
        using var family = new FamilyRig();
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        GuideSystem system = GuideSystem.Instance!;
        // Awake is held back while the catalogue fills the food manager, so it runs on a populated
        // component. Init and the template refresh follow, before the guide manager is created.
        Runtime.SuspendAwake();
        FoodManager food = new GameObject("FoodManager").AddComponent<FoodManager>();
        FoodCatalogue.Populate(food);
        Runtime.ResumeAwake();
        food.Init();
        food.RefreshTemplates();
        CombatRig.Manager<GuideManager>();
        family.Settle();
        DamageTaker spouse = family.Spouse.DamageTaker!;
        // A step with the spouse's health untouched gives the baseline: no mark for feeding the
        // pack.
        family.Host.Step();
        Assert.Equal(GuideElementId.None, system.ActiveMask & GuideElementId.FeedFlock);

        // A quarter of the maximum lies below the pack's threshold, and the 0.9 used further down
        // lies above it, so the marks go on and then off.
        spouse.SetupCurHealth(spouse.MaxHealth * 0.25f);
        family.Host.Step();

        Assert.True((system.ActiveMask & (GuideElementId.FeedFlock | GuideElementId.Food)) == (GuideElementId.FeedFlock | GuideElementId.Food));
        Assert.Equal(HealingFood, system.ActiveIdToStrIds[GuideElementId.Food].Order(StringComparer.Ordinal));

        // The feed-the-pack button names no food, so it stands for every button of its kind.
        Assert.Empty(system.ActiveIdToStrIds[GuideElementId.FeedFlock]);

        spouse.SetupCurHealth(spouse.MaxHealth * 0.9f);
        family.Host.Step();
        Assert.Equal(GuideElementId.None, system.ActiveMask & (GuideElementId.FeedFlock | GuideElementId.Food));
    }

    [Fact]
    public void ATutorialFingerSeenForItsLimitInARunGoesOffAndStaysOffWhateverItsRuleSays()
    {
        // 0.05 minutes is 3 seconds. The finger is still on after one frame and 2.9 seconds, and
        // gone after 0.2 seconds more.
        using var rig = new GuideRig(guide => guide.tutorialSessionLimit = 0.05f);
        FingerGuide finger = rig.AddFinger(GuideElementId.JoystickFinger);
        rig.Host.Step();
        Assert.True(finger.IsActive);

        rig.Host.StepSeconds(2.9f);
        Assert.True(finger.IsActive);
        rig.Host.StepSeconds(0.2f);
        Assert.False(finger.IsActive);
        Assert.False(rig.IsOn(GuideElementId.JoystickFinger));

        // Touching the stick and letting go runs the rule again: expired, it stays off.
        Input.isJoystickActive = true;
        rig.Host.Step();
        Input.isJoystickActive = false;
        rig.Host.Step();
        Assert.False(rig.IsOn(GuideElementId.JoystickFinger));
        // The counter stops close to the limit although more frames have run, because time is not
        // added while the finger is off.
        Assert.InRange(rig.Manager.IdToSessionActiveTime[GuideElementId.JoystickFinger], 3f, 3.05f);
    }

    [Fact]
    public void TenSecondsOfWalkingOnTheKeysEndTheJoystickFingerForTheRun()
    {
        using var rig = new GuideRig();
        FingerGuide finger = rig.AddFinger(GuideElementId.JoystickFinger);
        rig.Host.Step();
        Assert.True(finger.IsActive);

        // Walking on the keys pushes the stick half way, as the desktop does without the run key.
        Input.keyboardStickLength = 0.5f;
        rig.Host.HoldKey(Howlwood.Engine.Input.Key.W);
        // A little over ten seconds, so that rounding to whole frames cannot leave the walk short
        // of the limit.
        rig.Host.StepSeconds(10.1f);
        rig.Host.ReleaseKey(Howlwood.Engine.Input.Key.W);
        // Time passes with the keys released, and the zero input below confirms it, so the finger
        // being off cannot be put down to movement still going on.
        rig.Host.StepSeconds(1f);
        Assert.Equal(System.Numerics.Vector2.Zero, Input.MoveInputSource);

        Assert.False(finger.IsActive);
        Assert.False(rig.IsOn(GuideElementId.JoystickFinger));
    }

    [Fact]
    public void TheTimeOverAllRunsIsSavedSoAFingerEndsInALaterRunAndNeverComesBack()
    {
        // The three runs share this folder; each GuideSave copies it in when it is built and
        // copies its own files back when disposed.
        string folder = Save.SaveFixture.NewFolder();

        // First run: the run's own limit of 3.6 s ends it.
        using (GuideSave run = new(folder))
        {
            run.Frames(1);
            Assert.True(run.Finger.IsActive);
            run.Seconds(4f);
            Assert.False(run.Finger.IsActive);
            run.Fixture.Save.SaveToLocal();
            // The write has to be finished before the using block ends, because Dispose copies
            // whatever is on disk at that moment.
            run.Fixture.Save.FinishPendingWrites();
        }

        // Second run: 3.6 s already seen, the 6 s over all runs are reached after 2.4 s more.
        using (GuideSave run = new(folder))
        {
            Assert.InRange(run.Manager.idToGlobalActiveTime[GuideElementId.JoystickFinger], 3.6f, 3.7f);
            run.Frames(1);
            Assert.True(run.Finger.IsActive);
            // 3.6 + 2.2 gives 5.8 seconds, still under 6; the next 0.4 takes the total to about
            // 6.2 and ends the finger.
            run.Seconds(2.2f);
            Assert.True(run.Finger.IsActive);
            run.Seconds(0.4f);
            Assert.False(run.Finger.IsActive);
            // Well under the run's own 3.6 seconds, so the limit over all runs is what ended the
            // finger.
            Assert.True(run.Manager.IdToSessionActiveTime[GuideElementId.JoystickFinger] < 3f);
            run.Fixture.Save.SaveToLocal();
            run.Fixture.Save.FinishPendingWrites();
        }

        // Third run: off from the start; the saved time grows no more.
        using (GuideSave run = new(folder))
        {
            float seen = run.Manager.idToGlobalActiveTime[GuideElementId.JoystickFinger];
            run.Seconds(1f);
            Assert.False(run.Finger.IsActive);
            Assert.Equal(seen, run.Manager.idToGlobalActiveTime[GuideElementId.JoystickFinger]);
        }
    }

    [Fact]
    public void SavedFlagsAndCountsOnlyGrowFromRunToRun()
    {
        string folder = Save.SaveFixture.NewFolder();
        using (GuideSave run = new(folder))
        {
            Input.InvokeCheeredUp(null);
            // True stands for an opening by the player and false for one by the guide. This run
            // records the spell window and leaves the companion window unset.
            run.Manager.OnEffectWindowOpenedForSpell(true);
            run.Manager.OnEffectWindowOpenedForCompanion(false);
            // One touch of 7.2 seconds raises the touch count by one; the second run repeats it
            // and reaches two, continuing from the saved value.
            TouchFor(run, 7.2f);
            Assert.Equal(1, run.Manager.touchGuideCurCount);
            run.Fixture.Save.SaveToLocal();
            run.Fixture.Save.FinishPendingWrites();
        }

        using (GuideSave run = new(folder))
        {
            Assert.True(run.Manager.cheerUpWasPressed);
            Assert.True(run.Manager.wasSpellEffectWindowOpenedByPlayer);
            Assert.False(run.Manager.wasCompanionEffectWindowOpenedByPlayer);

            // An opening by the guide's own delay changes nothing; a later one by the player sets it.
            run.Manager.OnEffectWindowOpenedForSpell(false);
            run.Manager.OnEffectWindowOpenedForCompanion(true);
            TouchFor(run, 7.2f);
            Assert.True(run.Manager.wasSpellEffectWindowOpenedByPlayer);
            Assert.Equal(2, run.Manager.touchGuideCurCount);
            run.Fixture.Save.SaveToLocal();
            run.Fixture.Save.FinishPendingWrites();
        }

        // Nothing is changed in this run, so the values can only have come from the save.
        using (GuideSave run = new(folder))
        {
            Assert.True(run.Manager.cheerUpWasPressed);
            Assert.True(run.Manager.wasSpellEffectWindowOpenedByPlayer);
            Assert.True(run.Manager.wasCompanionEffectWindowOpenedByPlayer);
            Assert.Equal(2, run.Manager.touchGuideCurCount);
        }
    }

    [Fact]
    public void TheQuestFingerGoesAfterTwoOpeningsOfThePanelAndAtItsLimitButComesBackAtTheNextQuest()
    {
        using var rig = new QuestRig();
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        QuestCategory category = rig.AddCategory("Only");
        TestQuest quest = rig.AddQuest<TestQuest>("Q", category.GameObject);
        quest.iterative = false;
        // With a single quest in the category, reuse lets the same quest start again, which the
        // counts of "Started Q" below rely on.
        rig.Manager.reuseQuest = true;
        GuideManager guide = new GameObject("GuideManager", rig.Manager.Transform.Parent).AddComponent<GuideManager>();
        guide.blockQuestBeforeMovementTutorial = false;
        // Set before Init and equal to 3 seconds, so the finger runs out during the 3.1 seconds
        // stepped later.
        guide.tutorialSessionLimit = 0.05f;
        var panelObject = new GameObject("QuestPanel");
        FoldingPanel folding = panelObject.AddComponent<FoldingPanel>();
        // The panel's singleton is set up before the guide's Init and before any opening is to be
        // counted.
        panelObject.AddComponent<QuestPanel>().InitializeSingleton();
        var canvas = new GameObject("Canvas");
        FingerGuide finger = new GameObject("QuestFinger", canvas.Transform).AddComponent<FingerGuide>();
        finger.id = GuideElementId.QuestFinger;
        rig.StartSpawner();
        guide.Init();
        // Long enough for the quest to start, and short enough that the finger has not yet used up
        // its 3 seconds.
        rig.Host.StepSeconds(10.2f);
        Assert.Contains("Started Q", rig.Heard);
        Assert.True(finger.IsActive);

        // Seen for the run's limit it goes ...
        rig.Host.StepSeconds(3.1f);
        Assert.False(finger.IsActive);

        // ... and the next quest brings it back, for the rest of the run, until two openings of the panel.
        quest.CompleteQuest();
        // Waits for the second start by count, since the same message was already heard for the
        // first; 60 seconds bounds the wait.
        Assert.True(rig.Host.StepUntil(() => rig.Heard.Count(h => h == "Started Q") == 2, 60f));
        rig.Host.Step();
        Assert.True(finger.IsActive);
        folding.SetState(FoldingPanel.State.Opened);
        rig.Host.Step();
        Assert.False(finger.IsActive);
        folding.SetState(FoldingPanel.State.Closed);
        rig.Host.Step();
        Assert.False(finger.IsActive);
        // Opening and closing the panel together count once, so one more opening is needed to
        // reach two.
        Assert.Equal(1, guide.questPanelOpenWithFingerCurCount);

        // The second opening. The finger is already hidden here, so its effect shows at the next
        // quest, which no longer brings the finger back.
        folding.SetState(FoldingPanel.State.Opened);
        folding.SetState(FoldingPanel.State.Closed);
        quest.CompleteQuest();
        Assert.True(rig.Host.StepUntil(() => rig.Heard.Count(h => h == "Started Q") == 3, 60f));
        rig.Host.Step();
        Assert.False(finger.IsActive);
    }

    [Fact]
    public void LookingAtAHungryAllyInGiftRangeForTwoSecondsInAllQueuesTheCompanionHintOnce()
    {
        using var rig = new GuideRig();
        (AllyManager allies, NPC fox, Camera camera) = HungryFox(rig, new Vector3(0f, 0f, 6f));
        rig.Host.Step();

        // The hint needs 2 seconds of looking. After 1.2 there are 0.8 left; looking away for 0.6
        // raises that to 1.4, and another 1.2 leaves 0.2, so nothing is queued. The last 0.3 uses
        // it up. Without the climb the hint would come too early, and with a full reset too late.
        rig.Host.StepSeconds(1.2f);

        // Looking away lets the timer climb back.
        camera.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        rig.Host.StepSeconds(0.6f);
        camera.Transform.Rotation = Quaternion.Identity;
        rig.Host.StepSeconds(1.2f);
        Assert.Empty(rig.Manager.ScheduledHints);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { HintCatalogue.Companion }, rig.Manager.ScheduledHints);

        // Watching on does not queue it again while it waits for the game window.
        rig.Host.StepSeconds(1f);
        Assert.Equal(new[] { HintCatalogue.Companion }, rig.Manager.ScheduledHints);
        Assert.NotNull(allies);
        Assert.NotNull(fox);
    }

    /// <summary>
    /// The first two rows sit on either side of the range limit: 9.9 is inside, while exactly 10 is
    /// already outside. The third is well within range, but one earlier join rules the hint out.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0, false)]
    [InlineData(10f, 0, true)]
    [InlineData(6f, 1, false)]
    public void TheCompanionHintNeedsAHungryAllyStrictlyInGiftRangeAndNoAllyEverJoined(float distance, int joins, bool isOutOfRange)
    {
        using var rig = new GuideRig();
        (AllyManager allies, _, _) = HungryFox(rig, new Vector3(0f, 0f, distance));
        if (joins > 0)
        {
            allies.allyIdToJoinCount["Fox"] = joins;
        }

        // A second more than the looking time needs, so a missing hint is due to range or joins
        // and not to a short wait.
        rig.Host.StepSeconds(3f);

        Assert.Equal(joins == 0 && !isOutOfRange, rig.Manager.ScheduledHints.Count == 1);
    }

    /// <summary>
    /// The extra frame after the release lets the manager see a step with the touch off.
    /// </summary>
    private static void TouchFor(GuideSave run, float seconds)
    {
        Input.isTouchActive = true;
        run.Seconds(seconds);
        Input.isTouchActive = false;
        run.Frames(1);
    }

    // A hungry fox's squad ahead of the wolf, and the main camera at the wolf looking along +Z.
    private static (AllyManager Allies, NPC Fox, Camera Camera) HungryFox(GuideRig rig, Vector3 position)
    {
        // The managers are created before the fox and its squad, and the squad enters
        // HungryAllySquads after the fox has joined it.
        AllyManager allies = CombatRig.Manager<AllyManager>();
        CombatRig.Singleton<EnemySpawner>();
        AllySpawner spawner = CombatRig.Singleton<AllySpawner>();
        var squad = new Squad();
        NPC fox = CombatRig.Creature("Fox", squad, position, isEnemy: false);
        spawner.HungryAllySquads.Add(squad);
        // The main camera tag is set in the initializer, before the Camera component is added, so
        // the component is tagged from its first moment.
        Camera camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -2f);
        return (allies, fox, camera);
    }

    /// <summary>A run of the game with the guide, saved to and loaded from a folder shared by runs.</summary>
    private sealed class GuideSave : IDisposable
    {
        private readonly string folder;
        private readonly string runFolder;

        public GuideSave(string folder)
        {
            this.folder = folder;
            // The run works on its own copy, so the shared folder stays unchanged until Dispose
            // hands the results back.
            runFolder = Save.SaveFixture.NewFolder();
            foreach (string file in Directory.GetFiles(folder))
            {
                File.Copy(file, Path.Combine(runFolder, Path.GetFileName(file)));
            }

            // The manager is created inside the fixture's setup callback, beside the save object
            // under the same parent, and gets its limits there, before Init. They equal 3.6
            // seconds for one run and 6 seconds over all runs.
            Fixture = new Save.SaveFixture(runFolder, save =>
            {
                new GameObject("GuideSystem").AddComponent<GuideSystem>();
                Manager = new GameObject("GuideManager", save.Transform.Parent).AddComponent<GuideManager>();
                Manager.tutorialSessionLimit = 0.06f;
                Manager.tutorialGlobalLimit = 0.1f;
            });
            Manager.Init();
            Finger = new GameObject("JoystickFinger").AddComponent<FingerGuide>();
            Finger.id = GuideElementId.JoystickFinger;
        }

        public Save.SaveFixture Fixture { get; }

        /// <summary>
        /// Assigned in the callback passed to the fixture, which has to run during construction
        /// because Init is called right afterwards.
        /// </summary>
        public GuideManager Manager { get; private set; } = null!;

        public FingerGuide Finger { get; }

        public void Frames(int count) => Fixture.Frames(count);

        /// <summary>
        /// Rounds to the nearest frame, because a plain cast would lose a whole frame when the
        /// division lands just below an integer, as with 239.9999.
        /// </summary>
        public void Seconds(float seconds) => Fixture.Frames((int)MathF.Round(seconds / HeadlessHost.FrameLength));

        public void Dispose()
        {
            // Copies back before the fixture is disposed, overwriting files of earlier runs, so
            // the next GuideSave on this folder starts from this run's state.
            foreach (string file in Directory.GetFiles(runFolder))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), true);
            }

            Fixture.Dispose();
        }
    }
}
