/*
 * Adds one to progress per PlayerGiftGiver.GaveGift event while subscribed, without reading which
 * gift it was or who received it.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Gifts that reached an ally.</summary>
public class GiftResidentAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerGiftGiver.GaveGift += OnGaveGift;

    protected override void OnDestroyAchievement() => PlayerGiftGiver.GaveGift -= OnGaveGift;

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args) => CurProgress += 1f;
}
