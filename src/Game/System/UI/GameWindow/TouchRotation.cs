using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The camera drag: a drag with the secondary button (the touch panel's finger on the desktop)
/// measured in inches of travel and scaled by the drag sensitivity, then handed out to the input
/// hub over the following frames with exponential decay, so the camera turns smoothly.
/// </summary>
public class TouchRotation : Behaviour
{
    public const int DragButton = 1;
    private const float Tiny = 1e-10f;

    private Vector2 dragToApply;
    private bool isDragActive;
    private bool wasAcceptingKeys;

    /// <summary>A drag is in progress.</summary>
    public bool IsDragActive => isDragActive;

    /// <summary>Drag not yet handed out, in degrees.</summary>
    public Vector2 DragToApply => dragToApply;

    /// <summary>Starts a drag: the hub learns a touch is active.</summary>
    public void BeginDrag()
    {
        if (isDragActive)
        {
            return;
        }

        isDragActive = true;
        Input.isTouchActive = true;
        Input.InvokeTouchBegan(this);
    }

    /// <summary>Adds a pointer movement in pixels to the drag.</summary>
    public void Drag(Vector2 pixels)
    {
        float dpi = Screen.Dpi > 0f ? Screen.Dpi : 96f;
        Vector2 sensitivity = DualStickControlManager.InstanceOrNull?.DragSensitivity ?? new Vector2(77f, 77f);
        float mult = SettingsManager.InstanceOrNull?.dragSensitivityMult ?? 1f;
        dragToApply += new Vector2(pixels.X / dpi * sensitivity.X * mult, pixels.Y / dpi * sensitivity.Y * mult);
        Input.OnRotateByTouch(new Vector2(pixels.X, -pixels.Y));
    }

    public void EndDrag()
    {
        if (!isDragActive)
        {
            return;
        }

        isDragActive = false;
        Input.isTouchActive = false;
        Input.InvokeTouchEnded(this);
    }

    protected override void Update()
    {
        ReadPointer();
        if (dragToApply.LengthSquared() < Tiny)
        {
            Input.smoothTouchDragDelta = Vector2.Zero;
            return;
        }

        Vector2 rates = DualStickControlManager.InstanceOrNull?.TouchLerpSpeed ?? new Vector2(9f, 9f);
        float deltaTime = Time.DeltaTime;
        var step = new Vector2(
            dragToApply.X * Mathf.Clamp01(1f - MathF.Exp(-rates.X * deltaTime)),
            dragToApply.Y * Mathf.Clamp01(1f - MathF.Exp(-rates.Y * deltaTime)));
        dragToApply -= step;
        Input.smoothTouchDragDelta = step;
        Input.InvokeSmoothTouchDragging(this);
        if (dragToApply.LengthSquared() < Tiny)
        {
            dragToApply = Vector2.Zero;
            Input.InvokeSmoothTouchEnded(this);
        }
    }

    // A hidden panel hands out nothing more: the drag still pending would turn the camera later.
    protected override void OnDisable()
    {
        EndDrag();
        ClearPendingDrag();
    }

    private void ClearPendingDrag()
    {
        dragToApply = Vector2.Zero;
        Input.smoothTouchDragDelta = Vector2.Zero;
    }

    // The secondary button drags while the game window holds the screen; the primary stays the interface's finger.
    private void ReadPointer()
    {
        // The panel lives with the camera, not in the game window: another window taking the
        // screen is its disabling, and the drag still pending is dropped with it.
        bool acceptsKeys = KeyboardMapping.AcceptsGameKeys;
        if (wasAcceptingKeys && !acceptsKeys)
        {
            EndDrag();
            ClearPendingDrag();
        }

        wasAcceptingKeys = acceptsKeys;

        // The button is read once a frame, so the travel of the frame the button comes up in (and
        // of a press and release inside one frame) was made while it was held: it belongs to the
        // drag. Ending the drag before taking it made the same drag turn the camera less the
        // fewer frames it spanned, so the slower the frame rate, the less it turned. The travel of
        // the frame the button goes down in is the pointer getting there (a move and a press
        // within one frame): it is no part of the drag.
        bool isHeld = InputDevices.GetMouseButton(DragButton) && acceptsKeys;
        bool isPressedNow = InputDevices.GetMouseButtonDown(DragButton) && acceptsKeys;
        bool isTapInOneFrame = isPressedNow && !isHeld;
        bool isStarting = (isHeld || isPressedNow) && !isDragActive;
        if (isStarting)
        {
            BeginDrag();
        }

        if (isDragActive && InputDevices.MouseDelta != Vector2.Zero && (!isStarting || isTapInOneFrame))
        {
            Drag(InputDevices.MouseDelta);
        }

        if (!isHeld && isDragActive)
        {
            EndDrag();
        }
    }
}
