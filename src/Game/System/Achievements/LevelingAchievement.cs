/*
 * Copies PlayerManager.Level into progress at initialization and on every level-up. Reading the
 * level itself keeps progress right when one event covers several levels; no manager gives 0.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wolf's level.</summary>
public class LevelingAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        Refresh();
        PlayerManager.LevelUpOccurred += OnLevelUp;
    }

    protected override void OnDestroyAchievement() => PlayerManager.LevelUpOccurred -= OnLevelUp;

    private void Refresh() => CurProgress = Manager<PlayerManager>.InstanceOrNull?.Level ?? 0;

    private void OnLevelUp(object? sender, PlayerManager.LevelUpEventArgs args) => Refresh();
}
