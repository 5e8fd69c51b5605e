/*
 * Passes input from on-screen controls, keys and settings rows to gameplay in two ways: polled
 * state and static events. The control side writes the fields or calls an On... or Invoke...
 * method, and each of those raises its event or hands the value to a setting object. Gameplay
 * subscribes to the events, or reads MoveInput, which picks the keys or the stored joystick vector
 * and runs it through Shape. The curves used there come from DualStickControlManager, and without
 * an instance the input keeps its direction and length. All state is static, so it outlives any
 * scene object until ResetState runs.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// The one meeting point between the controls on screen and gameplay: the move joystick's and
/// camera drag's shared state, the shaped move input, and the static button and settings events.
/// </summary>
public static class Input
{
    /// <summary>
    /// Raw joystick deflection, before any curve. MoveInput's setter writes it, and MoveInputSource
    /// reads it only while KeyboardStick is zero.
    /// </summary>
    public static Vector2 _moveInput;
    /// <summary>
    /// A plain flag that writing MoveInput does not update, so its writer has to keep it in step
    /// with the vector.
    /// </summary>
    public static bool hasMoveInput;
    public static bool isJoystickActive;
    public static bool isTouchActive;
    public static Vector2 smoothTouchDragDelta;

    /// <summary>How far the keys push the stick: part way to walk, all the way (the run key) to run.</summary>
    public static float keyboardStickLength = 1f;

    /// <summary>
    /// Runs once, before the first use of any member, so the reset handler is registered a single
    /// time and ahead of any subscription.
    /// </summary>
    static Input()
    {
        Runtime.AddResetHandler(ResetState);
    }

    public delegate void TouchRotateHandler(Vector2 touchDelta);

    public delegate void PressJoystickTypeChangeToggleHandler(JoystickType joystickType);

    public delegate void PressFpsLockChangeToggleHandler(bool fpsLockEnabled);

    public delegate void VolumeChangeHandler(float volumePart);

    /// <summary>
    /// Static events hold strong references: a subscriber that does not unsubscribe is kept alive
    /// and still called after its own object is gone.
    /// </summary>
    public static event TouchRotateHandler? touchRotateEvent;

    public static event EventHandler? TouchBegan;

    public static event EventHandler? TouchEnded;

    public static event EventHandler? SmoothTouchDragging;

    public static event EventHandler? SmoothTouchEnded;

    public static event Action? jumpPressedEvent;

    /// <summary>The camera asked to come nearer (negative) or go farther (positive), in wheel notches.</summary>
    public static event Action<float>? CameraZoomed;

    public static event Action? attackPressedEvent;

    public static event Action? eatPressedEvent;

    public static event Action? drinkPressedEvent;

    public static event Action? pickPressedEvent;

    public static event Action? dropPressedEvent;

    public static event Action? giveGiftPressedEvent;

    public static event Action? digPressedEvent;

    public static event Action? feedFlockPressedEvent;

    public static event Action? sleepPressedEvent;

    public static event Action? makeChildPressedEvent;

    public static event Action? startGamePressedEvent;

    public static event Action? toMainMenuPressedEvent;

    public static event Action? questHintPressedEvent;

    public static event Action? skipQuestPressedEvent;

    public static event Action<bool>? pressAntiAliasingToggleEvent;

    public static event PressJoystickTypeChangeToggleHandler? pressJoystickTypeChangeToggleEvent;

    /// <summary>
    /// Carries the fpsLockEnabled flag exactly as OnPressVSyncTypeChangeToggle received it; nothing
    /// here inverts it, despite the two different names.
    /// </summary>
    public static event PressFpsLockChangeToggleHandler? pressVSyncChangeToggleEvent;

    public static event VolumeChangeHandler? musicVolumeChangedEvent;

    public static event VolumeChangeHandler? effectsVolumeChangedEvent;

    public static event EventHandler? NextResolutionPressed;

    public static event EventHandler? PrevResolutionPressed;

    public static event EventHandler? CheeredUp;

    public static event EventHandler? StartedSkinBrowsing;

    public static event EventHandler? EndedSkinBrowsing;

    /// <summary>The move keys as a stick: no longer than 1, then scaled by <see cref="keyboardStickLength"/>; zero without a key.</summary>
    public static Vector2 KeyboardStick
    {
        get
        {
            float horizontal = InputDevices.GetAxis("Horizontal");
            float vertical = InputDevices.GetAxis("Vertical");
            // With both axes at zero the result is exactly Vector2.Zero, the value MoveInputSource
            // tests for to fall back to the joystick.
            if (horizontal == 0f && vertical == 0f)
            {
                return Vector2.Zero;
            }

            var keys = new Vector2(horizontal, vertical);
            float length = keys.Length();
            // Only lengths above 1 are normalised, so a diagonal is no faster than a straight push
            // and a partial axis value keeps its size. Keys (1, 1) have length 1.414 and become
            // (0.707, 0.707); with keyboardStickLength at 0.5 the result is (0.354, 0.354).
            return (length > 1f ? keys / length : keys) * keyboardStickLength;
        }
    }

    /// <summary>The keyboard stick when a move key is held, else the joystick's deflection.</summary>
    public static Vector2 MoveInputSource
    {
        get
        {
            Vector2 keys = KeyboardStick;
            return keys == Vector2.Zero ? _moveInput : keys;
        }
    }

    /// <summary>The move input with its angle and length reshaped by the dual-stick curves; not clamped.</summary>
    public static Vector2 MoveInput
    {
        // Not symmetric with the setter: a read gives the shaped vector, and the keys win over the
        // stored one, so a value just written may not read back the same.
        get => Shape(MoveInputSource);
        set => _moveInput = value;
    }

    /// <summary>
    /// Each read shapes the whole vector again; code that needs both axes gets a matching pair from
    /// a single read of MoveInput.
    /// </summary>
    public static float HorAxis => MoveInput.X;

    public static float VertAxis => MoveInput.Y;

    /// <summary>
    /// Compares squared lengths to spare a square root. The limit is strict: a delta of (1, 0) is
    /// not a drag, (1, 1) is.
    /// </summary>
    public static bool IsSmoothTouchDragActive => smoothTouchDragDelta.LengthSquared() > 1f;

    /// <summary>
    /// This and the raisers below call handlers synchronously in subscription order and do nothing
    /// without subscribers; a handler that throws stops the ones after it.
    /// </summary>
    public static void OnRotateByTouch(Vector2 touchDelta) => touchRotateEvent?.Invoke(touchDelta);

    public static void InvokeTouchBegan(object? sender) => TouchBegan?.Invoke(sender, EventArgs.Empty);

    public static void InvokeTouchEnded(object? sender) => TouchEnded?.Invoke(sender, EventArgs.Empty);

    public static void InvokeSmoothTouchDragging(object? sender) => SmoothTouchDragging?.Invoke(sender, EventArgs.Empty);

    public static void InvokeSmoothTouchEnded(object? sender) => SmoothTouchEnded?.Invoke(sender, EventArgs.Empty);

    public static void OnJump() => jumpPressedEvent?.Invoke();

    public static void OnCameraZoom(float notches) => CameraZoomed?.Invoke(notches);

    public static void OnAttack() => attackPressedEvent?.Invoke();

    public static void OnEat() => eatPressedEvent?.Invoke();

    public static void OnDrink() => drinkPressedEvent?.Invoke();

    public static void OnPick() => pickPressedEvent?.Invoke();

    public static void OnDrop() => dropPressedEvent?.Invoke();

    public static void OnGiveGift() => giveGiftPressedEvent?.Invoke();

    public static void OnDig() => digPressedEvent?.Invoke();

    public static void OnFeedFlock() => feedFlockPressedEvent?.Invoke();

    public static void OnSleepPressed() => sleepPressedEvent?.Invoke();

    public static void OnMakeChildPressed() => makeChildPressedEvent?.Invoke();

    public static void OnStartGamePressed() => startGamePressedEvent?.Invoke();

    public static void OnToMainMenuPressed() => toMainMenuPressedEvent?.Invoke();

    public static void OnQuestHintPressed() => questHintPressedEvent?.Invoke();

    public static void OnSkipQuestPressed() => skipQuestPressedEvent?.Invoke();

    public static void OnPressAntiAliasingToggle(bool state) => pressAntiAliasingToggleEvent?.Invoke(state);

    public static void OnPressJoystickTypeChangeToggle(JoystickType joystickType) => pressJoystickTypeChangeToggleEvent?.Invoke(joystickType);

    public static void OnPressVSyncTypeChangeToggle(bool fpsLockEnabled) => pressVSyncChangeToggleEvent?.Invoke(fpsLockEnabled);

    /// <summary>A row of a declared on/off setting asks for a new state; its applier hears it.</summary>
    public static void OnPressSwitch(OnOffSetting setting, bool state) => setting.RaisePressed(state);

    public static void OnMusicVolumeChanged(float volumePart) => musicVolumeChangedEvent?.Invoke(volumePart);

    public static void OnEffectsVolumeChanged(float volumePart) => effectsVolumeChangedEvent?.Invoke(volumePart);

    public static void InvokeNextResolutionPressed(object? sender) => NextResolutionPressed?.Invoke(sender, EventArgs.Empty);

    public static void InvokePrevResolutionPressed(object? sender) => PrevResolutionPressed?.Invoke(sender, EventArgs.Empty);

    public static void InvokeCheeredUp(object? sender) => CheeredUp?.Invoke(sender, EventArgs.Empty);

    public static void InvokeStartedSkinBrowsing(object? sender) => StartedSkinBrowsing?.Invoke(sender, EventArgs.Empty);

    public static void InvokeEndedSkinBrowsing(object? sender) => EndedSkinBrowsing?.Invoke(sender, EventArgs.Empty);

    /// <summary>
    /// Bends the direction toward straight ahead, then shortens the vector. For example (0.5, 0) is
    /// at -90 degrees; a turn factor of 0.5 makes that -45, and a speed factor of 0.8 at 45 cuts
    /// the length from 0.5 to 0.4, giving about (0.283, 0.283).
    /// </summary>
    internal static Vector2 Shape(Vector2 source)
    {
        float m = source.Length();
        // A near-zero source gets a zero direction instead of a division by almost nothing; theta
        // then stays 0.
        Vector2 d = m > 0.00001f ? source / m : Vector2.Zero;

        // Signed angle from straight ahead (0, 1): positive to the left or straight ahead.
        float theta = 0f;
        float lengths = d.Length();
        if (lengths >= 1e-15f)
        {
            // Rounding can push the cosine just past 1, where Acos would return NaN.
            float cos = Math.Clamp(d.Y / lengths, -1f, 1f);
            theta = MathF.Acos(cos) * 57.29578f;
            // The cross product with (0, 1) reduces to -d.X, so only a push to the right turns the
            // angle negative. Straight back stays at +180.
            if ((0f * d.Y) - (1f * d.X) < 0f)
            {
                theta = -theta;
            }
        }

        DualStickControlManager? controls = DualStickControlManager.Instance;
        // The curve is read by unsigned angle in degrees, so left and right behave alike. Clamping
        // to 0..1 means the angle can shrink toward 0 but never grow or change sides.
        float turn = controls != null ? Math.Clamp(controls.joystickTurnCurve.Evaluate(MathF.Abs(theta)), 0f, 1f) : 1f;
        float shapedAngle = theta * turn;
        float radians = shapedAngle * Mathf.Deg2Rad;
        // Inverse of the angle measured above: the sine is negated because positive angles lie to
        // the left, so 90 gives (-1, 0).
        var v = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        // Looked up at the already bent angle, not the source angle, so changing the turn curve
        // also shifts which speed applies.
        float speed = controls != null ? Math.Clamp(controls.joystickSpeedCurve.Evaluate(MathF.Abs(shapedAngle)), 0f, 1f) : 1f;
        Vector2 w = v * m;
        float length = w.Length();
        // Guards the division below and returns an exact zero for a stick at rest.
        if (length <= 0.00001f)
        {
            return Vector2.Zero;
        }

        return w / length * (length * speed);
    }

    // Runs only on a runtime reset (tests): the game itself never clears the handlers.
    private static void ResetState()
    {
        // Every event and field of the class has to be listed here by hand; one left out would
        // carry its handlers or value over into the next run.
        touchRotateEvent = null;
        TouchBegan = null;
        TouchEnded = null;
        SmoothTouchDragging = null;
        SmoothTouchEnded = null;
        jumpPressedEvent = null;
        CameraZoomed = null;
        attackPressedEvent = null;
        eatPressedEvent = null;
        drinkPressedEvent = null;
        pickPressedEvent = null;
        dropPressedEvent = null;
        giveGiftPressedEvent = null;
        digPressedEvent = null;
        feedFlockPressedEvent = null;
        sleepPressedEvent = null;
        makeChildPressedEvent = null;
        startGamePressedEvent = null;
        toMainMenuPressedEvent = null;
        questHintPressedEvent = null;
        skipQuestPressedEvent = null;
        pressAntiAliasingToggleEvent = null;
        pressJoystickTypeChangeToggleEvent = null;
        pressVSyncChangeToggleEvent = null;
        musicVolumeChangedEvent = null;
        effectsVolumeChangedEvent = null;
        NextResolutionPressed = null;
        PrevResolutionPressed = null;
        CheeredUp = null;
        StartedSkinBrowsing = null;
        EndedSkinBrowsing = null;
        _moveInput = Vector2.Zero;
        hasMoveInput = false;
        isJoystickActive = false;
        isTouchActive = false;
        smoothTouchDragDelta = Vector2.Zero;
        // Must match the field's initialiser, which does not run again on a reset.
        keyboardStickLength = 1f;
    }
}
