using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One of the context buttons that share an action slot: the slot's controller shows the first of
/// them, in layout order, whose rule says it is needed. Dimming is separate and never changes the choice.
/// </summary>
public abstract class XORButton : Behaviour, IInitializableUI
{
    private XORButtonsController? controller;
    private Button? control;
    private CanvasGroup? canvasGroup;

    /// <summary>Shown and not dimmed.</summary>
    public bool IsEnabled => GameObject.ActiveSelf && !(Group is { Enabled: true });

    public bool IsInteractable
    {
        get
        {
            Button? button = Control;
            CanvasGroup? group = Group;
            return button != null && button.IsInteractable && (group == null || !group.Enabled || group.IsInteractable);
        }
    }

    /// <summary>
    /// True for a kind whose rule reads a state that raises no change event yet: the controller
    /// watches that rule each frame and resolves the slot when its answer turns.
    /// </summary>
    public virtual bool IsWatched => false;

    protected XORButtonsController? Controller
    {
        get
        {
            if (controller == null)
            {
                GameObject? parent = Transform.Parent?.GameObject;
                controller = (parent ?? GameObject).GetComponentInChildren<XORButtonsController>(true);
            }

            return controller;
        }
    }

    protected Button? Control => control ??= GameObject.GetComponentInChildren<Button>(true);

    protected CanvasGroup? Group => canvasGroup ??= GameObject.GetComponent<CanvasGroup>();

    /// <summary>Whether the slot should show this button when it comes first.</summary>
    public abstract bool NeedToBeEnabled();

    public abstract void OnInitializeUI();

    /// <summary>A dimmed button lets touches through and does not react.</summary>
    public void SetInteractable(bool interactable) => SetInteractable(Control, Group, interactable);

    /// <summary>The control's flag, and the group over it enabled (dimming it, letting touches through) exactly when not interactable.</summary>
    internal static void SetInteractable(Button? button, CanvasGroup? group, bool interactable)
    {
        if (button != null)
        {
            button.IsInteractable = interactable;
        }

        if (group != null)
        {
            group.IsBlockingRaycasts = interactable;
            group.Enabled = !interactable;
        }
    }

    public void UpdateActiveState() => Controller?.UpdateButtonsState();

    /// <summary>Subscribes to the player's own events now when it exists, else once it is spawned.</summary>
    protected void WhenPlayerExists(Action<Player> subscribe)
    {
        Player? player = PlayerSpawner.Player;
        if (player != null)
        {
            subscribe(player);
            return;
        }

        Action? onSpawned = null;
        onSpawned = () =>
        {
            PlayerSpawner.PlayerSpawned -= onSpawned;
            if (PlayerSpawner.Player is { } spawned)
            {
                subscribe(spawned);
            }
        };
        Subscribe(() => PlayerSpawner.PlayerSpawned += onSpawned, () => PlayerSpawner.PlayerSpawned -= onSpawned);
    }

    protected static Player? CurrentPlayer => PlayerSpawner.Player;

    protected static bool IsPlayerInCombat => PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    protected static bool HasAttackTarget => PlayerSpawner.Player?.DamageDealer is { HasAttackTarget: true };

    protected static bool IsCarrying => PlayerSpawner.Player?.Picker is { HasPickedItem: true };
}
