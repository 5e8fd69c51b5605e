/*
 * Adds one each time the current player's drinker reports becoming saturated. The test is a static
 * method because EatDrinkAchievement applies the same rule; an event for saturation ending,
 * another drinker or a missing player all fail it.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Drinks to saturation by the wolf.</summary>
public class DrinkWaterAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged;

    protected override void OnDestroyAchievement() => PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged;

    /// <summary>Only the wolf's own drinker saturating counts.</summary>
    public static bool IsPlayerSaturated(object? sender, PlayerDrinker.SaturatedStateChangedArgs args)
        => args.isSaturated && sender is PlayerDrinker drinker && ReferenceEquals(drinker, PlayerSpawner.Player?.Drinker);

    private void OnSaturatedStateChanged(object? sender, PlayerDrinker.SaturatedStateChangedArgs args)
    {
        if (IsPlayerSaturated(sender, args))
        {
            CurProgress += 1f;
        }
    }
}
