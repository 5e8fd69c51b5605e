using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Food kinds given as gifts, each counted once for good.</summary>
public class GiftAllFoodKindsAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        CurProgress = GiftedKindsAllyAskFor();
        PlayerGiftGiver.GaveGift += OnGaveGift;
    }

    protected override void OnDestroyAchievement() => PlayerGiftGiver.GaveGift -= OnGaveGift;

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args)
    {
        if (Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.giftedFoodTypes.Add(args.gift.Id);
            CurProgress = GiftedKindsAllyAskFor();
        }
    }

    // Only kinds an ally can ask for count, so a kind saved by an older game does not count twice.
    private static int GiftedKindsAllyAskFor()
    {
        HashSet<ItemTypeId>? gifted = Manager<AchievementManager>.InstanceOrNull?.giftedFoodTypes;
        List<ItemTypeId>? demands = Manager<AllyManager>.InstanceOrNull?.Demands;
        if (gifted == null)
        {
            return 0;
        }

        if (demands == null || demands.Count == 0)
        {
            return gifted.Count;
        }

        int count = 0;
        foreach (ItemTypeId kind in demands)
        {
            if (gifted.Contains(kind))
            {
                count++;
            }
        }

        return count;
    }
}
