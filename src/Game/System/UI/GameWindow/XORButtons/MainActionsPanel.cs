/*
 * Switches the panel's canvas group off when a stun starts and on again when it ends.
 * OnInitializeUI binds to the stun controller of the present player, or waits for PlayerSpawned
 * and binds then; from there the two stun events drive SetTouchable.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The panel of the main action buttons: a stunned wolf cannot touch any of them.</summary>
public class MainActionsPanel : Behaviour, IInitializableUI
{
    public CanvasGroup? canvasGroup;

    public void OnInitializeUI()
    {
        Player? player = PlayerSpawner.Player;
        if (player != null)
        {
            Listen(player);
            return;
        }

        Subscribe(() => PlayerSpawner.PlayerSpawned += OnPlayerSpawned, () => PlayerSpawner.PlayerSpawned -= OnPlayerSpawned);
    }

    private void OnPlayerSpawned()
    {
        if (PlayerSpawner.Player is { } player)
        {
            Listen(player);
        }
    }

    private void Listen(Player player)
    {
        // A player without a stun controller leaves the panel as it is.
        if (player.StunController is not { } stun)
        {
            return;
        }

        Subscribe(() => stun.GotStunned += OnGotStunned, () => stun.GotStunned -= OnGotStunned);
        Subscribe(() => stun.StunEnded += OnStunEnded, () => stun.StunEnded -= OnStunEnded);
    }

    private void OnGotStunned(object? sender, StunController.StunEventArgs args) => SetTouchable(false);

    private void OnStunEnded(object? sender, EventArgs args) => SetTouchable(true);

    private void SetTouchable(bool isTouchable)
    {
        if (canvasGroup != null)
        {
            // Both flags change together: the first stops the controls from reacting, the second
            // lets touches pass to what lies beneath instead of being swallowed by a dead panel.
            canvasGroup.IsInteractable = isTouchable;
            canvasGroup.IsBlockingRaycasts = isTouchable;
        }
    }
}
