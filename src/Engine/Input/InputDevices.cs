using System.Numerics;

namespace Howlwood.Engine.Input;

/// <summary>
/// Keyboard, mouse and touch state for the current frame. Desktop feeds it before each step;
/// tests feed it directly. The mouse's left button is pointer 0 in touch form.
/// </summary>
public static class InputDevices
{
    private const int KeyCount = (int)Key.Slash + 1;
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private static readonly bool[] held = new bool[KeyCount];
    private static readonly bool[] pressed = new bool[KeyCount];
    private static readonly bool[] released = new bool[KeyCount];
    private static readonly Pointer[] pointers = new Pointer[10];
    private static readonly bool[] mouseHeld = new bool[3];
    private static readonly bool[] mousePressed = new bool[3];
    private static readonly bool[] mouseReleased = new bool[3];
    private static int pointerCount;
    private static float horizontal;
    private static float vertical;

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel steps this frame; positive away from the player.</summary>
    public static float MouseScroll { get; private set; }

    public static int PointerCount => pointerCount;

    public static Pointer GetPointer(int index) => pointers[index];

    public static bool GetKey(Key key) => held[(int)key];

    public static bool GetKeyDown(Key key) => pressed[(int)key];

    public static bool GetKeyUp(Key key) => released[(int)key];

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && mouseHeld[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mousePressed[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && mouseReleased[button];

    public static bool IsAnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
            {
                if (pressed[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>"Horizontal" (A/D, arrows) or "Vertical" (W/S, arrows), smoothed towards -1..1.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => 0f,
    };

    /// <summary>The same axes without smoothing: -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => 0f,
    };

    /// <summary>Starts a new input frame: clears the one-frame edges and steps the axes.</summary>
    public static void BeginFrame(float unscaledDeltaTime)
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        MouseScroll = 0f;
        MouseDelta = Vector2.Zero;
        pointerCount = 0;
        horizontal = StepAxis(horizontal, RawHorizontal(), unscaledDeltaTime);
        vertical = StepAxis(vertical, RawVertical(), unscaledDeltaTime);
    }

    public static void SetKey(Key key, bool isDown) => SetKey(key, isDown, false);

    /// <summary>
    /// Sets a key's state for this frame. <paramref name="wasPressedBetweenFrames"/> says the device
    /// saw the key go down since the last frame even if it is up again now: such a tap still gives
    /// one key-down (and its key-up) instead of being lost.
    /// </summary>
    public static void SetKey(Key key, bool isDown, bool wasPressedBetweenFrames)
    {
        int index = (int)key;
        if (wasPressedBetweenFrames && held[index] == isDown)
        {
            // Down and up (or up and down again) within one frame: both edges happened.
            pressed[index] = true;
            released[index] = true;
            return;
        }

        if (held[index] == isDown)
        {
            return;
        }

        held[index] = isDown;
        if (isDown)
        {
            pressed[index] = true;
        }
        else
        {
            released[index] = true;
        }
    }

    public static void SetMouse(Vector2 position, Vector2 delta, float scroll)
    {
        MousePosition = position;
        MouseDelta = delta;
        MouseScroll = scroll;
    }

    public static void SetMouseButton(int button, bool isDown)
    {
        if (button is < 0 or >= 3 || mouseHeld[button] == isDown)
        {
            return;
        }

        mouseHeld[button] = isDown;
        if (isDown)
        {
            mousePressed[button] = true;
        }
        else
        {
            mouseReleased[button] = true;
        }
    }

    public static void AddPointer(Pointer pointer)
    {
        if (pointerCount < pointers.Length)
        {
            pointers[pointerCount++] = pointer;
        }
    }

    /// <summary>Releases everything (focus lost, tests).</summary>
    public static void Reset()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(mouseHeld);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        pointerCount = 0;
        horizontal = 0f;
        vertical = 0f;
        MouseScroll = 0f;
        MouseDelta = Vector2.Zero;
    }

    private static float RawHorizontal()
    {
        float value = 0f;
        if (held[(int)Key.D] || held[(int)Key.Right])
        {
            value += 1f;
        }

        if (held[(int)Key.A] || held[(int)Key.Left])
        {
            value -= 1f;
        }

        return value;
    }

    private static float RawVertical()
    {
        float value = 0f;
        if (held[(int)Key.W] || held[(int)Key.Up])
        {
            value += 1f;
        }

        if (held[(int)Key.S] || held[(int)Key.Down])
        {
            value -= 1f;
        }

        return value;
    }

    private static float StepAxis(float current, float target, float deltaTime)
    {
        if (target == 0f)
        {
            float fall = AxisGravity * deltaTime;
            return MathF.Abs(current) <= fall ? 0f : current - (MathF.Sign(current) * fall);
        }

        // Reversing snaps through zero, as players expect from a keyboard.
        if (MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target))
        {
            current = 0f;
        }

        float rise = AxisSensitivity * deltaTime;
        return Math.Clamp(current + (MathF.Sign(target) * rise), -1f, 1f);
    }
}
