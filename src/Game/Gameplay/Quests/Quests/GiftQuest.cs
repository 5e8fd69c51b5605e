namespace Howlwood.Game;

/// <summary>Give a gift to any hungry ally.</summary>
public class GiftQuest : Quest
{
    /// <summary>While this quest is barred after its completion, this one cannot start.</summary>
    public Quest? questToCheckExtraTimer;

    /// <summary>The minimum level once any ally has ever joined the wolf.</summary>
    public int minLevelAfterCompanion = 7;

    public override int MaxTargetValueAvailable() => AllySpawner.Instance?.HungryAllySpawnDatas.Count ?? 0;

    public override int MinLevel()
    {
        if (Manager<AllyManager>.InstanceOrNull is { } allies)
        {
            foreach (int count in allies.allyIdToJoinCount.Values)
            {
                if (count >= 1)
                {
                    return minLevelAfterCompanion;
                }
            }
        }

        return base.MinLevel();
    }

    public override bool CanBeStarted() => base.CanBeStarted() && IsGiftingAllowed(questToCheckExtraTimer);

    /// <summary>No companion follows the wolf and the linked quest is not barred after its completion.</summary>
    public static bool IsGiftingAllowed(Quest? linkedQuest)
    {
        if ((AllySpawner.Instance?.CompanionSquadTimers.Count ?? 0) > 0)
        {
            return false;
        }

        return linkedQuest == null || Manager<QuestManager>.InstanceOrNull is not { } manager || !manager.QuestToExtraTimer.ContainsKey(linkedQuest);
    }

    protected override void OnStart() => PlayerGiftGiver.GaveGift += OnGaveGift;

    protected override void OnEnd() => PlayerGiftGiver.GaveGift -= OnGaveGift;

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args) => CurProgress = MaxProgress;
}
