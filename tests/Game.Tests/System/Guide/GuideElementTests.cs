/*
 * Checks how finger and ring guide elements turn on and off as marks enter and leave the guide
 * system. The constructor builds a headless world with a GuideSystem and a canvas, and the helpers
 * place fingers, rings and stub panels in it. A test sets marks with AddId and AddStrId, then
 * refreshes elements by stepping the host, by calling UpdateState, or through a panel event or
 * re-enabling, which act at once. An element has to start in a host step before it takes part. The
 * last test alone adds a GuideManager, whose step does the refreshing.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideElementTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the host exists before the first
    /// GameObject is made. xUnit builds a new instance per test case, so no world is shared between
    /// cases.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly GuideSystem guide;
    private readonly GameObject canvas;

    public GuideElementTests()
    {
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        guide = GuideSystem.Instance!;
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The icon is a sibling of the finger's object, not a child, so its active state has to be
    /// switched separately and can be asserted separately. The id is set after AddComponent but
    /// before the first step, when the element starts.
    /// </summary>
    private (FingerGuide Finger, GameObject Icon) AddFinger(GuideElementId id, Transform parent, Animator? animator = null)
    {
        var holder = new GameObject("Finger", parent);
        FingerGuide finger = holder.AddComponent<FingerGuide>();
        finger.id = id;
        finger.fingerIcon = new GameObject("Icon", parent);
        finger.animator = animator;
        finger.stateName = "Point";
        return (finger, finger.fingerIcon);
    }

    /// <summary>
    /// The targets are set before the ring exists, so the ring misses that change event and has to
    /// read the panel's current list when it starts.
    /// </summary>
    private (RingGuide Ring, GuideIdContainerStub Panel) AddPanelRing(GuideElementId id, params string[] targets)
    {
        var panelObject = new GameObject("Panel", canvas.Transform);
        GuideIdContainerStub panel = panelObject.AddComponent<GuideIdContainerStub>();
        panel.Set(targets);
        RingGuide ring = AddRing(id, panelObject.Transform);
        return (ring, panel);
    }

    /// <summary>
    /// The image and rotator share the ring's object, which lets tests check that hiding disables
    /// these two components and leaves the object active.
    /// </summary>
    private static RingGuide AddRing(GuideElementId id, Transform parent)
    {
        var ringObject = new GameObject("Ring", parent);
        ringObject.AddComponent<RectTransform>();
        RingGuide ring = ringObject.AddComponent<RingGuide>();
        ring.ring = ringObject.AddComponent<Image>();
        ringObject.AddComponent<Rotator_XYZ>();
        ring.id = id;
        return ring;
    }

    /// <summary>
    /// Stands in for the manager's refresh: without a GuideManager, adding a mark does not by
    /// itself update elements that have already started.
    /// </summary>
    private static void UpdateAll()
    {
        foreach (GuideElement element in GuideElement.Instances)
        {
            element.UpdateState();
        }
    }

    /// <summary>
    /// Columns are the panel's targets, the mark's targets and the expected result. One shared name
    /// is enough: Flower and Berries against Berries shows. A mark without names shows the ring on
    /// any panel, even an empty one, while a mark naming Berries leaves an empty panel unringed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "Berries" }, false)]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new[] { "Flower" }, new[] { "Berries" }, false)]
    [InlineData(new[] { "Flower", "Berries" }, new[] { "Berries" }, true)]
    [InlineData(new[] { "Flower" }, new string[0], true)]
    public void APanelRingShowsForItsTargetsOrForEveryPanelWhenTheMarkNamesNone(string[] panelTargets, string[] markTargets, bool isShown)
    {
        (RingGuide ring, _) = AddPanelRing(GuideElementId.Food, panelTargets);
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        foreach (string target in markTargets)
        {
            guide.AddStrId(target, GuideElementId.Food, GuideContext.Quest);
        }

        // The ring starts in this step and takes up the marks set above, so no separate refresh is
        // needed.
        host.Step();

        Assert.Equal(isShown, ring.IsActive);
        Assert.Equal(isShown, ring.ring!.Enabled);
        Assert.Equal(isShown, ring.GetComponent<Rotator_XYZ>()!.Enabled);
        // Holds in the hidden cases too: a ring hides through its components, unlike a finger,
        // whose whole object is deactivated.
        Assert.True(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void APanelRingFollowsItsOwnTargetsWithoutAnyGuideChange()
    {
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Quest);
        (RingGuide ring, GuideIdContainerStub panel) = AddPanelRing(GuideElementId.Food, "Flower");
        host.Step();
        Assert.False(ring.IsActive);

        // No step runs between Set and the assertion, so the ring has to react inside the
        // GuideStrIdsChanged event.
        panel.Set("Berries");
        Assert.True(ring.IsActive);

        // The mark still names Berries, so a panel emptied of targets loses its ring.
        panel.Set();
        Assert.False(ring.IsActive);
    }

    [Fact]
    public void AnElementWithSeveralFlagsShowsWhenAnyOfThemIsOn()
    {
        (FingerGuide finger, GameObject icon) = AddFinger(GuideElementId.SwipeFinger | GuideElementId.JoystickFinger, canvas.Transform);
        // The step starts the finger, which then finds neither of its flags on and hides its own
        // object and the icon.
        host.Step();
        Assert.False(finger.IsActive);
        Assert.False(finger.GameObject.ActiveSelf);
        Assert.False(icon.ActiveSelf);

        // Just one of the finger's two flags goes on, so a test for the full combination would
        // leave it hidden.
        guide.AddId(GuideElementId.JoystickFinger, GuideContext.Player);
        UpdateAll();

        Assert.True(finger.IsActive);
        Assert.True(finger.GameObject.ActiveSelf);
        Assert.True(icon.ActiveSelf);
    }

    [Fact]
    public void AnElementNeverActiveHasNotStartedAndMissesGuideChanges()
    {
        var hidden = new GameObject("Hidden", canvas.Transform);
        hidden.SetActive(false);
        (FingerGuide finger, _) = AddFinger(GuideElementId.QuestFinger, hidden.Transform);
        guide.AddId(GuideElementId.QuestFinger, GuideContext.Player);
        host.Step();
        // Elements join Instances when they start, and one under an inactive parent has not
        // started, so a refresh over Instances would pass it by.
        Assert.DoesNotContain(finger, GuideElement.Instances);

        hidden.SetActive(true);
        host.Step();

        Assert.Contains(finger, GuideElement.Instances);
        Assert.True(finger.IsActive);
    }

    [Fact]
    public void AnElementShownAgainOnEnableWhenTheMarkWentOnWhileItsObjectWasOff()
    {
        var window = new GameObject("Window", canvas.Transform);
        (RingGuide ring, _) = AddPanelRing(GuideElementId.Enemy);
        // Moves the panel, the ring's parent, so the chain becomes window, panel, ring and
        // switching the window off reaches the ring.
        ring.Transform.Parent!.SetParent(window.Transform);
        host.Step();
        window.SetActive(false);

        guide.AddId(GuideElementId.Enemy, GuideContext.Quest);
        Assert.False(ring.IsActive);

        // Enabling has to refresh the ring by itself, as neither a step nor UpdateState comes
        // before the assertion.
        window.SetActive(true);

        Assert.True(ring.IsActive);
    }

    [Fact]
    public void ARingNeverShowsOnADimmedButtonAndComesOnWhenTheButtonBecomesUsable()
    {
        var buttonObject = new GameObject("EatButton", canvas.Transform);
        buttonObject.AddComponent<RectTransform>();
        buttonObject.AddComponent<Button>();
        // While enabled, this group counts as the button being dimmed; the test toggles it and
        // leaves the mark untouched.
        CanvasGroup dim = buttonObject.AddComponent<CanvasGroup>();
        RingGuide ring = AddRing(GuideElementId.Eat, buttonObject.Transform);
        guide.AddId(GuideElementId.Eat, GuideContext.Player);
        host.Step();
        Assert.False(ring.IsActive);

        // No guide change accompanies this, so the ring has to notice the button's state during an
        // ordinary step.
        dim.Enabled = false;
        host.Step();
        Assert.True(ring.IsActive);

        dim.Enabled = true;
        host.Step();
        Assert.False(ring.IsActive);
    }

    [Fact]
    public void AFingerShownLaterMovesInStepWithOneShownEarlier()
    {
        var controller = new AnimatorController("finger");
        controller.BaseLayer.AddState("Point", length: 1f);
        controller.BaseLayer.AddState("Idle", length: 0.3f);
        Animator first = NewAnimator(controller);
        Animator second = NewAnimator(controller);
        (FingerGuide early, _) = AddFinger(GuideElementId.JoystickFinger, canvas.Transform, first);
        (FingerGuide late, _) = AddFinger(GuideElementId.SwipeFinger, canvas.Transform, second);
        host.Step(7);

        guide.AddId(GuideElementId.JoystickFinger, GuideContext.Player);
        UpdateAll();
        // The second finger appears 13 steps after the first. Started from zero, its animation
        // would stay 13 frames behind.
        host.Step(13);
        guide.AddId(GuideElementId.SwipeFinger, GuideContext.Player);
        UpdateAll();
        host.Step(5);

        Assert.True(late.IsAnimationPlaying);
        AnimatorStateInfo a = first.GetCurrentAnimatorStateInfo(0);
        AnimatorStateInfo b = second.GetCurrentAnimatorStateInfo(0);
        Assert.True(a.IsName("Point"));
        Assert.True(b.IsName("Point"));
        // The remainder drops completed loops, so the positions within the cycle are compared, to
        // three decimals.
        Assert.Equal(a.NormalizedTime % 1f, b.NormalizedTime % 1f, 3);
        Assert.True(early.IsActive);
    }

    [Fact]
    public void AHiddenFingerRestartsItsAnimationWhenShownAgain()
    {
        var controller = new AnimatorController("finger");
        controller.BaseLayer.AddState("Point", length: 1f);
        (FingerGuide finger, _) = AddFinger(GuideElementId.QuestFinger, canvas.Transform, NewAnimator(controller));
        guide.AddId(GuideElementId.QuestFinger, GuideContext.Player);
        host.Step();
        Assert.True(finger.IsAnimationPlaying);

        // Removing the mark does not stop the animation; the UpdateState call after it does, and
        // the same pairing starts it again below.
        guide.RemoveId(GuideElementId.QuestFinger, GuideContext.Player);
        finger.UpdateState();
        Assert.False(finger.IsAnimationPlaying);

        guide.AddId(GuideElementId.QuestFinger, GuideContext.Player);
        finger.UpdateState();
        Assert.True(finger.IsAnimationPlaying);
    }

    [Fact]
    public void ADestroyedElementLeavesTheInstancesAndItsContainer()
    {
        (RingGuide ring, GuideIdContainerStub panel) = AddPanelRing(GuideElementId.Ally, "Fox");
        host.Step();
        Assert.Contains(ring, GuideElement.Instances);

        EngineObject.Destroy(ring);
        // Lets the destruction complete before the panel raises its event. A handler left
        // subscribed would then run on a destroyed ring, and an exception from it would fail the
        // test.
        host.Step();
        panel.Set("Hare");

        Assert.DoesNotContain(ring, GuideElement.Instances);
    }

    [Fact]
    public void TheGuideManagerBringsEveryElementUpToDateAtTheEndOfItsStep()
    {
        GuideManager manager = new GameObject("GuideManager").AddComponent<GuideManager>();
        manager.Init();
        // No rule of the manager switches the cheer-up finger on in an empty world.
        (FingerGuide finger, _) = AddFinger(GuideElementId.CheerUpFinger, canvas.Transform);
        (RingGuide ring, _) = AddPanelRing(GuideElementId.Food, "Berries");
        host.Step();

        guide.AddId(GuideElementId.CheerUpFinger | GuideElementId.Food, GuideContext.Player);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Player);
        // Both elements have started and their marks are on, yet they stay hidden until the
        // manager's next step refreshes them.
        Assert.False(finger.IsActive);
        Assert.False(ring.IsActive);

        host.Step();

        Assert.True(finger.IsActive);
        Assert.True(ring.IsActive);
    }

    /// <summary>
    /// The animator gets its own object under the canvas, so deactivating a finger's object does
    /// not deactivate the animator with it.
    /// </summary>
    private Animator NewAnimator(AnimatorController controller)
    {
        Animator animator = new GameObject("Animator", canvas.Transform).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
