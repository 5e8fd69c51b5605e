/*
 * Offers drinking in its slot and passes a press on to the input hub. Showing and dimming run
 * apart: spawn, drink-ability and combat events call UpdateActiveState, while Update sets the
 * dimming from CanPress each frame. Instance holds the button initialised last, until that one is
 * destroyed or the static state is reset.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Shown out of combat where the wolf can drink, or, dimmed, where drinkable water is near while it
/// is thirsty (swimming, say).
/// </summary>
public class DrinkButton : XORButton
{
    static DrinkButton()
    {
        StaticStateReset.Register(() => Instance = null);
    }

    public static DrinkButton? Instance { get; private set; }

    public override bool NeedToBeEnabled()
    {
        Player? player = CurrentPlayer;
        if (player == null || IsPlayerInCombat || player.Drinker is not { } drinker)
        {
            return false;
        }

        // A thirsty wolf with HasDrinkWater true and CanDrink false still gets the button, which
        // CanPress keeps dimmed. Once it is no longer thirsty, only CanDrink can show it.
        return drinker.CanDrink || (player.WaterFinder is { HasDrinkWater: true } && drinker.IsThirsty);
    }

    public override void OnInitializeUI()
    {
        Instance = this;
        // Called once by hand, since the player may have spawned before the subscription below.
        OnPlayerAppeared();
        Subscribe(() => PlayerSpawner.PlayerSpawned += OnPlayerAppeared, () => PlayerSpawner.PlayerSpawned -= OnPlayerAppeared);
        Subscribe(() => PlayerDrinker.updateDrinkAbilityEvent += UpdateActiveState, () => PlayerDrinker.updateDrinkAbilityEvent -= UpdateActiveState);
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
    }

    public void Drink()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnDrink();
        }
    }

    /// <summary>
    /// IsDrinking dims the button during a drink, so Drink sends no second request meanwhile.
    /// </summary>
    private static bool CanPress => CurrentPlayer?.Drinker is { CanDrink: true, IsDrinking: false };

    protected override void Update() => SetInteractable(CanPress);

    protected override void OnDestroy()
    {
        // A newer button may already have taken Instance; destroying an older one must not clear
        // it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnPlayerAppeared()
    {
        UpdateActiveState();
        if (CurrentPlayer != null)
        {
            SetInteractable(CanPress);
        }
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();
}
