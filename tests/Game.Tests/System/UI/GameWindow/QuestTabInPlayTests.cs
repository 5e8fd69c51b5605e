/*
 * Boots the whole game headlessly, enters the main scene and clicks the quest tab to check that it
 * unfolds and folds the panel. The test first makes sure a quest is active, then waits half a
 * second after each action so that the slide has finished before the current state is read.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real game window's quest tab under the player's taps.</summary>
public sealed class QuestTabInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public QuestTabInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("QuestIcon")]
    [InlineData("ShowButton")]
    public void ATapAnywhereOnTheTabUnfoldsThePanelAndAnotherFoldsIt(string part)
    {
        QuestSpawner quests = QuestSpawner.Instance!;
        if (!quests.HasActiveQuest)
        {
            // The spawner may not have begun a quest yet, so one is started that the player's
            // level already allows.
            Quest first = QuestManager.Instance!.GetComponentsInChildren<Quest>().First(q => q.MinLevel() <= PlayerManager.Instance!.level);
            quests.StartNewQuest(first);
        }

        host.StepSeconds(0.5f);
        QuestPanel panel = QuestPanel.Instance!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Transform tab = panel.Transform.Find("Tab")!;
        FoldingPanel folding = panel.FoldingPanel!;
        Assert.Equal(FoldingPanel.State.Closed, folding.CurState);

        host.Click(tab.Find(part)!.GameObject.GetComponent<RectTransform>()!);
        host.StepSeconds(0.5f);
        Assert.Equal(FoldingPanel.State.Opened, folding.CurState);

        // The second tap lands on the icon in both cases, so the ShowButton case also covers
        // opening with one part and closing with another.
        host.Click(tab.Find("QuestIcon")!.GameObject.GetComponent<RectTransform>()!);
        host.StepSeconds(0.5f);
        Assert.Equal(FoldingPanel.State.Closed, folding.CurState);
    }
}
