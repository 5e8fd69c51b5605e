/*
 * Checks what the quest manager carries across a save and reload, and how a guide manager
 * completes a partly filled time table. The round trip runs two rigs in turn over one temporary
 * folder: the first saves and is disposed, the second loads while it is built. Build has to give
 * both rigs the same categories and quests, because loaded entries are looked up by quest name and
 * category position.
 */
using Howlwood.Engine.Core;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay.Quests;

public sealed class QuestManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AttemptsBarsAndUseCountsSurviveASaveAndLoadAsConfigured(bool saveQuestTimers)
    {
        // A fresh GUID per case keeps one theory case from loading the save of the other.
        string folder = Path.Combine(Path.GetTempPath(), "howlwood-quests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (QuestRig first = Build(folder, saveQuestTimers))
        {
            QuestManager manager = first.Manager;
            Quest a = manager.NameToQuest["A"];
            Quest b = manager.NameToQuest["B"];
            manager.AttemptedStartQuests.AddRange([a, a, b]);
            manager.QuestToExtraTimer[a] = new Timer(100f, 40f);
            manager.QuestToExcludeTimer[b] = new Timer(50f, 0f);
            manager.QuestToTimeoutResetTimer[b] = new Timer(900f, 300f);
            manager.CategoryToUseCount[manager.Categories[0]] = 2;
            manager.CategoryToUseCount[manager.Categories[1]] = 3;
            first.Save!.SaveToLocal();
            // The writes must be finished before the block ends, since the second rig reads the
            // same folder.
            first.Save.FinishPendingWrites();
        }

        using QuestRig second = Build(folder, saveQuestTimers);
        QuestManager loaded = second.Manager;
        Quest la = loaded.NameToQuest["A"];
        Quest lb = loaded.NameToQuest["B"];

        // Order and duplicates both count: A, A, B must come back as three entries pointing at the
        // second rig's own quest objects.
        Assert.Equal(new[] { la, la, lb }, loaded.AttemptedStartQuests);
        // The timeout bar is expected in both cases; only the extra and exclude timers depend on
        // saveQuestTimers.
        Assert.Equal(300f, loaded.QuestToTimeoutResetTimer[lb].TimeLeft);
        Assert.Equal(900f, loaded.QuestToTimeoutResetTimer[lb].Interval);
        Assert.Equal(saveQuestTimers, loaded.QuestToExtraTimer.ContainsKey(la));
        Assert.Equal(saveQuestTimers, loaded.QuestToExcludeTimer.ContainsKey(lb));
        if (saveQuestTimers)
        {
            Assert.Equal(40f, loaded.QuestToExtraTimer[la].TimeLeft);
            // Saved with 0 of 50 seconds left, so the entry returns although its timer has already
            // run out.
            Assert.True(loaded.QuestToExcludeTimer[lb].Expired);
        }

        // The second category does not keep its count between runs.
        Assert.Equal(2, loaded.CategoryToUseCount[loaded.Categories[0]]);
        Assert.Equal(0, loaded.CategoryToUseCount[loaded.Categories[1]]);
    }

    [Fact]
    public void ARestoredGuideTimeTableGetsTheMarksItLacks()
    {
        using var rig = new QuestRig(withSave: true);
        GuideManager guide = new GameObject("GuideManager", rig.Manager.Transform.Parent).AddComponent<GuideManager>();
        // Only Eat has a time, so Init has to add JoystickFinger at 0 and leave the 12 alone.
        guide.idToGlobalActiveTime = new Dictionary<GuideElementId, float> { [GuideElementId.Eat] = 12f };
        rig.Wake();
        guide.Init();

        Assert.Equal(12f, guide.idToGlobalActiveTime[GuideElementId.Eat]);
        Assert.Equal(0f, guide.idToGlobalActiveTime[GuideElementId.JoystickFinger]);
    }

    private static QuestRig Build(string folder, bool saveQuestTimers)
    {
        var rig = new QuestRig(folder, withSave: true);
        // Settings, categories and quests must be in place before Wake, which runs Manager.Init
        // and then Save.Init.
        rig.Manager.saveQuestTimers = saveQuestTimers;
        QuestCategory kept = rig.AddCategory("Kept");
        QuestCategory forgotten = rig.AddCategory("Forgotten");
        forgotten.saveCountToBlock = false;
        rig.AddQuest<TestQuest>("A", kept.GameObject);
        rig.AddQuest<TestQuest>("B", forgotten.GameObject);
        rig.Wake();
        return rig;
    }
}
