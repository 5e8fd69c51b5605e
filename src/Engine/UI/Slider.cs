using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the handle's (or
/// fill's) parent box. The fill stretches to the value, or is filled to it when it is a filled
/// image; the handle sits at the value. A press on the handle keeps the grab offset.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool isWholeNumbers;
    private SlideDirection direction = SlideDirection.LeftToRight;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private Vector2 grabOffset;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool IsWholeNumbers
    {
        get => isWholeNumbers;
        set
        {
            isWholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the limits.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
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

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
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
        if (!CanInteract)
        {
            return;
        }

        // A slider follows the finger at once, without waiting for the drag threshold.
        eventData.IsDragThresholdUsed = false;
        grabOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsScreenPoint(eventData.Position)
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
        RectTransform? track = handleRect?.Parent ?? fillRect?.Parent;
        if (track == null)
        {
            return;
        }

        Rect box = track.Rect;
        float length = Axis == 0 ? box.width : box.height;
        if (length <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out Vector2 local))
        {
            return;
        }

        Vector2 along = local - box.Position - grabOffset;
        float t = Mathf.Clamp01((Axis == 0 ? along.X : along.Y) / length);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    private void Set(float newValue, bool isNotifying)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        float clamped = Mathf.Clamp(newValue, low, high);
        if (isWholeNumbers)
        {
            clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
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
        float t = NormalizedValue;
        int axis = Axis;
        if (fillRect != null)
        {
            Image? image = fillRect.GetComponent<Image>();
            if (image != null && image.Type == ImageType.Filled)
            {
                image.FillAmount = t;
            }
            else
            {
                Vector2 min = fillRect.AnchorMin;
                Vector2 max = fillRect.AnchorMax;
                SetAxis(ref min, axis, IsReversed ? 1f - t : 0f);
                SetAxis(ref max, axis, IsReversed ? 1f : t);
                fillRect.SetAnchors(min, max);
            }
        }

        if (handleRect != null)
        {
            Vector2 min = handleRect.AnchorMin;
            Vector2 max = handleRect.AnchorMax;
            float at = IsReversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
        {
            vector.X = value;
        }
        else
        {
            vector.Y = value;
        }
    }
}
