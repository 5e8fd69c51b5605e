using System.Numerics;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Raylib_cs;
using GameInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Desktop;

/// <summary>Reads raylib's keyboard and mouse into the engine's input state once per frame.</summary>
internal sealed class InputBridge : IInputSource
{
    /// <summary>The stick length the move keys give without the run key: half the wolf's speed.</summary>
    public const float WalkStickLength = 0.5f;

    private readonly Key[] keys;
    private readonly KeyboardKey[] raylibKeys;
    private readonly ActionKeys actionKeys = new();
    private readonly KeyPressLatch latch = new();
    private readonly InputScript? script;

    public InputBridge(InputScript? script = null)
    {
        this.script = script;
        Key[] all = Enum.GetValues<Key>();
        var engineKeys = new List<Key>(all.Length);
        var mapped = new List<KeyboardKey>(all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            KeyboardKey key = ToRaylib(all[i]);
            if (key != KeyboardKey.Null)
            {
                engineKeys.Add(all[i]);
                mapped.Add(key);
            }
        }

        keys = engineKeys.ToArray();
        raylibKeys = mapped.ToArray();
    }

    /// <summary>Fills the engine's input frame from the devices; y is flipped to bottom-left.</summary>
    public void Read(float unscaledDeltaTime)
    {
        int screenHeight = Screen.Height;
        latch.Drain();
        for (int i = 0; i < keys.Length; i++)
        {
            bool isScripted = script != null && script.IsHeld(keys[i]);
            InputDevices.SetKey(keys[i], isScripted || Raylib.IsKeyDown(raylibKeys[i]), latch.Take(raylibKeys[i]));
        }

        Vector2 raw = Raylib.GetMousePosition();
        Vector2 rawDelta = Raylib.GetMouseDelta();
        var position = new Vector2(raw.X, screenHeight - raw.Y);
        var delta = new Vector2(rawDelta.X, -rawDelta.Y);
        bool isScriptedDrag = false;
        if (script != null && script.TryGetDrag(out Vector2 scriptedDelta))
        {
            isScriptedDrag = true;
            delta = scriptedDelta;
        }

        InputDevices.SetMouse(position, delta, Raylib.GetMouseWheelMove());
        InputDevices.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));

        // The secondary button turns the camera (the touch drag); the primary stays the interface's finger.
        InputDevices.SetMouseButton(1, isScriptedDrag || Raylib.IsMouseButtonDown(MouseButton.Right));
        InputDevices.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // The left button doubles as touch 0, so touch-style code works with a mouse.
        bool isPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool isReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool isDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (isPressed || isReleased || isDown)
        {
            PointerPhase phase = isPressed ? PointerPhase.Began
                : isReleased ? PointerPhase.Ended
                : delta != Vector2.Zero ? PointerPhase.Moved
                : PointerPhase.Stationary;
            InputDevices.AddPointer(new Pointer(0, position, delta, phase));
        }

        // Walking on the keys; the run key pushes the stick all the way.
        bool isRunHeld = InputDevices.GetKey(Key.LeftShift) || InputDevices.GetKey(Key.RightShift);
        GameInput.keyboardStickLength = isRunHeld ? 1f : WalkStickLength;
        actionKeys.Raise();
        actionKeys.RaiseWorldClick(isPressed, position);

        // The wheel brings the camera nearer (rolled forward) or sends it back, over the game only.
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && Howlwood.Game.KeyboardMapping.AcceptsGameKeys)
        {
            GameInput.OnCameraZoom(-wheel);
        }
    }

    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.BackQuote => KeyboardKey.Grave,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        _ => KeyboardKey.Null,
    };
}
