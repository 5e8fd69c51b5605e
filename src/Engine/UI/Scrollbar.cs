using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A handle that slides in its parent box: <see cref="Value"/> is where (0..1) and
/// <see cref="Size"/> how much of the box it covers. Dragging the handle or pressing the track
/// moves it; optional steps snap the value.
/// </summary>
public sealed class Scrollbar : SlideControl
{
    private float value;
    private float size = 0.2f;
    private int numberOfSteps;
    private RectTransform? handleRect;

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

    private protected override RectTransform? Track => handleRect?.Parent;

    private protected override bool IsPressable => handleRect != null;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private protected override bool HasTravel(float length) => length * (1f - size) > 0f;

    private protected override float PartAt(float along, float length) => Mathf.Clamp01((along - (length * size * 0.5f)) / (length * (1f - size)));

    private protected override void SetPart(float part) => Value = part;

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

    private protected override void UpdateVisuals()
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
