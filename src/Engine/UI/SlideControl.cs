using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// What a slider and a scrollbar share: a direction, and a press or drag along the track that
/// moves the value to the pointer at once, keeping the grab offset when the press is on the handle.
/// </summary>
public abstract class SlideControl : Selectable, IDragHandler
{
    private SlideDirection direction = SlideDirection.LeftToRight;
    private Vector2 grabOffset;

    public SlideDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    private protected int Axis => direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    private protected bool IsReversed => direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>The handle a press may grab; null when there is none.</summary>
    private protected abstract RectTransform? GrabHandle { get; }

    /// <summary>The box the value is measured along.</summary>
    private protected abstract RectTransform? Track { get; }

    /// <summary>Whether a press does anything at all.</summary>
    private protected abstract bool IsPressable { get; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanInteract || !IsPressable)
        {
            return;
        }

        // The value follows the finger at once, without waiting for the drag threshold.
        eventData.IsDragThresholdUsed = false;
        grabOffset = Vector2.Zero;
        RectTransform? handle = GrabHandle;
        if (handle != null && handle.ContainsScreenPoint(eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.Position, out Vector2 inHandle))
        {
            grabOffset = inHandle - handle.Rect.Center;
            return;
        }

        FollowPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CanInteract)
        {
            FollowPointer(eventData.Position);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Whether a track this long leaves the value room to move.</summary>
    private protected abstract bool HasTravel(float length);

    /// <summary>The part 0..1 of the way for a point this far along the track, before the direction.</summary>
    private protected abstract float PartAt(float along, float length);

    /// <summary>Takes the part 0..1 the pointer chose, the direction applied.</summary>
    private protected abstract void SetPart(float part);

    private protected abstract void UpdateVisuals();

    private void FollowPointer(Vector2 screenPoint)
    {
        RectTransform? track = Track;
        if (track == null)
        {
            return;
        }

        Rect box = track.Rect;
        float length = Axis == 0 ? box.width : box.height;
        if (!HasTravel(length) || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out Vector2 local))
        {
            return;
        }

        Vector2 along = local - box.Position - grabOffset;
        float t = PartAt(Axis == 0 ? along.X : along.Y, length);
        SetPart(IsReversed ? 1f - t : t);
    }
}
