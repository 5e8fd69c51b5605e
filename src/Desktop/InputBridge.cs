using System.Numerics;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Raylib_cs;
using GameInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Desktop;

/// <summary>Reads raylib's keyboard and the mouse into the engine's input state once per frame.</summary>
internal sealed class InputBridge : IInputSource
{
    /// <summary>The stick length the move keys give without the run key: half the wolf's speed.</summary>
    public const float WalkStickLength = 0.5f;

    private readonly Key[] keys;
    private readonly KeyboardKey[] raylibKeys;
    private readonly ActionKeys actionKeys = new();
    private readonly KeyPressLatch latch = new();
    private readonly InputScript? script;
    private readonly MouseButtonQueue mouseQueue = new();
    private readonly MousePointerFeed mouse = new();
    private bool isHooked;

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

    /// <summary>Takes every mouse press and release from the open window from now on, where the system allows.</summary>
    public void HookWindow() => isHooked = GlfwMouseHook.TryInstall(mouseQueue);

    /// <summary>Focus lost: the buttons count as up, and what was queued is dropped.</summary>
    public void ReleaseMouse()
    {
        mouseQueue.Clear();
        mouse.Release();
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

        // The left button is also touch 0, so touch-style code works with a mouse; the secondary
        // button turns the camera (the touch drag).
        if (isHooked)
        {
            mouse.Feed(mouseQueue, position, delta);
        }
        else
        {
            mouse.Sample(
                Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Right),
                Raylib.IsMouseButtonDown(MouseButton.Middle),
                position,
                delta);
        }

        InputDevices.SetMouseButton(1, isScriptedDrag || mouse.IsHeld(1));
        bool isPressed = mouse.IsLeftPressed;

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
