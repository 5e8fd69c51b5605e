/*
 * Checks how an action slot decides which one of its buttons to show, and what makes it decide
 * again. Most tests lay buttons out through ActionSlotRig, initialise them, change a rule or the
 * scene, and read the shown names back. The last test runs the game's own ActionButtonsBuilder
 * instead and inspects the slots it produces. xUnit makes a new instance for each case, so each
 * gets its own HeadlessHost, disposed afterwards.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Frame;

public sealed class ActionSlotTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flags stand for A, B and C in that order, and an empty expectation means that nothing is
    /// shown. With false, true, true both B and C are needed, and B wins because it stands earlier
    /// in the layout.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, "")]
    [InlineData(new[] { false, true, true }, "B")]
    [InlineData(new[] { true, true, true }, "A")]
    [InlineData(new[] { false, false, true }, "C")]
    public void TheSlotShowsOnlyTheFirstNeededButtonInLayoutOrder(bool[] needed, string expected)
    {
        var slot = new ActionSlotRig();
        // Created in the reverse order: the layout, not the creation, decides.
        TestSlotButton c = slot.AddTest("C", needed[2]);
        TestSlotButton b = slot.AddTest("B", needed[1]);
        TestSlotButton a = slot.AddTest("A", needed[0]);
        // Creation left the order C, B, A. Moving A to 0 gives A, C, B, moving B to 1 gives A, B,
        // C, and C already stands at 2. This has to happen before Initialize for the expected
        // order to hold.
        a.Transform.SetSiblingIndex(0);
        b.Transform.SetSiblingIndex(1);
        c.Transform.SetSiblingIndex(2);
        slot.Initialize();

        Assert.Equal(new[] { "A", "B", "C" }, slot.Controller.XorButtons.Select(x => x.GameObject.Name));
        Assert.Equal(expected, string.Join(",", slot.Shown()));
    }

    [Fact]
    public void AResolutionAskedBeforeTheControllerIsInitialisedIsIgnored()
    {
        var slot = new ActionSlotRig();
        TestSlotButton a = slot.AddTest("A", true);

        // The button is needed from the start, so if it stays hidden here the cause is the missing
        // initialisation and not its rule. The zero in asked shows that the early request left no
        // count behind either.
        a.UpdateActiveState();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(0, a.asked);

        slot.Initialize();
        Assert.True(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void DimmingKeepsTheButtonShownButDeafToPresses()
    {
        var slot = new ActionSlotRig();
        DigButton dig = slot.Add<DigButton>("Dig");
        TestSlotButton after = slot.AddTest("After", true);
        slot.Initialize();
        Assert.Equal(new[] { "After" }, slot.Shown());
        int digs = 0;
        Howlwood.Game.Quorvin.Input.digPressedEvent += () => digs++;

        // Dimming leaves the rule alone: After is still needed, so resolving the slot again keeps
        // it shown. The dimmed state is carried by an enabled CanvasGroup that lets raycasts
        // through and lowers the alpha.
        after.SetInteractable(false);
        slot.Controller.UpdateButtonsState();
        CanvasGroup group = after.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(new[] { "After" }, slot.Shown());
        Assert.False(after.IsEnabled);
        Assert.False(after.IsInteractable);
        Assert.True(group.Enabled);
        Assert.False(group.IsBlockingRaycasts);
        Assert.True(CanvasGroup.AlphaOf(after.GameObject) < 1f);

        // Dig is hidden at this point, so Dig() is called directly. That tests the check inside
        // the method rather than a click that never arrives: no event while not interactable,
        // exactly one once it is interactable again.
        dig.SetInteractable(false);
        dig.Dig();
        Assert.Equal(0, digs);
        dig.SetInteractable(true);
        dig.Dig();
        Assert.Equal(1, digs);
        Assert.True(dig.IsInteractable);
        // Restoring the button switches its group off rather than leaving it on with full values.
        Assert.False(dig.GetComponent<CanvasGroup>()!.Enabled);
    }

    [Fact]
    public void WithoutAPlayerEveryPlayerRuleReadsFalseAndTheMainGiftButtonStandsInDimmed()
    {
        var slot = new ActionSlotRig();
        slot.Add<AttackButton>("Attack");
        slot.Add<DigButton>("Dig");
        slot.Add<OpenChestButton>("Chest");
        slot.Add<SleepButton>("Sleep");
        GiveGiftButton gift = slot.Add<GiveGiftButton>("Gift");
        slot.Add<PickButton>("Pick");
        slot.Add<DropButton>("Drop");
        slot.Add<FeedChildButton>("FeedChild");
        slot.Add<FeedFlockButton>("FeedFlock");
        slot.Initialize();
        host.Step();

        // Gift is fifth in the layout, so it can win only because the four buttons before it read
        // false without a player.
        Assert.Equal(new[] { "Gift" }, slot.Shown());
        Assert.False(gift.IsInteractable);
        Assert.Contains(gift, GiveGiftButton.Instances);
        // Both buttons are hidden by now, yet their Instance is set, so finding them does not
        // depend on being shown.
        Assert.NotNull(DigButton.Instance);
        Assert.NotNull(OpenChestButton.Instance);
    }

    [Fact]
    public void ChangingTheActiveSceneResolvesTheSlotAgain()
    {
        var slot = new ActionSlotRig();
        TestSlotButton a = slot.AddTest("A");
        slot.Initialize();
        Assert.Empty(slot.Shown());

        // The rule turns true after the first resolution came out empty, so A can appear only if
        // the scene change causes another one.
        a.isNeeded = true;
        SceneManager.Register(new EmptyScene(SceneData.menuSceneName));
        SceneManager.LoadScene(SceneData.menuSceneName);
        // Awake is held back until allScenes contains the menu scene, otherwise SceneChanger would
        // wake with an empty list.
        Runtime.SuspendAwake();
        SceneChanger changer = new GameObject("SceneChanger").AddComponent<SceneChanger>();
        changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        Runtime.ResumeAwake();
        host.Step();

        Assert.Equal(new[] { "A" }, slot.Shown());
    }

    [Fact]
    public void ARuleWithoutAChangeEventIsWatchedSoTheSlotFollowsIt()
    {
        var slot = new ActionSlotRig();
        WatchedSlotButton watched = slot.Add<WatchedSlotButton>("Watched");
        slot.Initialize();
        host.Step();
        Assert.Empty(slot.Shown());

        // Nothing here asks the slot to resolve. IsWatched is what lets a plain field change take
        // effect on the next step, both when showing and when hiding.
        watched.isNeeded = true;
        host.Step();
        Assert.Equal(new[] { "Watched" }, slot.Shown());

        watched.isNeeded = false;
        host.Step();
        Assert.Empty(slot.Shown());
    }

    [Fact]
    public void TheGameWindowsSlotsKeepTheAttackButtonBeforeTheMainGiftAndShowEachButtonsKey()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Howlwood.Game.Content.ActionButtonsBuilder.Build(canvas.Transform);
        // The same pass as ActionSlotRig.Initialize, repeated by hand because this canvas comes
        // from the real builder.
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        foreach (XORButtonsController controller in canvas.GetComponentsInChildren<XORButtonsController>(true))
        {
            List<XORButton> buttons = controller.XorButtons;
            Assert.All(buttons, b => Assert.Same(controller.Transform, b.Transform.Parent));
            int attack = buttons.FindIndex(b => b is AttackButton);
            int gift = buttons.FindIndex(b => b is GiveGiftButton { isMainButton: true });
            // FindIndex gives -1 when there is no match, so a slot without the main gift button
            // passes. Where it exists, an attack button at 1 and the gift at 2 would pass, the
            // reverse would not.
            Assert.True(gift < 0 || attack < gift);
            // There is no player in this test, so the rules of the other buttons read false and a
            // gift button is the one kind that may be active.
            Assert.DoesNotContain(buttons, b => b.GameObject.ActiveSelf && b is not GiveGiftButton);
        }

        Text key = canvas.Transform.Find("MainActionsPanel/MainSlot/AttackButton/Key/Text")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("F", key.Content);
    }

    private sealed class EmptyScene : SceneBuilder
    {
        private readonly string name;

        public EmptyScene(string name) => this.name = name;

        public override string SceneName => name;

        public override System.Collections.IEnumerator Build(Scene scene)
        {
            // Ends at once and creates nothing, since the test needs just a scene with the right
            // name to become active.
            yield break;
        }
    }

    public sealed class WatchedSlotButton : XORButton
    {
        public bool isNeeded;

        public override bool IsWatched => true;

        public override bool NeedToBeEnabled() => isNeeded;

        /// <summary>
        /// Left empty so that the button does nothing of its own at initialisation, and its
        /// visibility comes from the controller.
        /// </summary>
        public override void OnInitializeUI()
        {
        }
    }
}
