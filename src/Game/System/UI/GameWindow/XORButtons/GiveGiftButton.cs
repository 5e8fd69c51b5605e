/*
 * Offers the carried food as a gift, in one of two roles set by isMainButton, and sends the press
 * to the input hub. NeedToBeEnabled holds the rule for both roles; the main one switches between
 * carrying and the state of later siblings as health crosses healthThreshold. Combat, target,
 * picked-item and health events have the slot updated, while Update alone sets the dimming from
 * CanGiveGift. Initialised buttons are also kept in a static list until destroyed or reset.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Gives the carried food. The main button offers the gift only above a health threshold; below it,
/// it stands in, dimmed, for the buttons after it when none of them is needed.
/// </summary>
public class GiveGiftButton : XORButton
{
    private static readonly List<GiveGiftButton> instances = new();

    public bool isMainButton = true;
    public float healthThreshold = 50f;

    private List<XORButton>? buttonsToCheck;
    /// <summary>
    /// The answer at the last check, so that health events update the slot only when the threshold
    /// is crossed.
    /// </summary>
    private bool prevIsHealthAboveThreshold;

    static GiveGiftButton()
    {
        StaticStateReset.Register(instances.Clear);
    }

    /// <summary>Every initialised gift button, in the order they were initialised.</summary>
    public static IReadOnlyList<GiveGiftButton> Instances => instances;

    /// <summary>
    /// CurHealthPart is a fraction and healthThreshold a percentage. The comparison is strict: at
    /// 50, a part of 0.5 gives 50 and does not count as above. Without a player or damage taker the
    /// answer is false.
    /// </summary>
    public bool IsHealthAboveThreshold
        => CurrentPlayer?.DamageTaker is { } taker && taker.CurHealthPart * 100f > healthThreshold;

    public override bool NeedToBeEnabled()
    {
        if (!isMainButton)
        {
            // The secondary button is hidden when no gift can be given, where the main one would
            // only be dimmed.
            return IsCarrying && CanGiveGift;
        }

        // Below the threshold carrying is not asked about: the button may stand with an empty
        // mouth, dimmed whenever CanGiveGift is false.
        return IsHealthAboveThreshold ? IsCarrying : AreLaterButtonsDisabled();
    }

    public override void OnInitializeUI()
    {
        instances.Add(this);
        prevIsHealthAboveThreshold = IsHealthAboveThreshold;
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
        Subscribe(() => PlayerDamageDealer.AttackTargetChanged += OnTargetChanged, () => PlayerDamageDealer.AttackTargetChanged -= OnTargetChanged);
        WhenPlayerExists(player =>
        {
            if (player.Picker is { } picker)
            {
                Subscribe(() => picker.changePickedItemEvent += OnPickedItemChanged, () => picker.changePickedItemEvent -= OnPickedItemChanged);
            }

            if (player.DamageTaker is { } taker)
            {
                Subscribe(() => taker.changeHealthEvent += OnHealthChanged, () => taker.changeHealthEvent -= OnHealthChanged);
            }

            // The value read before a player existed was false whatever the health would be, so it
            // is read again now that there is one.
            prevIsHealthAboveThreshold = IsHealthAboveThreshold;
            UpdateActiveState();
        });
    }

    public void GiveGift()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnGiveGift();
        }
    }

    protected override void Update() => SetInteractable(CanGiveGift);

    protected override void OnDestroy() => instances.Remove(this);

    private static bool CanGiveGift => CurrentPlayer?.GiftGiver is { CanGiveGift: true };

    private bool AreLaterButtonsDisabled()
    {
        if (buttonsToCheck == null)
        {
            XORButtonsController? controller = Controller;
            if (controller == null || !controller.IsInitialized)
            {
                // Returns before the list is built, so siblings of an uninitialised controller are
                // not cached and the next call tries again.
                return true;
            }

            buttonsToCheck = new List<XORButton>();
            int own = Transform.GetSiblingIndex();
            foreach (XORButton button in controller.XorButtons)
            {
                // The slot prefers earlier buttons anyway, so only later ones matter: at index 2,
                // those at 3 and 4 are kept and those at 0 and 1 are not. The list is built once,
                // so siblings added or reordered afterwards are not noticed.
                if (button.Transform.GetSiblingIndex() > own)
                {
                    buttonsToCheck.Add(button);
                }
            }
        }

        for (int i = 0; i < buttonsToCheck.Count; i++)
        {
            if (!ReferenceEquals(buttonsToCheck[i], this) && buttonsToCheck[i].NeedToBeEnabled())
            {
                return false;
            }
        }

        return true;
    }

    private void OnHealthChanged(DamageTaker taker, float delta)
    {
        // With a threshold of 50, a drop from 60 to 55 percent does nothing, while one from 55 to
        // 45 updates the slot.
        bool isAbove = IsHealthAboveThreshold;
        if (isAbove != prevIsHealthAboveThreshold)
        {
            prevIsHealthAboveThreshold = isAbove;
            UpdateActiveState();
        }
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();

    private void OnTargetChanged(object? sender, PlayerDamageDealer.TargetChangedArgs args) => UpdateActiveState();

    private void OnPickedItemChanged(bool hasPickedItem) => UpdateActiveState();
}
