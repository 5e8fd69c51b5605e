using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The on-screen stick: a finger (the mouse's left button) on it deflects the knob up to the ring,
/// and the deflection goes to the input hub every frame. Without a finger the move keys drive it,
/// so the knob shows where the keys push. Releasing it, or the interface hiding it, stops the wolf.
/// </summary>
public class Joystick : Behaviour, IInitializableUI, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float ZeroLengthSquared = 1e-10f;

    public bool smoothInput;
    public bool smoothOnlyFall = true;
    public float horizontalSensivity = 100f;
    public float horizontalGravity = 100f;
    public float verticalSensitivity = 100f;
    public float verticalGravity = 100f;

    /// <summary>Marks the resting place; moved beside the joystick at start so it stays put.</summary>
    public GameObject? startPositionGO;

    public RectTransform? joystickBase;
    public RectTransform? PointerTransform;

    private bool isPointerDown;
    private RectTransform? joystickRect;
    private Vector2 targetInput;
    private Vector2 curInput;

    public RectTransform? BaseRect => joystickBase;

    /// <summary>The setting of the moment: the mobile kind moves under the finger.</summary>
    public static JoystickType CurrentKind => SettingsManager.InstanceOrNull?.curJoystickType ?? JoystickType.Mobile;

    public Vector3 JoystickStartPosition => startPositionGO != null ? startPositionGO.Transform.Position : Transform.Position;

    public bool IsPointerDown => isPointerDown;

    public Vector2 TargetInput => targetInput;

    public Vector2 CurInput => curInput;

    public void OnInitializeUI()
    {
        joystickRect = GameObject.GetComponent<RectTransform>();
        if (startPositionGO != null && Transform.Parent != null)
        {
            startPositionGO.Transform.SetParent(Transform.Parent, true);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    /// <summary>A finger goes down at a screen point; the mobile kind first centres itself under it.</summary>
    public void PointerDown(Vector2 screenPosition)
    {
        if (CurrentKind == JoystickType.Mobile && joystickRect != null)
        {
            joystickRect.Transform.Position = new Vector3(screenPosition, 0f);
        }

        Deflect(screenPosition);
        isPointerDown = true;
        Input.isJoystickActive = true;
    }

    public void Drag(Vector2 screenPosition)
    {
        if (isPointerDown)
        {
            Deflect(screenPosition);
        }
    }

    /// <summary>The finger goes up: the knob returns and the wolf's move input stops at once.</summary>
    public void PointerUp()
    {
        PlaceKnob(Vector2.Zero);
        isPointerDown = false;
        targetInput = Vector2.Zero;
        Input.isJoystickActive = false;
        if (CurrentKind == JoystickType.Mobile && joystickRect != null)
        {
            joystickRect.Transform.Position = JoystickStartPosition;
        }

        // The hub is told at once: a joystick that stops running (hidden with its window) has no next frame to do it.
        ClearHubInput();
    }

    /// <summary>One axis of the smoothing: towards the target at the axis's rate, dropping through zero on a reversal.</summary>
    public static float SmoothAxis(float current, float target, float deltaTime, float sensitivity, float gravity, bool onlyFall)
    {
        if (current.NearlyEqual(target) || deltaTime.NearlyEqual(0f))
        {
            return current;
        }

        if (onlyFall && MathF.Abs(current) < MathF.Abs(target))
        {
            return target;
        }

        bool isTargetZero = target.NearlyEqual(0f);
        if (isTargetZero || (current >= 0f) != (target >= 0f))
        {
            current = 0f;
        }

        float rate = isTargetZero ? gravity : sensitivity;
        return Mathf.MoveTowards(current, target, rate * deltaTime);
    }

    protected override void Update()
    {
        if (!isPointerDown)
        {
            // The keys move the knob as a finger would.
            targetInput = Input.KeyboardStick;
            PlaceKnob(targetInput * Radius());
        }

        if (smoothInput)
        {
            float deltaTime = Time.DeltaTime;
            curInput = new Vector2(
                SmoothAxis(curInput.X, targetInput.X, deltaTime, horizontalSensivity, horizontalGravity, smoothOnlyFall),
                SmoothAxis(curInput.Y, targetInput.Y, deltaTime, verticalSensitivity, verticalGravity, smoothOnlyFall));
        }
        else
        {
            curInput = targetInput;
        }

        Input.MoveInput = curInput;
        Input.hasMoveInput = curInput.LengthSquared() >= ZeroLengthSquared;
    }

    protected override void OnDisable() => PointerUp();

    protected override void OnApplicationPause(bool isPaused)
    {
        if (!isPaused && isPointerDown)
        {
            PointerUp();
        }
    }

    private void ClearHubInput()
    {
        curInput = Vector2.Zero;
        Input.MoveInput = Vector2.Zero;
        Input.hasMoveInput = false;
    }

    private void Deflect(Vector2 screenPosition)
    {
        if (joystickRect == null)
        {
            return;
        }

        // In the joystick's own units, so the ring and the finger agree at any canvas scale.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(joystickRect, screenPosition, out Vector2 offset);
        float radius = Radius();
        float length = offset.Length();
        if (length > radius)
        {
            offset = length > 0f ? offset * (radius / length) : Vector2.Zero;
        }

        PlaceKnob(offset);
        Rect area = joystickBase != null ? joystickBase.Rect : default;
        targetInput = new Vector2(Ratio(offset.X, area.Size.X + area.Min.X), Ratio(offset.Y, area.Size.Y + area.Min.Y));
    }

    // The base ring's extent from its pivot: half its width for a centred pivot.
    private float Radius()
    {
        if (joystickBase == null)
        {
            return 0f;
        }

        Rect area = joystickBase.Rect;
        return MathF.Max(0f, area.Size.X + area.Min.X);
    }

    private void PlaceKnob(Vector2 offset)
    {
        if (PointerTransform != null)
        {
            PointerTransform.AnchoredPosition = offset;
        }
    }

    private static float Ratio(float value, float extent) => extent > 0f ? Math.Clamp(value / extent, -1f, 1f) : 0f;
}
