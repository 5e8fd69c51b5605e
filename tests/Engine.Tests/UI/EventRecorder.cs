/*
 * Turns pointer callbacks into short text entries, so a test can compare a whole sequence of
 * events with a list of strings. The handlers pass through Add, which puts the object's name and
 * the pointer in front. Both the log and the hover switch are static and therefore shared by the
 * recorders in a scene.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log as "object:event" (drags with their delta).</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    /// <summary>
    /// Nothing in this class empties the list, so entries from before a test count towards its
    /// result unless they are cleared first.
    /// </summary>
    public static readonly List<string> Events = new();

    /// <summary>Leaves enter and exit out of the log, for tests about presses.</summary>
    public static bool IsHoverIgnored { get; set; } = true;

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag", eventData);

    /// <summary>
    /// Invariant culture and at most one decimal keep the text the same on any machine: a delta of
    /// (12.5, -3) gives "Drag(12.5,-3)".
    /// </summary>
    public void OnDrag(PointerEventData eventData) =>
        Add(string.Create(CultureInfo.InvariantCulture, $"Drag({eventData.Delta.X:0.#},{eventData.Delta.Y:0.#})"), eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag", eventData);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!IsHoverIgnored)
        {
            Add("Enter", eventData);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!IsHoverIgnored)
        {
            Add("Exit", eventData);
        }
    }

    public void OnScroll(PointerEventData eventData) =>
        Add(string.Create(CultureInfo.InvariantCulture, $"Scroll({eventData.ScrollDelta.Y:0.#})"), eventData);

    private void Add(string what, PointerEventData eventData)
    {
        // Pointer 0 gets no suffix, so an object named "box" logs "box:Down" for it and
        // "box#1:Down" for pointer 1.
        string pointer = eventData.PointerId == 0 ? string.Empty : "#" + eventData.PointerId.ToString(CultureInfo.InvariantCulture);
        Events.Add(Name + pointer + ":" + what);
    }
}
