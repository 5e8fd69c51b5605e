/*
 * Checks how a toggle takes its start state, flips and shows the matching sprite. MakeToggle wires
 * a RecordingToggle to an image and two sprites, and the test then calls OnInitializeUI through
 * IInitializableUI before it uses Switch or SetState. The nested class logs its two hooks in
 * Calls, so a test can compare the order of the hooks as well as the final state.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using LibraryToggle = Howlwood.Game.Quorvin.Toggle;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Sprite on = Sprite.Rectangle(name: "on");
    private readonly Sprite off = Sprite.Rectangle(name: "off");

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InterfaceStartShowsTheStartStateAfterTheToggleInitialisesItself(bool startState)
    {
        RecordingToggle toggle = MakeToggle(startState);

        ((IInitializableUI)toggle).OnInitializeUI();

        Assert.Equal(startState, toggle.IsToggleOn);
        // The hook already sees the start state, and showing that state does not count as a
        // switch, so no "switch:" entry follows.
        Assert.Equal(new[] { "init:" + startState }, toggle.Calls);
        Assert.Same(startState ? on : off, toggle.toggleImage!.Sprite);
    }

    [Fact]
    public void SwitchFlipsTheStateAndAppliesIt()
    {
        RecordingToggle toggle = MakeToggle(startState: true);
        ((IInitializableUI)toggle).OnInitializeUI();

        toggle.Switch();
        Assert.False(toggle.IsToggleOn);
        Assert.Same(off, toggle.toggleImage!.Sprite);

        toggle.Switch();
        Assert.True(toggle.IsToggleOn);
        Assert.Same(on, toggle.toggleImage.Sprite);
        Assert.Equal(new[] { "init:True", "switch:False", "switch:True" }, toggle.Calls);
    }

    [Fact]
    public void SetStateAppliesEvenAnUnchangedState()
    {
        RecordingToggle toggle = MakeToggle(startState: true);
        ((IInitializableUI)toggle).OnInitializeUI();

        // The toggle is already on, yet this call must still reach OnSwitch, so callers can use
        // SetState to apply a state again.
        toggle.SetState(true);
        toggle.SetState(false);

        Assert.Equal(new[] { "init:True", "switch:True", "switch:False" }, toggle.Calls);
        Assert.Same(off, toggle.toggleImage!.Sprite);
    }

    private RecordingToggle MakeToggle(bool startState)
    {
        RectTransform box = RectTransform.Create("toggle");
        RecordingToggle toggle = box.GameObject.AddComponent<RecordingToggle>();
        // Has to be set before OnInitializeUI runs, because StartState reads it from there.
        toggle.InitialState = startState;
        toggle.onSprite = on;
        toggle.offSprite = off;
        toggle.toggleImage = RectTransform.Create("image", box.Transform).GameObject.AddComponent<Image>();
        return toggle;
    }

    private sealed class RecordingToggle : LibraryToggle
    {
        public bool InitialState { get; set; }

        public List<string> Calls { get; } = new();

        protected override bool StartState => InitialState;

        protected override void OnInitializeUI() => Calls.Add("init:" + IsToggleOn);

        /// <summary>
        /// Logs the argument, not IsToggleOn, so the tests check the value that the hook is handed.
        /// </summary>
        protected override void OnSwitch(bool isToggleOn) => Calls.Add("switch:" + isToggleOn);
    }
}
