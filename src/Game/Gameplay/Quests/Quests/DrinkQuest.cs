/*
 * Mirrors the player's saturation as all-or-nothing progress, refreshed at the start and on each
 * saturation change while the quest runs.
 */
namespace Howlwood.Game;

/// <summary>Drink until saturated; a respawn during it skips it as the player's skip would.</summary>
public class DrinkQuest : Quest
{
    public override int MaxTargetValueAvailable()
        => PlayerSpawner.IsPlayerSpawned && !(PlayerSpawner.Player!.Drinker?.IsSaturated ?? false) ? 1 : 0;

    protected override void OnStart()
    {
        PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged;
        PlayerSpawner.PlayerRespawning += OnPlayerRespawning;
        // Needed because a player who is already saturated might cause no change event.
        Refresh();
    }

    protected override void OnEnd()
    {
        PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged;
        PlayerSpawner.PlayerRespawning -= OnPlayerRespawning;
    }

    private void OnSaturatedStateChanged(object? sender, PlayerDrinker.SaturatedStateChangedArgs args) => Refresh();

    private void Refresh()
    {
        bool isSaturated = PlayerSpawner.Player?.Drinker?.IsSaturated ?? false;
        // Assigned rather than added, so losing saturation takes progress back to 0.
        CurProgress = isSaturated ? MaxProgress : 0f;
    }

    /// <summary>
    /// Calls SkipQuest directly, so a running skip cooldown does not stop it.
    /// </summary>
    private void OnPlayerRespawning() => QuestSpawner.Instance?.SkipQuest(true);
}
