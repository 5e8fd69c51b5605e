/*
 * Turns two flags on AchievementManager into a progress of 0 or 1. Each handler sets its own flag
 * and then calls Refresh, so the two deeds may come in either order.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Complete once the wolf has both fed a resident and saved one from a skirmish.</summary>
public class HelpResidentAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        // The flags live on the manager, so deeds recorded before this object was initialized
        // count at once.
        Refresh();
        PlayerGiftGiver.GaveGift += OnGaveGift;
        Squad.SkirmishResolved += OnSkirmishResolved;
    }

    protected override void OnDestroyAchievement()
    {
        PlayerGiftGiver.GaveGift -= OnGaveGift;
        Squad.SkirmishResolved -= OnSkirmishResolved;
    }

    private void Refresh()
    {
        AchievementManager? manager = Manager<AchievementManager>.InstanceOrNull;
        // Both flags are needed: one alone, or a missing manager, gives 0.
        CurProgress = manager is { hasGivenGiftToResident: true, hasSavedResidentFromSkirmish: true } ? 1f : 0f;
    }

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args)
    {
        if (Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.hasGivenGiftToResident = true;
        }

        Refresh();
    }

    private void OnSkirmishResolved(object? sender, EventArgs args)
    {
        if (Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.hasSavedResidentFromSkirmish = true;
        }

        Refresh();
    }
}
