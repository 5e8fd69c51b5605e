/*
 * Adds one to progress per static Quest.Completed event, from initialization until destroy, with
 * no recount of earlier quests.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Quests completed.</summary>
public class CompleteQuestAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Quest.Completed += OnCompleted;

    protected override void OnDestroyAchievement() => Quest.Completed -= OnCompleted;

    private void OnCompleted(Quest quest) => CurProgress += 1f;
}
