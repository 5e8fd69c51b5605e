using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using EngineTime = Howlwood.Engine.Core.Time;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// The interface's bar: the shown value runs toward the target instead of jumping, a fall band
/// drains away what was lost and a rise band fills in what was gained after a short delay. It can
/// preview a value an action would give, print its value and blink below a threshold.
/// Each band is a mask with its fill as a direct child; the mask fills from the opposite side, so
/// the visible band is where the two overlap.
/// </summary>
public sealed class Bar : Behaviour
{
    public ValueDisplay valueDisplay = ValueDisplay.Value;

    /// <summary>Printed numbers are rounded up to a multiple of this.</summary>
    public float rounding = 1f;

    public UpdateType updateType = UpdateType.Default;

    /// <summary>Fractions of the full bar per second.</summary>
    public float _increaseSpeed = 1f;

    public bool _useIncreaseCurve;

    /// <summary>Scales the rising speed by the seconds since the rise began.</summary>
    public AnimationCurve _increaseCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Seconds a rise waits before moving while a rise band is shown.</summary>
    public float increaseDelay = 0.5f;

    public float _decreaseSpeed = 1f;

    public bool _useDecreaseCurve;

    public AnimationCurve _decreaseCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Percent of the maximum below which the bar wants to blink.</summary>
    public float blinkThreshold = 5f;

    /// <summary>Seconds of one blink period; 0 turns blinking off.</summary>
    public float blinkTime = 1f;

    public Color blinkColor = new(1f, 0f, 0f, 1f);

    /// <summary>Blink phase from the clock, so every bar blinks together.</summary>
    public bool synchronizeBlink = true;

    /// <summary>Blinking starts and stops only when a period ends, so a blink is never cut short.</summary>
    public bool blinkPeriods = true;

    public Image? mainMask;
    public Image? valueIcon;
    public Text? valueText;
    public Image? increaseMask;
    public Image? decreaseMask;
    public Image? blinkImage;

    private Image? decreaseFill;
    private Image? increaseFill;
    private double changeStartTime;
    private bool delayEnabled = true;
    private float prevTextTargetValue;
    private float prevTextMaxValue;
    private Color startBlinkColor;
    private bool targetBlinkState;
    private float normalizedBlinkTime;
    private float prevNormalizedBlinkTime;
    private bool isInitialized;
    private bool isBlinkInitialized;

    public enum ValueDisplay
    {
        None = 0,
        Value = 1,
        ValueAndIcon = 2,
        Percent = 3,
        Ratio = 4,
    }

    public enum UpdateType
    {
        /// <summary>Scaled frame time: the bar stops while the game is paused.</summary>
        Default = 0,

        /// <summary>Real time: the bar keeps moving in the menu and under pausing windows.</summary>
        UnscaledTime = 1,
    }

    public float CurValue { get; set; } = 100f;

    public float TargetValue { get; set; } = 100f;

    public float MaxValue { get; set; } = 100f;

    public float PotentialValue { get; set; } = 100f;

    public bool IsPotentialValueActive { get; set; }

    public bool CurBlinkState { get; private set; }

    public float CurValuePart => Part(CurValue);

    public float TargetValuePart => Part(TargetValue);

    public float CurValuePerc => Perc(CurValue);

    public float TargetValuePerc => Perc(TargetValue);

    public bool HasSmoothIncrease => increaseMask != null && increaseMask.GameObject.ActiveSelf;

    public bool HasSmoothDecrease => decreaseMask != null && decreaseMask.GameObject.ActiveSelf;

    public bool IsValueBelowBlinkThreshold => CurValuePerc < blinkThreshold;

    public float BlinkThresholdPerc => blinkThreshold;

    public Image? MainMask => mainMask;

    public Image? IncreaseMask => increaseMask;

    public Image? DecreaseMask => decreaseMask;

    public float IncreaseSpeed => _increaseSpeed;

    public float DecreaseSpeed => _decreaseSpeed;

    public AnimationCurve IncreaseCurve => _increaseCurve;

    public AnimationCurve DecreaseCurve => _decreaseCurve;

    public bool UseIncreaseCurve => _useIncreaseCurve;

    public bool UseDecreaseCurve => _useDecreaseCurve;

    public double Time => updateType == UpdateType.UnscaledTime ? EngineTime.UnscaledTime : EngineTime.GameTime;

    public float DeltaTime => updateType == UpdateType.UnscaledTime ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;

    private float PotentialValuePart => Part(PotentialValue);

    /// <summary>The usual way to change a bar: the shown value then runs toward <paramref name="value"/>.</summary>
    public void SetValue(float value, float maxValue, bool withoutDelay = false)
    {
        InitializeIfNeeded();
        delayEnabled = !withoutDelay;

        // The shown fraction survives a change of maximum.
        float shownPart = CurValuePart;
        TargetValue = value;
        MaxValue = maxValue;
        CurValue = shownPart * maxValue;

        if ((value < CurValue && !HasSmoothDecrease) || (value > CurValue && !HasSmoothIncrease))
        {
            SetValueInstantly(value, maxValue);
            return;
        }

        // A change already under way keeps its start, so the rise delay is not repeated.
        if (!TargetValue.NearlyEqual(CurValue) && changeStartTime == 0)
        {
            changeStartTime = Time;
        }

        UpdateValueTextAndIcon();
    }

    public void SetValueInstantly(float value, float maxValue)
    {
        InitializeIfNeeded();
        TargetValue = value;
        CurValue = value;
        MaxValue = maxValue;
        if (mainMask != null)
        {
            mainMask.FillAmount = maxValue.NearlyEqual(0f) ? 1f : value / maxValue;
        }

        float targetPart = TargetValuePart;
        SetBand(increaseFill, increaseMask, targetPart, 1f - targetPart);
        SetBand(decreaseFill, decreaseMask, targetPart, 1f - targetPart);
        UpdateValueTextAndIcon();
    }

    public void SetPotentialValue(float potentialValue)
    {
        PotentialValue = potentialValue;
        IsPotentialValueActive = true;
        UpdateBarFill();
        UpdateValueTextAndIcon();
    }

    public void RemovePotentialValue()
    {
        if (!IsPotentialValueActive)
        {
            return;
        }

        IsPotentialValueActive = false;
        UpdateBarFill();
    }

    /// <summary>One frame of the bar's animation, for a hidden bar that a shown one keeps current.</summary>
    public void AdvanceFrame() => Update();

    protected override void Start() => InitializeIfNeeded();

    protected override void Update()
    {
        InitializeIfNeeded();
        double time = Time;
        float deltaTime = DeltaTime;
        UpdateBlink(time, deltaTime);
        if (TargetValue.NearlyEqual(CurValue))
        {
            return;
        }

        float speed = CalculateSpeed(time);
        UpdateBarValue(speed, deltaTime);
        UpdateBarFill();
        UpdateValueTextAndIcon();
    }

    private static void SetBand(Image? fill, Image? mask, float fillAmount, float maskAmount)
    {
        if (fill != null)
        {
            fill.FillAmount = fillAmount;
        }

        if (mask != null)
        {
            mask.FillAmount = maskAmount;
        }
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }

    /// <summary>The band's fill: the first image directly under the mask.</summary>
    private static Image? FindBandFill(Image mask)
    {
        Transform maskTransform = mask.Transform;
        for (int i = 0; i < maskTransform.ChildCount; i++)
        {
            Image? image = maskTransform.GetChild(i).GameObject.GetComponent<Image>();
            if (image != null && !ReferenceEquals(image, mask))
            {
                return image;
            }
        }

        return null;
    }

    private float Part(float value) => MaxValue.NearlyEqual(0f) ? 1f : value / MaxValue;

    // Multiplied before dividing so that round values stay exact for the printed percentage.
    private float Perc(float value) => MaxValue.NearlyEqual(0f) ? 100f : value * 100f / MaxValue;

    private void InitializeIfNeeded()
    {
        if (isInitialized)
        {
            return;
        }

        float curPart = CurValuePart;
        if (mainMask != null)
        {
            mainMask.Enabled = true;
            mainMask.FillAmount = curPart;
        }

        UpdateValueTextAndIcon();
        decreaseFill = InitializeBand(decreaseMask, curPart);
        increaseFill = InitializeBand(increaseMask, curPart);
        changeStartTime = 0;
        if (blinkImage != null)
        {
            startBlinkColor = blinkImage.Color;
            isBlinkInitialized = true;
        }

        isInitialized = true;
    }

    private Image? InitializeBand(Image? mask, float curPart)
    {
        if (mask == null)
        {
            return null;
        }

        Image? fill = FindBandFill(mask);
        if (fill != null)
        {
            fill.Enabled = true;
            fill.FillAmount = curPart;
        }

        mask.FillAmount = 1f - curPart;
        return fill;
    }

    private float CalculateSpeed(double time)
    {
        float t = (float)(time - changeStartTime);
        if (CurValue > TargetValue)
        {
            return _useDecreaseCurve ? _decreaseSpeed * Mathf.Clamp01(_decreaseCurve.Evaluate(t)) : _decreaseSpeed;
        }

        if (increaseMask != null && increaseDelay > 0f && delayEnabled)
        {
            if (t < increaseDelay)
            {
                return 0f;
            }

            t -= increaseDelay;
        }

        return _useIncreaseCurve ? _increaseSpeed * Mathf.Clamp01(_increaseCurve.Evaluate(t)) : _increaseSpeed;
    }

    private void UpdateBarValue(float speed, float deltaTime)
    {
        float curPart = CurValuePart;
        float targetPart = TargetValuePart;
        float step = speed * deltaTime;
        float newPart;
        if (MathF.Abs(targetPart - curPart) <= step)
        {
            newPart = targetPart;
        }
        else
        {
            newPart = curPart + (MathF.Sign(targetPart - curPart) * step);
        }

        CurValue = MaxValue * newPart;
        if (CurValue.NearlyEqual(MaxValue))
        {
            CurValue = MaxValue;
        }

        if (TargetValue.NearlyEqual(CurValue))
        {
            changeStartTime = 0;
        }
    }

    private void UpdateBarFill()
    {
        float cur = CurValuePart;
        float target = TargetValuePart;
        SetFill(increaseMask, 0f);
        SetFill(decreaseMask, 0f);
        SetFill(mainMask, MathF.Min(cur, target));

        bool isFalling = target < cur;
        if (isFalling)
        {
            SetBand(decreaseFill, decreaseMask, cur, 1f - target);
        }
        else
        {
            SetBand(increaseFill, increaseMask, target, 1f - cur);
        }

        if (!IsPotentialValueActive)
        {
            return;
        }

        float potential = PotentialValuePart;
        bool isAboveTarget = potential > target;
        if (isAboveTarget && !isFalling)
        {
            SetBand(increaseFill, increaseMask, potential, 1f - cur);
        }
        else if (!isAboveTarget && isFalling)
        {
            SetBand(decreaseFill, decreaseMask, cur, 1f - potential);
        }
        else if (isAboveTarget)
        {
            // Falling: the preview's gain sits on top of what is shown now.
            SetBand(increaseFill, increaseMask, cur + (potential - target), 1f - cur);
        }
        else
        {
            // Rising: the preview's loss is cut from below what is shown now.
            SetBand(decreaseFill, decreaseMask, cur, 1f - (cur + potential - target));
        }
    }

    private void UpdateValueTextAndIcon()
    {
        if (valueText != null)
        {
            valueText.GameObject.SetActive(valueDisplay != ValueDisplay.None);
            switch (valueDisplay)
            {
                case ValueDisplay.Value:
                case ValueDisplay.ValueAndIcon:
                    PrintIfChanged(RoundValue(TargetValue), null);
                    break;
                case ValueDisplay.Percent:
                    PrintIfChanged(RoundValue(TargetValuePerc), "{0}%");
                    break;
                case ValueDisplay.Ratio:
                    float value = RoundValue(TargetValue);
                    if (!value.NearlyEqual(prevTextTargetValue) || !MaxValue.NearlyEqual(prevTextMaxValue))
                    {
                        prevTextTargetValue = value;
                        prevTextMaxValue = MaxValue;
                        valueText.Content = NumberText.FormatIn(CultureInfo.CurrentCulture, "{0}/{1}", value, MaxValue);
                    }

                    break;
            }
        }

        if (valueIcon != null)
        {
            valueIcon.GameObject.SetActive(valueDisplay == ValueDisplay.ValueAndIcon);
        }
    }

    private void PrintIfChanged(float value, string? format)
    {
        if (value.NearlyEqual(prevTextTargetValue))
        {
            return;
        }

        prevTextTargetValue = value;
        valueText!.Content = format == null
            ? NumberText.FormatIn(CultureInfo.CurrentCulture, "{0}", value)
            : NumberText.FormatIn(CultureInfo.CurrentCulture, format, value);
    }

    /// <summary>Up to the next multiple of <see cref="rounding"/>; toward zero for negative values.</summary>
    private float RoundValue(float value)
    {
        if (rounding.NearlyEqual(0f))
        {
            return value;
        }

        float remainder = value % rounding;
        return remainder > 0f ? value - remainder + rounding : value - remainder;
    }

    private void UpdateBlink(double time, float deltaTime)
    {
        if (!isBlinkInitialized || blinkImage == null || blinkTime.NearlyEqual(0f))
        {
            return;
        }

        targetBlinkState = CurValuePerc < blinkThreshold;
        bool hasPeriodEnded = false;
        if (synchronizeBlink)
        {
            normalizedBlinkTime = (float)(time % blinkTime / blinkTime);
            hasPeriodEnded = normalizedBlinkTime < prevNormalizedBlinkTime;
        }
        else
        {
            normalizedBlinkTime += deltaTime / blinkTime;
            if (normalizedBlinkTime > 1f)
            {
                normalizedBlinkTime -= 1f;
                hasPeriodEnded = true;
            }
        }

        prevNormalizedBlinkTime = normalizedBlinkTime;
        if (!blinkPeriods || hasPeriodEnded)
        {
            CurBlinkState = targetBlinkState;
        }

        if (CurBlinkState)
        {
            float phase = normalizedBlinkTime;
            float k = phase < 0.5f ? 2f * phase : 2f - (2f * phase);
            blinkImage.Color = Color.Lerp(startBlinkColor, blinkColor, k);
        }
        else
        {
            blinkImage.Color = startBlinkColor;
        }
    }
}
