using System.Numerics;
using Howlwood.Engine.Input;

namespace Howlwood.Desktop;

/// <summary>
/// Turns the mouse into the engine's input frame: every queued press and release in order (the
/// left button is also the interface's finger, pointer 0), so a tap inside one frame is a press
/// and a release for the interface. Without a queue (no window-system hook) the buttons' state
/// once per frame is all there is.
/// </summary>
internal sealed class MousePointerFeed
{
    private readonly bool[] isHeld = new bool[3];

    /// <summary>Whether the left button went down this frame (a world click).</summary>
    public bool IsLeftPressed { get; private set; }

    /// <summary>Feeds the queued edges; buttons the queue says nothing about keep their state.</summary>
    public void Feed(MouseButtonQueue queue, Vector2 position, Vector2 delta)
    {
        IsLeftPressed = false;
        bool isLeftSeen = false;
        while (queue.TryTake(out MouseButtonEdge edge))
        {
            if (edge.Button is < 0 or > 2 || isHeld[edge.Button] == edge.IsDown)
            {
                // A release with no press before it (the press came before the hook) is no click.
                continue;
            }

            isHeld[edge.Button] = edge.IsDown;
            InputDevices.SetMouseButton(edge.Button, edge.IsDown);
            if (edge.Button == 0)
            {
                isLeftSeen = true;
                IsLeftPressed |= edge.IsDown;
                InputDevices.AddPointer(new Pointer(0, position, edge.IsDown ? Vector2.Zero : delta, edge.IsDown ? PointerPhase.Began : PointerPhase.Ended));
            }
        }

        if (!isLeftSeen && isHeld[0])
        {
            InputDevices.AddPointer(new Pointer(0, position, delta, delta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary));
        }
    }

    /// <summary>The buttons' state once per frame, for a window without the hook.</summary>
    public void Sample(bool isLeftDown, bool isLeftPressed, bool isLeftReleased, bool isRightDown, bool isMiddleDown, Vector2 position, Vector2 delta)
    {
        isHeld[0] = isLeftDown;
        isHeld[1] = isRightDown;
        isHeld[2] = isMiddleDown;
        IsLeftPressed = isLeftPressed;
        InputDevices.SetMouseButton(0, isLeftDown);
        InputDevices.SetMouseButton(1, isRightDown);
        InputDevices.SetMouseButton(2, isMiddleDown);
        if (isLeftPressed || isLeftReleased || isLeftDown)
        {
            PointerPhase phase = isLeftPressed ? PointerPhase.Began
                : isLeftReleased ? PointerPhase.Ended
                : delta != Vector2.Zero ? PointerPhase.Moved
                : PointerPhase.Stationary;
            InputDevices.AddPointer(new Pointer(0, position, delta, phase));
        }
    }

    /// <summary>Whether the button is down as the queue last told.</summary>
    public bool IsHeld(int button) => button is >= 0 and < 3 && isHeld[button];

    /// <summary>Everything up (focus lost): the next press starts fresh.</summary>
    public void Release() => Array.Clear(isHeld);
}
