using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Shown while a chest lies within reach, unless a fight with a target is on.</summary>
public class OpenChestButton : XORButton
{
    static OpenChestButton()
    {
        StaticStateReset.Register(() => Instance = null);
    }

    public static OpenChestButton? Instance { get; private set; }

    // The chest controller tells no change of the chests near, so the slot watches the answer.
    public override bool IsWatched => true;

    public override bool NeedToBeEnabled()
        => CurrentPlayer?.ChestController is { HasChestToOpen: true } && !(IsPlayerInCombat && HasAttackTarget);

    public override void OnInitializeUI()
    {
        Instance = this;
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
        Subscribe(() => PlayerDamageDealer.AttackTargetChanged += OnTargetChanged, () => PlayerDamageDealer.AttackTargetChanged -= OnTargetChanged);
    }

    /// <summary>Opens the chest window; without one (a bare interface) the chest opens at once.</summary>
    public void OpenChest()
    {
        if (!IsInteractable)
        {
            return;
        }

        if (ChestWindow.Instance is { } window)
        {
            window.Open();
            return;
        }

        CurrentPlayer?.ChestController?.OpenNearestChest();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();

    private void OnTargetChanged(object? sender, PlayerDamageDealer.TargetChangedArgs args) => UpdateActiveState();
}
