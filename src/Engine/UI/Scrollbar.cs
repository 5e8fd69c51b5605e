using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A handle that slides in its parent box: <see cref="Value"/> is where (0..1) and
/// <see cref="Size"/> how much of the box it covers. Dragging the handle or pressing the track
/// moves it; optional steps snap the value.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private int numberOfSteps;
    private SlideDirection direction = SlideDirection.LeftToRight;
    private RectTransform? handleRect;
    private Vector2 grabOffset;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>Positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, true);
        }
    }

    public SlideDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    private bool IsReversed => direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanInteract || handleRect == null)
        {
            return;
        }

        eventData.IsDragThresholdUsed = false;
        grabOffset = Vector2.Zero;
        if (handleRect.ContainsScreenPoint(eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out Vector2 inHandle))
        {
            grabOffset = inHandle - handleRect.Rect.Center;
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

    private void FollowPointer(Vector2 screenPoint)
    {
        RectTransform? track = handleRect?.Parent;
        if (track == null)
        {
            return;
        }

        Rect box = track.Rect;
        float length = Axis == 0 ? box.width : box.height;
        float travel = length * (1f - size);
        if (travel <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out Vector2 local))
        {
            return;
        }

        Vector2 along = local - box.Position - grabOffset;
        float handleStart = (Axis == 0 ? along.X : along.Y) - (length * size * 0.5f);
        float t = Mathf.Clamp01(handleStart / travel);
        Value = IsReversed ? 1f - t : t;
    }

    private void Set(float newValue, bool isNotifying)
    {
        float clamped = Mathf.Clamp01(newValue);
        if (numberOfSteps > 1)
        {
            clamped = MathF.Round(clamped * (numberOfSteps - 1)) / (numberOfSteps - 1);
        }

        if (clamped == value)
        {
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (isNotifying)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (handleRect == null)
        {
            return;
        }

        float start = (IsReversed ? 1f - value : value) * (1f - size);
        Vector2 min = handleRect.AnchorMin;
        Vector2 max = handleRect.AnchorMax;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }

        handleRect.SetAnchors(min, max);
    }
}
