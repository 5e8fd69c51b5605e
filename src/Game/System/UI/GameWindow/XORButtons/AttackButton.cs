/*
 * Turns presses into attack requests on the input hub and tells the slot when the button is
 * needed. Spawn, combat and target events end in UpdateActiveState, which has the slot's
 * controller update its buttons; spawn and target events first set the dimming in RefreshTarget. A
 * press attacks at once and sets buttonPressed, which makes Update ask for another attack each
 * frame until a release, a disabling or a resume from pause clears it.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// The slot's attack button: shown in combat when the wolf has a target, or, dimmed, when no other
/// button of the slot is needed. Held down it keeps attacking.
/// </summary>
public class AttackButton : XORButton, IPointerDownHandler, IPointerUpHandler
{
    public bool attackWhilePressed = true;
    public GameObject? autoAttackPanel;
    public bool buttonPressed;

    /// <summary>
    /// With a target the siblings are not asked at all. In combat without one, a single sibling
    /// that is needed makes this false.
    /// </summary>
    public override bool NeedToBeEnabled() => IsPlayerInCombat && (HasAttackTarget || AreOtherButtonsDisabled());

    public override void OnInitializeUI()
    {
        // The events below tell only of later changes, so the present state is applied by hand
        // first.
        RefreshTarget();
        UpdateActiveState();
        Subscribe(() => PlayerSpawner.PlayerSpawned += OnStateChanged, () => PlayerSpawner.PlayerSpawned -= OnStateChanged);
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
        Subscribe(() => PlayerDamageDealer.AttackTargetChanged += OnTargetChanged, () => PlayerDamageDealer.AttackTargetChanged -= OnTargetChanged);
    }

    /// <summary>One attack, when the button reacts.</summary>
    public void Attack()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnAttack();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            buttonPressed = true;
            Attack();
        }
    }

    public void OnPointerUp(PointerEventData eventData) => buttonPressed = false;

    protected override void Update()
    {
        // Attack checks IsInteractable again on each call, so losing the target stops the requests
        // while buttonPressed stays set, and a new target resumes them under the same press.
        if (buttonPressed && attackWhilePressed)
        {
            Attack();
        }
    }

    /// <summary>
    /// A button hidden under the finger may get no pointer-up; a flag left set would start
    /// attacking again once it is shown.
    /// </summary>
    protected override void OnDisable() => buttonPressed = false;

    protected override void OnApplicationPause(bool isPaused)
    {
        if (!isPaused)
        {
            buttonPressed = false;
        }
    }

    private bool AreOtherButtonsDisabled()
    {
        XORButtonsController? controller = Controller;
        if (controller == null)
        {
            // With no controller there are no siblings to give way to, so combat alone is enough.
            return true;
        }

        List<XORButton> buttons = controller.XorButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!ReferenceEquals(buttons[i], this) && buttons[i].NeedToBeEnabled())
            {
                return false;
            }
        }

        return true;
    }

    private void RefreshTarget()
    {
        bool hasTarget = HasAttackTarget;
        SetInteractable(hasTarget);
        autoAttackPanel?.SetActive(hasTarget);
    }

    private void OnStateChanged()
    {
        RefreshTarget();
        UpdateActiveState();
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();

    private void OnTargetChanged(object? sender, PlayerDamageDealer.TargetChangedArgs args) => OnStateChanged();
}
