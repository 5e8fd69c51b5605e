/*
 * Checks which button an action slot shows, and when it can be pressed, against a real wolf,
 * creatures and combat state. The host is created first, then the slot rig, and the fight rig in
 * the constructor after the random seed. A test adds its buttons in order of priority, initializes
 * the slot, changes combat, health or stun, and reads the outcome from Shown. Some changes must
 * reach the buttons at once and others after a frame, so where a test steps the host is part of
 * what it checks.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The slot buttons' rules against the wolf's real fighting parts.</summary>
public sealed class ActionSlotCombatTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly Squad enemies = new() { HearsPlayer = true };
    private readonly ActionSlotRig slot = new();

    public ActionSlotCombatTests()
    {
        // The seed is set before the fight rig is built, so random draws made while building it
        // and afterwards repeat from run to run.
        GameRandom.Seed(5);
        rig = new FightRig();
        // Health moves only when a test moves it.
        rig.Players.healthRegen.StartValue = 0f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A creature 1.1 units ahead is an attack target, one 9 units away is not. Without a target
    /// the attack button gives way to another needed button, and shows but cannot be pressed if
    /// there is none.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Attack")]
    [InlineData(false, true, "Other")]
    [InlineData(true, true, "Attack")]
    [InlineData(true, false, "Attack")]
    public void InCombatTheAttackButtonShowsWithATargetOrWhenNoOtherButtonIsNeeded(bool hasTarget, bool isOtherNeeded, string expected)
    {
        AttackButton attack = slot.Add<AttackButton>("Attack");
        var panel = new GameObject("AutoAttack", attack.Transform);
        attack.autoAttackPanel = panel;
        slot.AddTest("Other", isOtherNeeded);
        slot.Initialize();
        rig.Creature("Wolfhound", enemies, hasTarget ? new Vector3(0f, 0f, 1.1f) : new Vector3(0f, 0f, 9f));
        host.Step(2);
        Assert.Equal(hasTarget, rig.Dealer.HasAttackTarget);

        CombatRig.SetInCombat(enemies, true);
        host.Step();

        Assert.Equal(new[] { expected }, slot.Shown());
        Assert.Equal(hasTarget, attack.IsInteractable);
        Assert.Equal(hasTarget, panel.ActiveSelf);
    }

    [Fact]
    public void AButtonBeforeTheAttackButtonWinsEvenWithATarget()
    {
        // Added first, this button comes ahead of the attack button, and that order decides even
        // though a target is in reach.
        TestSlotButton before = slot.AddTest("Before", true);
        slot.Add<AttackButton>("Attack");
        slot.Initialize();
        rig.Creature("Wolfhound", enemies, new Vector3(0f, 0f, 1.1f));
        host.Step(2);
        CombatRig.SetInCombat(enemies, true);
        host.Step();
        Assert.Equal(new[] { "Before" }, slot.Shown());

        before.isNeeded = false;
        // Changing the flag tells the slot nothing, so the test asks for a new choice by hand.
        slot.Controller.UpdateButtonsState();
        Assert.Equal(new[] { "Attack" }, slot.Shown());
    }

    [Fact]
    public void HoldingTheAttackButtonAttacksEveryFrameUntilReleased()
    {
        AttackButton attack = slot.Add<AttackButton>("Attack");
        slot.Initialize();
        rig.Creature("Wolfhound", enemies, new Vector3(0f, 0f, 1.1f));
        host.Step(2);
        CombatRig.SetInCombat(enemies, true);
        host.Step();
        int attacks = 0;
        Howlwood.Game.Quorvin.Input.attackPressedEvent += () => attacks++;

        attack.OnPointerDown(null!);
        host.Step(3);
        attack.OnPointerUp(null!);
        host.Step(3);

        // The total is one more than the three frames stepped while the button is held, and the
        // frames after the release are there to catch an attack that goes on.
        Assert.Equal(4, attacks);
    }

    /// <summary>
    /// The threshold is half health and includes it: 0.5 brings up the gift button, 0.501 leaves
    /// the slot empty. A later button that is needed wins in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, "Gift")]
    [InlineData(0.5f, true, "Later")]
    [InlineData(0.501f, false, "")]
    [InlineData(0.501f, true, "Later")]
    public void TheMainGiftButtonStandsInForTheLaterButtonsAtOrBelowTheThreshold(float healthPart, bool isLaterNeeded, string expected)
    {
        GiveGiftButton gift = slot.Add<GiveGiftButton>("Gift");
        slot.AddTest("Later", isLaterNeeded);
        SetHealthPart(healthPart);
        slot.Initialize();
        host.Step();

        Assert.Equal(expected, string.Join(",", slot.Shown()));
        // The gift button may stand in the slot but must not be pressable here; when it is hidden,
        // its state does not matter.
        Assert.True(!gift.GameObject.ActiveSelf || !gift.IsInteractable);
    }

    [Fact]
    public void OnlyACrossingOfTheHealthThresholdResolvesTheSlot()
    {
        slot.Add<GiveGiftButton>("Gift");
        TestSlotButton later = slot.AddTest("Later");
        SetHealthPart(0.8f);
        slot.Initialize();
        host.Step();
        Assert.Empty(slot.Shown());
        // The count of how often the later button was asked reveals whether the slot was resolved,
        // even when the shown button stays the same.
        int asked = later.asked;

        // From 0.8 to 0.6 health stays above one half, so the slot must not be resolved; the next
        // drop to 0.4 crosses it and must be answered without a frame in between.
        SetHealthPart(0.6f);
        Assert.Equal(asked, later.asked);

        SetHealthPart(0.4f);
        Assert.True(later.asked > asked);
        Assert.Equal(new[] { "Gift" }, slot.Shown());
    }

    [Fact]
    public void OfTheTwoFeedButtonsExactlyOneShowsOnceThePlayerExists()
    {
        slot.Add<FeedChildButton>("FeedChild");
        FeedFlockButton flock = slot.Add<FeedFlockButton>("FeedFlock");
        slot.Initialize();
        host.Step();

        Assert.Equal(new[] { "FeedFlock" }, slot.Shown());
        Assert.False(flock.IsInteractable);
    }

    [Fact]
    public void AStunMakesTheMainActionsPanelIgnoreTouchesWithoutChangingTheSlot()
    {
        RectTransform box = RectTransform.Create("Panel", slot.Canvas);
        MainActionsPanel panel = box.GameObject.AddComponent<MainActionsPanel>();
        panel.canvasGroup = box.GameObject.AddComponent<CanvasGroup>();
        // The slot is moved under the panel before it is initialized, so the panel's canvas group
        // covers the buttons while the slot keeps its own choice.
        slot.Slot.Transform.SetParent(box.Transform);
        slot.AddTest("A", true);
        slot.Initialize();

        Assert.True(rig.Player.StunController!.ReceiveStun(rig.Player.StunController, false, 0.5f));
        Assert.False(panel.canvasGroup.IsInteractable);
        Assert.False(panel.canvasGroup.IsBlockingRaycasts);
        Assert.Equal(new[] { "A" }, slot.Shown());

        // One second outlasts the half-second stun, after which the panel must take touches again.
        host.StepSeconds(1f);
        Assert.True(panel.canvasGroup.IsInteractable);
        Assert.True(panel.canvasGroup.IsBlockingRaycasts);
    }

    [Fact]
    public void TheEatButtonStandsOutOfCombatAndIsDimmedWhileTheWolfCannotEat()
    {
        EatButton eat = slot.Add<EatButton>("Eat");
        slot.AddTest("Later", true);
        slot.Initialize();
        // At 9 units the creature is no threat yet, so the eat button holds the slot although the
        // wolf cannot eat. Only the switch to combat below hands the slot to the later button.
        rig.Creature("Wolfhound", enemies, new Vector3(0f, 0f, 9f));
        host.Step();
        Assert.Equal(new[] { "Eat" }, slot.Shown());
        Assert.False(eat.IsInteractable);

        CombatRig.SetInCombat(enemies, true);
        host.Step();
        Assert.Equal(new[] { "Later" }, slot.Shown());
    }

    /// <summary>
    /// A whole count is written without decimals, 2 as x2, and a fraction is kept, 1.5 as x1.5. At
    /// 1 the label is hidden and its text is not checked.
    /// </summary>
    [Theory]
    [InlineData(1f, false, "")]
    [InlineData(2f, true, "x2")]
    [InlineData(1.5f, true, "x1.5")]
    public void TheJumpCountLabelShowsOnlyAboveOneJump(float count, bool isShown, string label)
    {
        var box = new GameObject("Jump");
        JumpButton jump = box.AddComponent<JumpButton>();
        var text = new GameObject("Count", box.Transform);
        jump.jumpCountText = text.AddComponent<Text>();
        jump.OnInitializeUI();

        // The count changes after the button is initialized and no frame follows, so the label has
        // to respond to the change itself.
        rig.Players.jumpCount.StartValue = count;

        Assert.Equal(isShown, text.ActiveSelf);
        if (isShown)
        {
            Assert.Equal(label, jump.jumpCountText.Content);
        }
    }

    [Fact]
    public void OutOfWaterTheJumpButtonReactsWhateverTheSwimJump()
    {
        var box = new GameObject("Jump");
        JumpButton jump = box.AddComponent<JumpButton>();
        jump.button = box.AddComponent<Button>();
        jump.canvasGroup = box.AddComponent<CanvasGroup>();
        jump.OnInitializeUI();
        Assert.True(jump.button.IsInteractable);

        rig.Players.swimJump.StartValue = 0.5f;
        Assert.True(jump.CanJump);
        Assert.True(jump.button.IsInteractable);
    }

    /// <summary>
    /// Sets health directly to a share of the maximum instead of dealing damage. With regeneration
    /// at zero it stays there, so 0.4 remains 40 percent through later frames.
    /// </summary>
    private void SetHealthPart(float part) => rig.Taker.SetupCurHealth(rig.Taker.MaxHealth * part);
}
