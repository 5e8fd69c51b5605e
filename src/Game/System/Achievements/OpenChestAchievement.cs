/*
 * Listens to ChestLooted and adds one while curChestLootCount is below 2: a count of 1 adds one, a
 * count of 2 or more adds nothing.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Chests opened; a chest's repeated loot does not count again.</summary>
public class OpenChestAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerChestController.ChestLooted += OnChestLooted;

    protected override void OnDestroyAchievement() => PlayerChestController.ChestLooted -= OnChestLooted;

    private void OnChestLooted(object? sender, PlayerChestController.ChestLootedArgs args)
    {
        if (args.curChestLootCount < 2)
        {
            CurProgress += 1f;
        }
    }
}
