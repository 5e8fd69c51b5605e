using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Shown out of combat while a heap lies within the wolf's reach.</summary>
public class DigButton : XORButton
{
    static DigButton()
    {
        StaticStateReset.Register(() => Instance = null);
    }

    public static DigButton? Instance { get; private set; }

    // The digger tells no change of its reach, so the slot watches the answer.
    public override bool IsWatched => true;

    public override bool NeedToBeEnabled() => CurrentPlayer?.Digger is { CanDig: true } && !IsPlayerInCombat;

    public override void OnInitializeUI()
    {
        Instance = this;
        UpdateActiveState();
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
    }

    public void Dig()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnDig();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();
}
