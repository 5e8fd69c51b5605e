/*
 * Drives the on-screen joystick and the camera drag with simulated pointer and key input, and
 * checks both the control's own state and the values it publishes in the static HubInput. The
 * joystick tests that use the switcher call Build first, which chooses the joystick type, lays the
 * controls out and runs their initialisation. Press, Move and Release then hand the host one
 * pointer phase and run one frame, so the assertions see a processed event. The camera drag tests
 * need no joystick: one runs the whole interface in its own rig, the other a bare TouchRotation
 * component.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;
using HubInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The game window's joystick as laid out, on a 1280 x 720 canvas of one pixel per unit, driven by the pointer.</summary>
public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// Screen point where the fixed ring is centred. Pulls are written as offsets from it, so the
    /// expected deflection is the offset divided by the ring's radius.
    /// </summary>
    private static readonly Vector2 Rest = new(230f, 230f);
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Null until Build runs, so a test must call Build before it reads Fixed or Mobile.
    /// </summary>
    private JoystickPanelsSwitcher switcher = null!;

    public void Dispose() => host.Dispose();

    private Joystick Fixed => switcher.fixedJoystick!;

    private Joystick Mobile => switcher.mobileJoystick!;

    [Fact]
    public void AFingerPulledBeyondTheRingLeavesTheKnobOnTheRingWithAFullDeflection()
    {
        Build(JoystickType.Fixed);
        Assert.True(Fixed.GameObject.ActiveSelf);
        Assert.False(switcher.GameObject.ActiveSelf);

        Press(Rest + new Vector2(10f, 0f));
        // The pull of (300, 400) is 500 long, far beyond the ring, and its direction is (0.6,
        // 0.8). The knob must keep that direction at exactly one radius from the centre, so its X
        // divided by the radius is 0.6.
        Move(Rest + new Vector2(300f, 400f));

        float radius = JoystickBuilder.BaseSize / 2f;
        Vector2 knob = Fixed.PointerTransform!.AnchoredPosition;
        Assert.Equal(radius, knob.Length(), 0.01f);
        Assert.Equal(0.6f, knob.X / radius, 0.001f);
        Assert.Equal(1f, Fixed.TargetInput.Length(), 0.001f);
        Assert.Equal(new Vector2(0.6f, 0.8f).X, Fixed.TargetInput.X, 0.001f);
        // Without smoothing the hub has the deflection in the same frame.
        Assert.Equal(Fixed.TargetInput, HubInput._moveInput);
        Assert.True(HubInput.hasMoveInput);
        Assert.True(HubInput.isJoystickActive);
    }

    [Fact]
    public void AMobilePressCentresTheJoystickUnderTheFingerAndTheReleaseSendsItBackToTheFirstPlace()
    {
        Build(JoystickType.Mobile);
        Assert.False(Fixed.GameObject.ActiveSelf);
        RectTransform box = Mobile.GameObject.GetComponent<RectTransform>()!;
        // Kept before any touch, because both releases below are compared with this place.
        Vector3 first = box.Transform.Position;

        var finger = new Vector2(420f, 300f);
        Press(finger);
        Assert.Equal(finger.X, box.Transform.Position.X, 0.01f);
        Assert.Equal(finger.Y, box.Transform.Position.Y, 0.01f);
        // The box has moved under the finger, so the press itself is a pull of zero.
        Assert.Equal(Vector2.Zero, Mobile.TargetInput);

        // A pull that stays inside the ring is not clamped: 50 units divided by the radius is the
        // expected Y.
        Move(finger + new Vector2(0f, 50f));
        Assert.Equal(50f / (JoystickBuilder.BaseSize / 2f), Mobile.TargetInput.Y, 0.001f);
        Release(finger + new Vector2(0f, 50f));
        Assert.Equal(first, box.Transform.Position);

        // The second press, at another point, shows that the first place is remembered from the
        // start and is not replaced by wherever the last press moved the box.
        Press(new Vector2(150f, 420f));
        Release(new Vector2(150f, 420f));
        Assert.Equal(first, box.Transform.Position);
        Assert.Equal(Vector2.Zero, Mobile.PointerTransform!.AnchoredPosition);
    }

    [Fact]
    public void ClosingTheInterfaceWhileTheStickIsHeldZeroesTheMovementInput()
    {
        Build(JoystickType.Fixed);
        Press(Rest);
        Move(Rest + new Vector2(0f, 100f));
        Assert.True(HubInput.hasMoveInput);

        // The finger is still down and no frame runs before the assertions, so the deactivation
        // itself has to clear the input. Otherwise the wolf would go on walking with no stick on
        // the screen.
        Fixed.Transform.Parent!.GameObject.SetActive(false);

        Assert.Equal(Vector2.Zero, HubInput._moveInput);
        Assert.False(HubInput.hasMoveInput);
        Assert.False(HubInput.isJoystickActive);
        Assert.Equal(Vector2.Zero, Fixed.CurInput);
        Assert.False(Fixed.IsPointerDown);
    }

    [Fact]
    public void AStickWithoutARadiusGivesNoDeflectionRatherThanNaN()
    {
        Build(JoystickType.Fixed);
        // With a size of zero the radius is zero too, and dividing the pull by it would give an
        // infinity or NaN that could spread into the knob's position and the hub.
        Fixed.joystickBase!.SizeDelta = Vector2.Zero;
        // A ring of no size takes no touch: the press goes to the stick itself.
        Fixed.PointerDown(Rest + new Vector2(40f, 30f));
        host.Step();

        Assert.Equal(Vector2.Zero, Fixed.TargetInput);
        Assert.Equal(Vector2.Zero, HubInput._moveInput);
        Assert.False(float.IsNaN(Fixed.PointerTransform!.AnchoredPosition.X));
    }

    [Fact]
    public void WithoutAFingerTheMoveKeysDriveTheKnobAndTheHub()
    {
        Build(JoystickType.Fixed);
        // Limits the deflection the keys give to half, so the knob is expected at half the radius.
        // The 40 frames leave the smoothed value time to settle.
        HubInput.keyboardStickLength = 0.5f;
        host.HoldKey(Key.D);
        host.Step(40);

        float radius = JoystickBuilder.BaseSize / 2f;
        Assert.Equal(0.5f, Fixed.CurInput.X, 0.01f);
        Assert.Equal(0.5f * radius, Fixed.PointerTransform!.AnchoredPosition.X, 0.5f);
        Assert.True(HubInput.hasMoveInput);

        host.ReleaseKey(Key.D);
        host.Step(40);
        // Compared with exact zero, so the smoothed value must really arrive there and not only
        // come close.
        Assert.Equal(Vector2.Zero, Fixed.CurInput);
        Assert.False(HubInput.hasMoveInput);
    }

    /// <summary>
    /// At a rate of 100 per second and a frame of 0.002 s, one step is at most 0.2. A partial
    /// return from 0.8 towards 0.3 therefore gives 0.6, and a reversal from 0.5 to -0.5 starts at
    /// zero and gives -0.2. A target of zero and a growing target are both taken whole.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f, 0f)]
    [InlineData(0.2f, 0.9f, 0.9f)]
    [InlineData(0.8f, 0.3f, 0.6f)]
    [InlineData(0.5f, -0.5f, -0.2f)]
    [InlineData(-0.3f, -0.3f, -0.3f)]
    public void SmoothingDropsAtOnceTakesGrowthAtOnceFollowsAPartialReturnAt100PerSecondAndReversesFromZero(float current, float target, float expected)
    {
        float next = Joystick.SmoothAxis(current, target, 0.002f, 100f, 100f, true);
        Assert.Equal(expected, next, 0.0001f);
    }

    [Fact]
    public void ACameraDragPendingWhenTheGameWindowLosesTheScreenIsDropped()
    {
        using var rig = new InterfaceRig();
        rig.StartToMenu();
        rig.Press(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        TouchRotation drag = new GameObject("CameraRig").AddComponent<TouchRotation>();
        rig.Step(2);
        // Confirms that the game window has the input before the drag starts; otherwise the zeros
        // checked later would prove nothing.
        Assert.True(KeyboardMapping.AcceptsGameKeys);

        drag.BeginDrag();
        drag.Drag(new Vector2(400f, 0f));
        rig.Step();
        Assert.True(HubInput.smoothTouchDragDelta.X > 0f);

        rig.SettingsPage.Open();
        rig.Step(2);
        Assert.Equal(Vector2.Zero, drag.DragToApply);
        Assert.Equal(Vector2.Zero, HubInput.smoothTouchDragDelta);

        // Opening the game window again shows that the rest of the drag was discarded and not
        // merely held back while the settings were open.
        rig.Game.Open();
        rig.Step(3);
        Assert.Equal(Vector2.Zero, HubInput.smoothTouchDragDelta);
    }

    [Fact]
    public void ADisabledCameraDragHandsOutNothingMore()
    {
        TouchRotation drag = new GameObject("CameraRig").AddComponent<TouchRotation>();
        host.Step();
        drag.BeginDrag();
        drag.Drag(new Vector2(400f, 100f));
        host.Step();

        drag.Enabled = false;

        // No frame runs after the disabling, so the drag must be cleared by the disabling itself.
        Assert.False(drag.IsDragActive);
        Assert.Equal(Vector2.Zero, drag.DragToApply);
        Assert.Equal(Vector2.Zero, HubInput.smoothTouchDragDelta);
    }

    private void Build(JoystickType type)
    {
        SettingsManager settings = CombatRig.Manager<SettingsManager>();
        // Set before the joystick is built and initialised, so that the wanted type is known to
        // both steps.
        settings.curJoystickType = type;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        RectTransform window = RectTransform.Create("GameWindow", canvas.Transform);
        window.FillParent();
        switcher = JoystickBuilder.Build(window.Transform);
        // The argument true includes inactive objects, so elements that start hidden are
        // initialised as well.
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        host.Step();
    }

    private void Press(Vector2 position)
    {
        host.Pointer(position, PointerPhase.Began);
        host.Step();
    }

    private void Move(Vector2 position)
    {
        host.Pointer(position, PointerPhase.Moved);
        host.Step();
    }

    private void Release(Vector2 position)
    {
        host.Pointer(position, PointerPhase.Ended);
        host.Step();
    }
}
