/*
 * Keeps a number within two limits and mirrors it in the anchors or fill amount of two optional
 * rects. The base class turns a press or drag into a part of the track through HasTravel and
 * PartAt, then hands it to SetPart, which maps it onto the limits. Value changes from code and
 * pointer alike end in Set, which limits, rounds, stores, redraws and then notifies. Drawing works
 * back from the stored value through NormalizedValue, so the rects hold no state of their own.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the handle's (or
/// fill's) parent box. The fill stretches to the value, or is filled to it when it is a filled
/// image; the handle sits at the value. A press on the handle keeps the grab offset.
/// </summary>
public sealed class Slider : SlideControl
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool isWholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            // Set returns early when the value still fits, yet its place between the limits has
            // moved: at 5 of 0..10, a minimum of -10 shifts the part from 0.5 to 0.75.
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
        // Equal limits leave no range to divide by, so the part is 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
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

    private protected override RectTransform? GrabHandle => handleRect;

    /// <summary>
    /// Falls back to the fill's parent when there is no handle or the handle has no parent.
    /// </summary>
    private protected override RectTransform? Track => handleRect?.Parent ?? fillRect?.Parent;

    private protected override bool IsPressable => true;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private protected override bool HasTravel(float length) => length > 0f;

    /// <summary>
    /// The base class checks HasTravel first, so length is above zero here; 50 along a track of 200
    /// gives 0.25, and points beyond either end stop at 0 or 1.
    /// </summary>
    private protected override float PartAt(float along, float length) => Mathf.Clamp01(along / length);

    private protected override void SetPart(float part) => NormalizedValue = part;

    private void Set(float newValue, bool isNotifying)
    {
        // Sorting the limits keeps the clamp's range valid while the minimum is above the maximum,
        // as when MinValue is set to 10 before MaxValue leaves 1.
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        float clamped = Mathf.Clamp(newValue, low, high);
        if (isWholeNumbers)
        {
            // Halves go outward, so 2.5 becomes 3, where the default rounding would give 2.
            clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
        }

        // An unchanged result raises no event, so a handler that writes the same value back does
        // not loop.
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

    private protected override void UpdateVisuals()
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
                // A reversed fill is pinned to the far end: at 0.3 it spans 0.7..1 instead of
                // 0..0.3.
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
