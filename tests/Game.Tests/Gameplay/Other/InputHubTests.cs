/*
 * Checks the static input hub: how a raw stick vector is shaped by the control manager's curves,
 * how keyboard keys replace the stick, when a smooth drag counts as active, and how jump handlers
 * are called. Writing MoveInput stores the raw vector, and reading it back returns the shaped one.
 * MoveInputSource gives the vector before shaping. Device state is static, so the constructor
 * resets it before building the managers and controls.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game;
using Howlwood.Game.Quorvin;
using QInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Game.Tests.Quorvin;

public class InputHubTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly DualStickControlManager controls;

    public InputHubTests()
    {
        InputDevices.Reset();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        controls = new GameObject("DualStick", root.Transform).AddComponent<DualStickControlManager>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void NoInputGivesZeroWhateverTheCurvesSay()
    {
        // The curve asks for a factor of 5 even at angle 0, but a zero vector has no direction to
        // scale and must stay zero.
        controls.joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, 5f);
        QInput.MoveInput = Vector2.Zero;
        Assert.Equal(Vector2.Zero, QInput.MoveInput);
    }

    /// <summary>
    /// A turn factor of 1 keeps the direction, and the speed factor scales the length: 0.5 * 0.4 =
    /// 0.2. The diagonal (1, 1) comes back unchanged, so its length of about 1.41 is not cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f, 0f, 0.5f)]
    [InlineData(0f, 0.5f, 1f, 0.4f, 0f, 0.2f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(-1f, 0f, 1f, 1f, -1f, 0f)]
    public void MoveInputIsShapedByTheCurves(float x, float y, float turn, float speed, float expectedX, float expectedY)
    {
        controls.joystickTurnCurve = AnimationCurve.Constant(0f, 180f, turn);
        controls.joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, speed);
        QInput.MoveInput = new Vector2(x, y);

        Vector2 shaped = QInput.MoveInput;

        Assert.Equal(expectedX, shaped.X, 4);
        Assert.Equal(expectedY, shaped.Y, 4);
    }

    [Fact]
    public void StraightRightWithAHalfTurnCurvePointsForwardRightAtFortyFiveDegrees()
    {
        // Straight right is 90 degrees from forward, where this curve gives 0.5, so the stick is
        // turned to 90 * 0.5 = 45 degrees.
        controls.joystickTurnCurve = AnimationCurve.Linear(0f, 1f, 180f, 0f);
        controls.joystickSpeedCurve = AnimationCurve.Linear(0f, 1f, 90f, 0.5f);
        QInput.MoveInput = new Vector2(1f, 0f);

        Vector2 shaped = QInput.MoveInput;

        // The speed curve is read at the turned angle, not the raw one: at 45 it gives 0.75, while
        // at 90 it would give 0.5.
        float expectedLength = controls.joystickSpeedCurve.Evaluate(45f);
        Assert.Equal(expectedLength, shaped.Length(), 4);
        Assert.Equal(shaped.X, shaped.Y, 4);
        Assert.True(shaped.X > 0f);
    }

    [Fact]
    public void KeyboardAxesWinOverTheJoystick()
    {
        QInput.MoveInput = new Vector2(-1f, 0f);
        // The key is set before BeginFrame, and the source is read after it.
        InputDevices.SetKey(Key.W, true);
        InputDevices.BeginFrame(1f);

        Assert.Equal(new Vector2(0f, 1f), QInput.MoveInputSource);
        InputDevices.Reset();
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void TheKeysPushTheStickNoFurtherThanTheirLengthDiagonallyToo(float length, float x, float expected)
    {
        QInput.keyboardStickLength = length;
        InputDevices.SetKey(Key.W, true);
        // Here x only says whether D is pressed. With both keys at 0.5 an unlimited diagonal would
        // be 0.5 * 1.41, about 0.71, but the length must stay 0.5.
        InputDevices.SetKey(Key.D, x > 0f);
        InputDevices.BeginFrame(1f);

        Assert.Equal(expected, QInput.MoveInputSource.Length(), 4);
        InputDevices.Reset();
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.01f, true)]
    public void SmoothDragIsActiveOnlyAboveALengthOfOne(float length, bool isActive)
    {
        QInput.smoothTouchDragDelta = new Vector2(length, 0f);
        Assert.Equal(isActive, QInput.IsSmoothTouchDragActive);
    }

    [Fact]
    public void RaisersWithoutHandlersDoNothingAndWithHandlersCallThemInOrder()
    {
        QInput.OnJump();
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        QInput.jumpPressedEvent += First;
        QInput.jumpPressedEvent += Second;

        QInput.OnJump();

        // The handlers come off the static event before the assertion, so a failure cannot leave
        // them attached.
        QInput.jumpPressedEvent -= First;
        QInput.jumpPressedEvent -= Second;
        Assert.Equal(new[] { "first", "second" }, calls);
    }
}
