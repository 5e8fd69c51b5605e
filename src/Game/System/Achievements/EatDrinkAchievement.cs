/*
 * Adds one per PlayerEater.ateEvent and, when countDrinking is set, one per saturation that passes
 * DrinkWaterAchievement.IsPlayerSaturated.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Meals eaten, and with <see cref="countDrinking"/> drinks to saturation too.</summary>
public class EatDrinkAchievement : Achievement
{
    public bool countDrinking;

    protected override void OnInitializeAchievement()
    {
        PlayerEater.ateEvent += OnAte;
        if (countDrinking)
        {
            PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged;
        }
    }

    protected override void OnDestroyAchievement()
    {
        PlayerEater.ateEvent -= OnAte;
        // Removed without checking countDrinking, since removing a handler that was never added
        // does nothing; the flag may therefore change between the two calls.
        PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged;
    }

    private void OnAte(IFood food, float satietyChange, float thirstChange, bool wasCured) => CurProgress += 1f;

    private void OnSaturatedStateChanged(object? sender, PlayerDrinker.SaturatedStateChangedArgs args)
    {
        if (DrinkWaterAchievement.IsPlayerSaturated(sender, args))
        {
            CurProgress += 1f;
        }
    }
}
