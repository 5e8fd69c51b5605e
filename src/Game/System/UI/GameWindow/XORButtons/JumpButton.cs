/*
 * Sends jump requests to the input hub and keeps the button's dimming and jump count current. It
 * stands outside the slot choice and borrows only the dimming helper of XORButton. Spawn,
 * swim-state and swimJump changes lead to UpdateInteractable, which asks CanJump; jumpCount
 * changes lead to ShowJumpCount. OnInitializeUI applies both states once before relying on events.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The jump button: always shown, dimmed in water unless the wolf may jump out of it; its label
/// tells how many jumps in a row the wolf has.
/// </summary>
public class JumpButton : Behaviour, IInitializableUI
{
    public Text? jumpCountText;
    public Button? button;
    public CanvasGroup? canvasGroup;

    /// <summary>
    /// The manager whose values are listened to; CanJump prefers it and looks the instance up only
    /// when none was there at initialisation.
    /// </summary>
    private PlayerManager? subscribedManager;

    public void OnInitializeUI()
    {
        UpdateInteractable();
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        if (manager != null)
        {
            subscribedManager = manager;
            Subscribe(() => manager.jumpCount.Changed += OnJumpCountChanged, () => manager.jumpCount.Changed -= OnJumpCountChanged);
            Subscribe(() => manager.swimJump.Changed += OnSwimJumpChanged, () => manager.swimJump.Changed -= OnSwimJumpChanged);
            // Changed tells only of later changes, so the present count is shown by hand.
            ShowJumpCount(manager.jumpCount.CurValue);
        }

        Subscribe(() => PlayerSpawner.PlayerSpawned += UpdateInteractable, () => PlayerSpawner.PlayerSpawned -= UpdateInteractable);
        Subscribe(() => PlayerWaterFinder.SwimStateChanged += UpdateInteractable, () => PlayerWaterFinder.SwimStateChanged -= UpdateInteractable);
    }

    /// <summary>One click, one jump request; a dimmed control does not deliver the click.</summary>
    public void Jump() => Quorvin.Input.OnJump();

    public bool CanJump
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            if (player == null)
            {
                return false;
            }

            PlayerManager? manager = subscribedManager ?? PlayerManager.InstanceOrNull;
            // Out of water, or with no water finder, the wolf may jump. While swimming it needs a
            // manager whose swimJump is above 0.5: a value of 1 allows the jump, 0 does not.
            return player.WaterFinder is not { IsSwimming: true } || (manager != null && manager.swimJump.CurValue > 0.5f);
        }
    }

    public void SetInteractable(bool interactable) => XORButton.SetInteractable(button, canvasGroup, interactable);

    private void UpdateInteractable() => SetInteractable(CanJump);

    private void OnSwimJumpChanged(object? sender, ModChar.ChangedEventArgs args) => UpdateInteractable();

    private void OnJumpCountChanged(object? sender, ModChar.ChangedEventArgs args) => ShowJumpCount(args.newValue);

    private void ShowJumpCount(float count)
    {
        if (jumpCountText == null)
        {
            return;
        }

        // The invariant culture keeps the decimal point the same in every locale: 2 gives "x2" and
        // 1.5 gives "x1.5".
        string label = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (jumpCountText.Content != label)
        {
            jumpCountText.Content = label;
        }

        // A single jump needs no label: at 1 the text becomes "x1" but stays hidden.
        jumpCountText.GameObject.SetActive(count > 1f);
    }
}
