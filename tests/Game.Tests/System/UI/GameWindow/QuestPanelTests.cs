/*
 * Runs a built quest panel with a test quest behind it and checks its counter, goal pictures,
 * blinking and folding. The constructor prepares the quest, builds and initialises the panel, and
 * then starts the spawner, so a test begins with the quest in progress and the panel folded. Tests
 * act on the quest, the panel or the keyboard, step the host by simulated seconds, and read the
 * outcome from the panel and its folding part. xUnit creates a new instance for each test case, so
 * no rig or panel is shared between them.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Gameplay.Quests;

namespace Howlwood.Game.Tests.Frame;

public sealed class QuestPanelTests : IDisposable
{
    private readonly QuestRig rig = new(withSave: true);
    private readonly TestQuest quest;
    private readonly QuestPanel panel;

    public QuestPanelTests()
    {
        QuestCategory category = rig.AddCategory("C");
        quest = rig.AddQuest<TestQuest>("Q", category.GameObject);
        // With 5 for both arguments and no spread the target is exactly 5, which the counter texts
        // and the completion at progress 5 depend on.
        quest.targetValue = new IntPBI(5, 5);
        quest.targetValueSpread = 0f;
        rig.Manager.reuseQuest = true;
        // The delay must stay below the 0.3 seconds stepped at the end of the constructor, or the
        // tests would begin without a running quest.
        rig.Manager.firstQuestDelay = 0.1f;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        panel = QuestPanelBuilder.Build(canvas.Transform);
        // Initialising before the spawner starts means the panel is ready when the quest begins.
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        rig.StartSpawner();
        rig.Host.StepSeconds(0.3f);
    }

    public void Dispose() => rig.Dispose();

    private FoldingPanel Folding => panel.FoldingPanel!;

    [Fact]
    public void TheCounterShowsWholeUnitsAndChangesOnlyWithTheWholeNumber()
    {
        Assert.True(quest.IsInProgress);
        Text counter = panel.GameObject.GetComponentInChildren<QuestInfoProgress>(true)!.GameObject.GetComponent<Text>()!;

        // Progress is cut to whole units, not rounded: 2.7 reads as 2.
        quest.CurProgress = 2.7f;
        Assert.Equal("2/5", counter.Content);
        // The marker text shows whether the counter is written again: 2.9 is still 2, so the
        // marker survives, while 3 replaces it.
        counter.Content = "untouched";
        quest.CurProgress = 2.9f;
        Assert.Equal("untouched", counter.Content);
        quest.CurProgress = 3f;
        Assert.Equal("3/5", counter.Content);
    }

    [Fact]
    public void AGoalPanelShowsOnlyForItsQuestAndItsItemsFollowOnlyThatQuest()
    {
        var canvas = new GameObject("GoalCanvas");
        canvas.AddComponent<RectTransform>();
        var mine = new GameObject("Mine", canvas.Transform);
        mine.AddComponent<QuestGoalPanel>().questName = "Q";
        var other = new GameObject("Other", canvas.Transform);
        other.AddComponent<QuestGoalPanel>().questName = "SomethingElse";
        var counterObject = new GameObject("Counter", other.Transform);
        Text otherCounter = counterObject.AddComponent<Text>();
        counterObject.AddComponent<QuestInfoProgress>();
        // The quest is already running here, so the goal panels must take their state from the
        // current quest during initialisation and cannot wait for a start.
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        Assert.True(mine.ActiveSelf);
        Assert.False(other.ActiveSelf);
        // The counter sits under the panel of another quest, so progress on this one must leave it
        // empty.
        quest.CurProgress = 3f;
        Assert.True(string.IsNullOrEmpty(otherCounter.Content));

        // Progress 5 reaches the target and completes the quest, after which its goal panel has to
        // hide.
        quest.CurProgress = 5f;
        rig.Host.StepSeconds(0.2f);
        Assert.False(mine.ActiveSelf);
    }

    [Fact]
    public void EveryGoalPictureOfThePanelNamesAQuestOfTheGame()
    {
        var manager = new GameObject("QuestCatalogue").AddComponent<QuestManager>();
        QuestCatalogue.Populate(manager);
        // A goal panel is matched to its quest by name, so a picture naming a quest outside the
        // catalogue would have nothing to appear for.
        var names = new HashSet<string>(manager.GetComponentsInChildren<Quest>(true).Select(q => q.Name));

        QuestGoalPanel[] goals = panel.GameObject.GetComponentsInChildren<QuestGoalPanel>(true).ToArray();

        Assert.NotEmpty(goals);
        Assert.All(goals, goal => Assert.Contains(goal.questName, names));
    }

    [Fact]
    public void TheFoldedPanelBlinksAfterAStartUntilTheFoldControlsAreUsed()
    {
        rig.Host.StepSeconds(0.5f);
        Assert.True(panel.IsBlinking);

        panel.SwitchPanelState();
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(FoldingPanel.State.Opened, Folding.CurState);
        Assert.False(panel.IsBlinking);
    }

    [Fact]
    public void FoldedAgainWhileStillOpeningThePanelSlidesAllTheWayBack()
    {
        RectTransform box = panel.GameObject.GetComponent<RectTransform>()!;
        float closedX = box.AnchoredPosition.X;
        panel.SwitchPanelState();
        // A tenth of a second leaves the slide under way, so the fold that follows starts from a
        // position in between.
        rig.Host.StepSeconds(0.1f);
        Assert.NotEqual(closedX, box.AnchoredPosition.X);

        Folding.SetState(FoldingPanel.State.Closed);
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(closedX, box.AnchoredPosition.X, 3);
        Assert.Equal(FoldingPanel.State.Closed, Folding.CurState);
    }

    [Fact]
    public void ForwardInputFoldsTheOpenPanelAfterItsTimeAndLettingGoRestartsTheCount()
    {
        panel.SwitchPanelState();
        rig.Host.StepSeconds(0.5f);

        // Forward is held for 0.6 seconds, too short to fold the panel; the later hold of 1.6
        // seconds is long enough.
        rig.Host.HoldKey(Key.W);
        rig.Host.StepSeconds(0.6f);
        rig.Host.ReleaseKey(Key.W);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(FoldingPanel.State.Opened, Folding.TargetState);

        // Sideways input alone never folds it.
        rig.Host.HoldKey(Key.D);
        rig.Host.StepSeconds(2f);
        rig.Host.ReleaseKey(Key.D);
        Assert.Equal(FoldingPanel.State.Opened, Folding.TargetState);

        rig.Host.HoldKey(Key.W);
        rig.Host.StepSeconds(1.6f);
        // The target state is read because it changes when folding is decided, while the slide
        // itself may still be running.
        Assert.Equal(FoldingPanel.State.Closed, Folding.TargetState);
    }

    [Fact]
    public void ACompletionOpensThePanelAndTheEndOfItsDisplayFoldsIt()
    {
        quest.CompleteQuest();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(FoldingPanel.State.Opened, Folding.CurState);

        // The display of the completed quest has to end within these 3 seconds for the panel to be
        // folding again.
        rig.Host.StepSeconds(3f);
        Assert.Equal(FoldingPanel.State.Closed, Folding.TargetState);
    }
}
