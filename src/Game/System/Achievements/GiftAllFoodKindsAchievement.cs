using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Food kinds given as gifts, each counted once for good.</summary>
public class GiftAllFoodKindsAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        CurProgress = Manager<AchievementManager>.InstanceOrNull?.giftedFoodTypes.Count ?? 0;
        PlayerGiftGiver.GaveGift += OnGaveGift;
    }

    protected override void OnDestroyAchievement() => PlayerGiftGiver.GaveGift -= OnGaveGift;

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args)
    {
        if (Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.giftedFoodTypes.Add(args.gift.Id);
            CurProgress = manager.giftedFoodTypes.Count;
        }
    }
}
