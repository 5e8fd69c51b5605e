using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// The state of one pointer (a touch, or the mouse as pointer 0) as the event system tracks it.
/// Positions are screen pixels from the bottom left. One record per pointer id is reused across
/// frames, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<GameObject> Hovered = new(4);
    internal int SeenFrame;

    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps, y positive away from the player.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>What the pointer went down on, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The innermost object the pointer is over.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether lifting the pointer now would still be a click.</summary>
    public bool IsEligibleForClick { get; internal set; }

    /// <summary>When cleared by a down handler (sliders), dragging starts without the threshold.</summary>
    public bool IsDragThresholdUsed { get; set; } = true;

    /// <summary>True while the pointer is held down (between its down and up).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while held when the press began over a raycast target of the interface.</summary>
    public bool IsPressStartedOverUI { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
