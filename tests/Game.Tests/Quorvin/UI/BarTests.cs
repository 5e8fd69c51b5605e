/*
 * Checks the Bar component: how its shown value follows a target, how bands mark the difference or
 * a previewed value, and what its text and blink show. MakeBar builds a canvas with a bar and its
 * images, a test sets values, and Runtime.Step then advances the animation by a chosen time.
 * Target and text change at once, while CurValue and the fills may lag until later steps. The band
 * assertions read two overlapping fills as one range. Each test runs under the invariant culture,
 * and Dispose puts the former one back.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class BarTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so repeated steps add up without rounding error.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public BarTests()
    {
        // Bar texts such as "13/20.5" need a decimal point whatever the machine's settings.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        host.Dispose();
    }

    [Fact]
    public void AFallShowsTheTargetAtOnceAndDrainsTheBandAtTheFallingSpeed()
    {
        Bar bar = MakeBar(hasRiseBand: false, hasFallBand: true);
        Runtime.Step(Frame);

        bar.SetValue(60f, 100f);

        // Setting the value updates the text at once, but the shown value and the main fill wait
        // for the next step.
        Assert.Equal(100f, bar.CurValue);
        Assert.Equal(1f, bar.mainMask!.FillAmount);
        Assert.Equal("60", bar.valueText!.Content);

        // The fall runs at 100 per second for a maximum of 100, so 0.2 s takes off 20. The main
        // fill jumps to the target 0.6 and the band covers what is still to drain, 0.6 to 0.8.
        Runtime.Step(0.2f);
        Assert.Equal(80f, bar.CurValue, 0.01f);
        Assert.Equal(0.6f, bar.mainMask.FillAmount, 0.0001f);
        AssertBand(bar.decreaseMask!, 0.6f, 0.8f);

        Runtime.Step(0.2f);
        Assert.Equal(60f, bar.CurValue, 0.01f);
        Assert.Equal(0.6f, bar.mainMask.FillAmount, 0.0001f);
        AssertBandEmpty(bar.decreaseMask!);
    }

    /// <summary>
    /// A frame moves the value by 100 × 0.125 = 12.5. With the delay, three frames pass without
    /// movement and the fourth gives 72.5; without it the first frame does. One more would reach 85
    /// and stops at the target 80.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 60f)]
    [InlineData(false, 4, 72.5f)]
    [InlineData(false, 5, 80f)]
    [InlineData(true, 1, 72.5f)]
    [InlineData(true, 2, 80f)]
    public void ARiseWaitsForTheDelayUnlessToldNotTo(bool withoutDelay, int frames, float expected)
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.SetValueInstantly(60f, 100f);
        Runtime.Step(Frame);

        bar.SetValue(80f, 100f, withoutDelay);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }

        Assert.Equal(expected, bar.CurValue, 0.01f);
        // On a rise the main fill follows the moving value, and the band runs from there up to the
        // target. Once the target is reached there is no band left to check.
        Assert.Equal(expected / 100f, bar.mainMask!.FillAmount, 0.0001f);
        if (expected < 80f)
        {
            AssertBand(bar.increaseMask!, expected / 100f, 0.8f);
        }
    }

    [Fact]
    public void ANewTargetDuringARiseKeepsItsStartSoTheDelayIsNotRepeated()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.SetValueInstantly(60f, 100f);
        Runtime.Step(Frame);

        bar.SetValue(70f, 100f);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        // Two frames of the delay have passed by now. Since they still count, the fourth frame
        // overall moves the value to 60 + 12.5 = 72.5; a restarted delay would leave it at 60.
        bar.SetValue(90f, 100f);
        Runtime.Step(Frame);
        Runtime.Step(Frame);

        Assert.Equal(72.5f, bar.CurValue, 0.01f);
    }

    [Fact]
    public void AChangeOfMaximumKeepsTheShownFractionAndFallsFromThere()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.SetValueInstantly(50f, 100f);
        Runtime.Step(Frame);

        bar.SetValue(50f, 200f);

        // The shown fraction 0.5 is kept, so the current value becomes 0.5 × 200 = 100 and falls
        // towards 50. The speed scales with the maximum: 200 per second × 0.2 s = 40, which leaves
        // 60.
        Assert.Equal(100f, bar.CurValue);
        Assert.Equal(200f, bar.MaxValue);
        Runtime.Step(0.2f);
        Assert.Equal(60f, bar.CurValue, 0.01f);
        Assert.Equal(0.25f, bar.mainMask!.FillAmount, 0.0001f);
    }

    /// <summary>
    /// A rise needs the rise band and a fall the fall band; without it CurValue jumps to the
    /// target. In the last two rows the band exists, so CurValue still holds the old value right
    /// after the call.
    /// </summary>
    [Theory]
    [InlineData(false, true, 40f, 80f, 80f)]
    [InlineData(true, false, 80f, 40f, 40f)]
    [InlineData(false, false, 80f, 40f, 40f)]
    [InlineData(true, true, 40f, 80f, 40f)]
    [InlineData(true, true, 80f, 40f, 80f)]
    public void AChangeWithoutItsBandIsInstant(bool hasRiseBand, bool hasFallBand, float from, float to, float expectedCur)
    {
        Bar bar = MakeBar(hasRiseBand, hasFallBand);
        bar.SetValueInstantly(from, 100f);
        Runtime.Step(Frame);

        bar.SetValue(to, 100f);

        Assert.Equal(expectedCur, bar.CurValue, 0.01f);
        Assert.Equal(to, bar.TargetValue);
        Assert.Equal(to.ToString(CultureInfo.InvariantCulture), bar.valueText!.Content);
    }

    [Fact]
    public void AHiddenBandCountsAsNone()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        // The mask is still assigned, but its inactive object makes the bar treat the rise as
        // having no band, so the value jumps.
        bar.increaseMask!.GameObject.SetActive(false);
        bar.SetValueInstantly(40f, 100f);

        bar.SetValue(80f, 100f);

        Assert.Equal(80f, bar.CurValue);
        Assert.Equal(0.8f, bar.mainMask!.FillAmount, 0.0001f);
    }

    /// <summary>
    /// The preview is added to a change already running. For 80, 60, 70 the fall band keeps 0.6 to
    /// 0.8 and the gain of 10 sits above it, 0.8 to 0.9. For 60, 80, 70 the loss of 10 is drawn
    /// below the current value, 0.5 to 0.6. When both go the same way they join: 80, 60, 40 gives
    /// one band from 0.4 to 0.8.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, 70f, 0.5f, 0.7f, 0f, 0f)]
    [InlineData(50f, 50f, 30f, 0f, 0f, 0.3f, 0.5f)]
    [InlineData(80f, 60f, 40f, 0f, 0f, 0.4f, 0.8f)]
    [InlineData(80f, 60f, 70f, 0.8f, 0.9f, 0.6f, 0.8f)]
    [InlineData(60f, 80f, 90f, 0.6f, 0.9f, 0f, 0f)]
    [InlineData(60f, 80f, 70f, 0.6f, 0.8f, 0.5f, 0.6f)]
    public void APreviewIsDrawnOnTheBandOfItsSide(float cur, float target, float potential, float riseFrom, float riseTo, float fallFrom, float fallTo)
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.SetValueInstantly(cur, 100f);
        // Setting the target directly leaves CurValue where it was, which freezes a change halfway
        // without stepping time.
        bar.TargetValue = target;

        bar.SetPotentialValue(potential);

        Assert.True(bar.IsPotentialValueActive);
        Assert.Equal(MathF.Min(cur, target) / 100f, bar.mainMask!.FillAmount, 0.0001f);
        AssertBandOrEmpty(bar.increaseMask!, riseFrom, riseTo);
        AssertBandOrEmpty(bar.decreaseMask!, fallFrom, fallTo);
    }

    [Fact]
    public void RemovingThePreviewRedrawsTheRunningChangeOnly()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.SetValueInstantly(80f, 100f);
        bar.TargetValue = 60f;
        bar.SetPotentialValue(40f);

        bar.RemovePotentialValue();

        Assert.False(bar.IsPotentialValueActive);
        // The preview had stretched this band down to 0.4; removing it must bring back the running
        // fall from 80 to 60.
        AssertBand(bar.decreaseMask!, 0.6f, 0.8f);
        AssertBandEmpty(bar.increaseMask!);
    }

    /// <summary>
    /// Rounding goes up, towards positive infinity, so -2.5 prints as -2. In Ratio mode the maximum
    /// is printed unrounded, and None hides the text object without touching its content.
    /// </summary>
    [Theory]
    [InlineData(Bar.ValueDisplay.Value, 12.2f, 100f, "13")]
    [InlineData(Bar.ValueDisplay.Value, 12f, 100f, "12")]
    [InlineData(Bar.ValueDisplay.Value, -2.5f, 100f, "-2")]
    [InlineData(Bar.ValueDisplay.ValueAndIcon, 7.5f, 10f, "8")]
    [InlineData(Bar.ValueDisplay.Percent, 33.3f, 100f, "34%")]
    [InlineData(Bar.ValueDisplay.Percent, 60f, 100f, "60%")]
    [InlineData(Bar.ValueDisplay.Ratio, 12.5f, 20f, "13/20")]
    [InlineData(Bar.ValueDisplay.Ratio, 12.5f, 20.5f, "13/20.5")]
    [InlineData(Bar.ValueDisplay.None, 12.5f, 20f, "old")]
    public void TheTextPrintsTheRoundedUpTargetInItsMode(Bar.ValueDisplay display, float value, float max, string expected)
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.valueDisplay = display;
        bar.valueText!.Content = "old";

        bar.SetValueInstantly(value, max);

        Assert.Equal(expected, bar.valueText.Content);
        Assert.Equal(display != Bar.ValueDisplay.None, bar.valueText.GameObject.ActiveSelf);
        Assert.Equal(display == Bar.ValueDisplay.ValueAndIcon, bar.valueIcon!.GameObject.ActiveSelf);
    }

    [Fact]
    public void RatioTextFollowsAChangeOfMaximumAlone()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.valueDisplay = Bar.ValueDisplay.Ratio;
        bar.SetValueInstantly(10f, 20f);

        // The value stays at 10, so a text refresh that looked for a changed value alone would
        // leave "10/20" standing.
        bar.SetValueInstantly(10f, 40f);

        Assert.Equal("10/40", bar.valueText!.Content);
    }

    [Fact]
    public void AZeroMaximumShowsAFullBar()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.valueDisplay = Bar.ValueDisplay.Percent;

        // 0 / 0 would be NaN; the bar has to take a zero maximum as a full fraction of 1.
        bar.SetValueInstantly(0f, 0f);

        Assert.Equal(1f, bar.mainMask!.FillAmount);
        Assert.Equal(1f, bar.CurValuePart);
        Assert.Equal("100%", bar.valueText!.Content);
    }

    [Theory]
    [InlineData(true, new[] { false, false, true, true, true, true, false, false })]
    [InlineData(false, new[] { true, true, true, true, true, false, false, false })]
    public void BlinkingStartsAndStopsAtPeriodEndsWhenAskedTo(bool blinkPeriods, bool[] expectedBlinking)
    {
        // Frames of 0.25 s over a 1 s period: the value drops at 0.25 s and recovers after 1.5 s.
        // With period ends the blink runs from 1 s to 2 s; without, it follows the value at once.
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.blinkPeriods = blinkPeriods;
        Image blink = bar.blinkImage!;
        // This step puts the drop a quarter into a period, so waiting for the period end differs
        // from starting at once.
        Runtime.Step(0.25f);
        bar.SetValueInstantly(2f, 100f);

        var blinking = new List<bool>();
        for (int i = 0; i < expectedBlinking.Length; i++)
        {
            if (i == 5)
            {
                // Five frames after the drop the clock stands at 1.5 s, in the middle of a period,
                // so the blink with period ends must run on to 2 s.
                bar.SetValueInstantly(50f, 100f);
            }

            Runtime.Step(0.25f);
            blinking.Add(bar.CurBlinkState);
        }

        Assert.Equal(expectedBlinking, blinking);
        // Once the blink has stopped the image must be back at white, not left at a colour from
        // mid-blink.
        Assert.Equal(Color.White, blink.Color);
    }

    [Fact]
    public void ABlinkRisesToTheBlinkColourAtMidPeriodAndBack()
    {
        Bar bar = MakeBar(hasRiseBand: true, hasFallBand: true);
        bar.blinkPeriods = false;
        bar.SetValueInstantly(2f, 100f);

        var colors = new List<Color>();
        for (int i = 0; i < 4; i++)
        {
            // The colour goes in a straight line from white to red over half the 1 s period and
            // back: at 0.25 s green and blue are halfway, 0.5, and at 1 s it is white again.
            Runtime.Step(0.25f);
            colors.Add(bar.blinkImage!.Color);
        }

        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), colors[0]);
        Assert.Equal(Color.Red, colors[1]);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), colors[2]);
        Assert.Equal(Color.White, colors[3]);
    }

    private static Bar MakeBar(bool hasRiseBand, bool hasFallBand)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        RectTransform root = RectTransform.Create("bar", canvasObject.Transform);
        Bar bar = root.GameObject.AddComponent<Bar>();
        bar.mainMask = FilledImage("main", root.Transform, HorizontalFillOrigin.Left);
        bar.valueText = RectTransform.Create("text", root.Transform).GameObject.AddComponent<Text>();
        bar.valueIcon = FilledImage("icon", root.Transform, HorizontalFillOrigin.Left);
        bar.blinkImage = FilledImage("blink", root.Transform, HorizontalFillOrigin.Left);
        // Leaving a mask unassigned is how a test gets a bar without that band, and so instant
        // changes in that direction.
        if (hasRiseBand)
        {
            bar.increaseMask = Band("rise", root.Transform);
        }

        if (hasFallBand)
        {
            bar.decreaseMask = Band("fall", root.Transform);
        }

        return bar;
    }

    /// <summary>
    /// The mask fills from the right and its child from the left, so what shows is where they
    /// overlap. For 0.6 to 0.8 the mask needs a fill of 0.4 and the child 0.8.
    /// </summary>
    private static Image Band(string name, Transform parent)
    {
        Image mask = FilledImage(name + " mask", parent, HorizontalFillOrigin.Right);
        Image fill = FilledImage(name + " fill", mask.Transform, HorizontalFillOrigin.Left);
        // The fill starts disabled so that AssertBand can prove the bar switched it on.
        fill.Enabled = false;
        return mask;
    }

    private static Image FilledImage(string name, Transform parent, HorizontalFillOrigin origin)
    {
        Image image = RectTransform.Create(name, parent).GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillOrigin = (int)origin;
        return image;
    }

    /// <summary>
    /// Relies on Band giving the mask a single child, the fill.
    /// </summary>
    private static Image FillOf(Image mask) => mask.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

    // The fill shows [0, fill] from the left and the mask [1 - mask, 1] from the right: the band is their overlap.
    private static void AssertBand(Image mask, float from, float to)
    {
        Image fill = FillOf(mask);
        Assert.True(fill.Enabled);
        Assert.Equal(from, 1f - mask.FillAmount, 0.0001f);
        Assert.Equal(to, fill.FillAmount, 0.0001f);
    }

    private static void AssertBandEmpty(Image mask)
    {
        // No overlap is left when the fill ends at or before the mask's left edge, whatever the
        // fill's Enabled state.
        Assert.True(FillOf(mask).FillAmount <= (1f - mask.FillAmount) + 0.0001f);
    }

    private static void AssertBandOrEmpty(Image mask, float from, float to)
    {
        // Equal ends, such as 0 and 0 in the test data, stand for no band. Exact comparison works
        // because both are literals and not computed.
        if (from.Equals(to))
        {
            AssertBandEmpty(mask);
        }
        else
        {
            AssertBand(mask, from, to);
        }
    }
}
