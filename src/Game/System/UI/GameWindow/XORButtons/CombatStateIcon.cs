namespace Howlwood.Game;

/// <summary>An icon in a slot that stands while the wolf is in combat; it takes no press.</summary>
public class CombatStateIcon : XORButton
{
    public override bool NeedToBeEnabled() => CurrentPlayer != null && IsPlayerInCombat;

    public override void OnInitializeUI()
    {
        WhenPlayerExists(_ => Subscribe(
            () => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged,
            () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged));
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();
}
