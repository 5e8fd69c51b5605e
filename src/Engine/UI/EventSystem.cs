using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;

namespace Howlwood.Engine.UI;

/// <summary>
/// Turns the pointers of <see cref="InputDevices"/> into interface events once per frame, before
/// the behaviours' Update. Each pointer id is tracked on its own (several touches at once); the
/// topmost raycast target under it receives down, up, click, drag, enter, exit and scroll
/// events, each bubbling to the nearest object (itself or a parent) with an enabled handler.
/// A click is a down and an up over the same handler with no drag between; a drag begins once
/// the pointer has moved <see cref="DragThreshold"/> pixels from where it went down, and a drag
/// that another object takes (a scroll view under a button) ends the press there.
/// </summary>
public sealed class EventSystem : RuntimeSystem
{
    public const float DefaultDragThreshold = 10f;

    /// <summary>A still mouse's hover is tested again after this many frames even when nothing was switched.</summary>
    public const int HoverRefreshFrames = 6;

    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragMove = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);

    private static EventSystem? current;
    private static float dragThreshold = DefaultDragThreshold;

    private readonly List<PointerEventData> records = new(10);
    private readonly List<PointerEventData> spare = new(10);
    private readonly List<GameObject> chain = new(8);
    private int frame;
    private int hoverVersion;
    private int hoverFrame;

    static EventSystem()
    {
        Runtime.AddResetHandler(static () =>
        {
            current = null;
            dragThreshold = DefaultDragThreshold;
        });
    }

    private EventSystem()
    {
    }

    /// <summary>The event system; canvases register it with the runtime when they are enabled.</summary>
    public static EventSystem Current => current ??= new EventSystem();

    /// <summary>Pixels a pointer must travel from its press before a drag begins.</summary>
    public static float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = MathF.Max(0f, value);
    }

    /// <summary>
    /// When set, the mouse hovers as pointer 0 while its button is up (enter and exit events,
    /// highlighted buttons). The desktop program turns it on; touch screens have no hover.
    /// </summary>
    public static bool IsMouseHoverEnabled { get; set; }

    public override int Order => -500;

    /// <summary>Whether pointer <paramref name="pointerId"/> is over a raycast target this frame.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        PointerEventData? data = current?.Find(pointerId);
        return data != null && data.SeenFrame == current!.frame && data.CurrentRaycast != null;
    }

    /// <summary>
    /// Whether pointer <paramref name="pointerId"/> is held after going down over the interface:
    /// world drags should ignore it even when it has moved off the button since.
    /// </summary>
    public static bool IsPointerPressedOnUI(int pointerId)
    {
        PointerEventData? data = current?.Find(pointerId);
        return data != null && data.IsPressed && data.IsPressStartedOverUI;
    }

    /// <summary>The tracked state of a pointer, or null when it has not been seen.</summary>
    public static PointerEventData? GetPointerData(int pointerId) => current?.Find(pointerId);

    /// <summary>The topmost raycast target at a screen point (pixels, bottom left), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => UiRaycaster.RaycastTop(screenPoint);

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> hits) => UiRaycaster.Raycast(screenPoint, hits);

    /// <summary>The nearest object, <paramref name="gameObject"/> or a parent, with an enabled <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? gameObject) where T : class
    {
        if (gameObject == null)
        {
            return null;
        }

        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    public override void BeforeUpdate()
    {
        frame++;
        int count = InputDevices.PointerCount;
        for (int i = 0; i < count; i++)
        {
            Pointer pointer = InputDevices.GetPointer(i);
            ProcessPointer(Obtain(pointer.Id), pointer);
        }

        for (int i = records.Count - 1; i >= 0; i--)
        {
            PointerEventData data = records[i];
            if (data.SeenFrame == frame || (data.PointerId == 0 && IsMouseHoverEnabled))
            {
                continue;
            }

            // Gone without an end (focus lost, input reset): cancel the press quietly.
            if (data.IsPressed)
            {
                Release(data, true);
            }

            ExitAll(data);
            records.RemoveAt(i);
            spare.Add(data);
        }

        if (IsMouseHoverEnabled)
        {
            PointerEventData mouse = Obtain(0);
            if (mouse.SeenFrame != frame)
            {
                Hover(mouse, InputDevices.MousePosition);
            }
        }

        float wheel = InputDevices.MouseScroll;
        if (wheel != 0f)
        {
            ScrollAt(InputDevices.MousePosition, wheel);
        }
    }

    public override void OnReset()
    {
        records.Clear();
        spare.Clear();
        chain.Clear();
    }

    internal static void EnsureRegistered() => Runtime.AddSystem(Current);

    private static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        for (int i = 0; i < gameObject.ComponentCount; i++)
        {
            Component component = gameObject.ComponentAt(i);
            if (component is T && component.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static void Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null)
        {
            return;
        }

        // Handlers may add or destroy components; the count is read again every time.
        for (int i = 0; i < target.ComponentCount && !target.IsDestroyed; i++)
        {
            Component component = target.ComponentAt(i);
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
    }

    private PointerEventData? Find(int pointerId)
    {
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].PointerId == pointerId)
            {
                return records[i];
            }
        }

        return null;
    }

    private PointerEventData Obtain(int pointerId)
    {
        PointerEventData? data = Find(pointerId);
        if (data != null)
        {
            return data;
        }

        for (int i = 0; i < spare.Count; i++)
        {
            if (spare[i].PointerId == pointerId)
            {
                data = spare[i];
                spare.RemoveAt(i);
                break;
            }
        }

        data ??= new PointerEventData(pointerId);
        data.SeenFrame = -1;
        records.Add(data);
        return data;
    }

    private void ProcessPointer(PointerEventData data, Pointer pointer)
    {
        bool isFirstSight = data.SeenFrame < 0 || data.SeenFrame < frame - 1;
        Vector2 previous = data.Position;
        data.SeenFrame = frame;
        data.Position = pointer.Position;
        data.Delta = pointer.Phase == PointerPhase.Began || isFirstSight ? Vector2.Zero : pointer.Position - previous;
        Graphic? hit = UiRaycaster.RaycastTop(pointer.Position);
        data.CurrentRaycast = hit;
        GameObject? target = hit?.GameObject;
        switch (pointer.Phase)
        {
            case PointerPhase.Began:
                if (data.IsPressed)
                {
                    Release(data, true);
                }

                UpdateHover(data, target);
                Press(data, target);
                break;
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
                UpdateHover(data, target);
                if (data.IsPressed)
                {
                    Drag(data);
                }

                break;
            default:
                UpdateHover(data, target);
                if (data.IsPressed)
                {
                    Drag(data);
                    Release(data, pointer.Phase == PointerPhase.Canceled);
                }

                // A lifted finger hovers over nothing; the mouse keeps hovering where it is.
                if (!(data.PointerId == 0 && IsMouseHoverEnabled))
                {
                    ExitAll(data);
                }

                break;
        }
    }

    private void Hover(PointerEventData data, Vector2 position)
    {
        bool isFirstSight = data.SeenFrame < 0;
        Vector2 previous = data.Position;
        data.SeenFrame = frame;
        data.Position = position;
        data.Delta = isFirstSight ? Vector2.Zero : position - previous;

        // A still mouse over an interface that kept its shape sees what it saw; boxes that only moved are looked at again every few frames.
        Graphic? last = data.CurrentRaycast;
        if (!isFirstSight && position == previous && hoverVersion == Runtime.StructureVersion && frame - hoverFrame < HoverRefreshFrames
            && (last == null || last.IsActiveAndEnabled))
        {
            return;
        }

        hoverVersion = Runtime.StructureVersion;
        hoverFrame = frame;
        Graphic? hit = UiRaycaster.RaycastTop(position);
        data.CurrentRaycast = hit;
        UpdateHover(data, hit?.GameObject);
    }

    private void ScrollAt(Vector2 position, float wheel)
    {
        PointerEventData data = Obtain(0);
        if (data.SeenFrame != frame)
        {
            data.SeenFrame = frame;
            data.Position = position;
            data.CurrentRaycast = UiRaycaster.RaycastTop(position);
        }

        GameObject? handler = FindHandler<IScrollHandler>(UiRaycaster.RaycastTop(position)?.GameObject);
        data.ScrollDelta = new Vector2(0f, wheel);
        Execute(handler, data, Scroll);
        data.ScrollDelta = Vector2.Zero;
    }

    private void Press(PointerEventData data, GameObject? target)
    {
        data.IsPressed = true;
        data.IsPressStartedOverUI = target != null;
        data.PressPosition = data.Position;
        data.IsEligibleForClick = true;
        data.IsDragging = false;
        data.IsDragThresholdUsed = true;
        data.RawPointerPress = target;
        GameObject? pressHandler = FindHandler<IPointerDownHandler>(target);
        data.PointerPress = pressHandler ?? FindHandler<IPointerClickHandler>(target);
        data.PointerDrag = FindHandler<IDragHandler>(target);
        Execute(pressHandler, data, Down);
    }

    private void Drag(PointerEventData data)
    {
        GameObject? dragged = data.PointerDrag;
        if (dragged == null || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.IsDragging)
        {
            float threshold = data.IsDragThresholdUsed ? dragThreshold : 0f;
            if ((data.Position - data.PressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }

            Execute(dragged, data, BeginDrag);
            data.IsDragging = true;

            // A press that turned into a drag is no click, wherever it ends.
            data.IsEligibleForClick = false;
        }

        GameObject? pressed = data.PointerPress;
        if (pressed != null && !ReferenceEquals(pressed, dragged))
        {
            // Another object took the pointer: the press ends here and can no longer click.
            Execute(pressed, data, Up);
            data.IsEligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        Execute(dragged, data, DragMove);
    }

    private void Release(PointerEventData data, bool isCanceled)
    {
        GameObject? pressed = data.PointerPress;
        Execute(pressed, data, Up);
        if (!isCanceled && pressed != null && data.IsEligibleForClick
            && ReferenceEquals(FindHandler<IPointerClickHandler>(data.CurrentRaycast?.GameObject), pressed))
        {
            Execute(pressed, data, Click);
        }

        if (data.IsDragging)
        {
            Execute(data.PointerDrag, data, EndDrag);
        }

        data.IsPressed = false;
        data.IsPressStartedOverUI = false;
        data.IsDragging = false;
        data.IsEligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (target != null && ReferenceEquals(target, data.PointerEnter) && data.Hovered.Count > 0)
        {
            return;
        }

        if (target == null)
        {
            ExitAll(data);
            return;
        }

        // The part of the old chain that the new target shares stays entered.
        int shared = data.Hovered.Count;
        chain.Clear();
        for (Transform? t = target.Transform; t != null; t = t.Parent)
        {
            int index = data.Hovered.IndexOf(t.GameObject);
            if (index >= 0)
            {
                shared = index;
                break;
            }

            chain.Add(t.GameObject);
        }

        for (int i = 0; i < shared; i++)
        {
            Execute(data.Hovered[i], data, Exit);
        }

        data.Hovered.RemoveRange(0, shared);
        data.PointerEnter = target;
        for (int i = 0; i < chain.Count; i++)
        {
            Execute(chain[i], data, Enter);
        }

        data.Hovered.InsertRange(0, chain);
        chain.Clear();
    }

    private static void ExitAll(PointerEventData data)
    {
        for (int i = 0; i < data.Hovered.Count; i++)
        {
            Execute(data.Hovered[i], data, Exit);
        }

        data.Hovered.Clear();
        data.PointerEnter = null;
    }
}
