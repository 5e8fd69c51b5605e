/*
 * Shows ad-warning progress between two static AdManager events: the start event empties the bar
 * and activates the object, Update then copies the progress in each frame, and either a value of
 * about 1 or the end event hides it again.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The announcement of an interstitial: a bar that fills over the warning time, then hides.</summary>
public class AdWarningPanel : Behaviour, IInitializableUI
{
    public Bar? bar;

    /// <summary>
    /// Without an AdManager this is 1, which Update takes as a finished warning and hides the
    /// panel.
    /// </summary>
    public float NormalizedWarningTime => AdManager.InstanceOrNull?.SkippableAdWarningNormalized ?? 1f;

    public void OnInitializeUI()
    {
        GameObject.SetActive(false);
        bar ??= GameObject.GetComponentInChildren<Bar>(true);
        Subscribe(() => AdManager.SkippableAdWarningStarted += OnSkippableAdWarningStarted, () => AdManager.SkippableAdWarningStarted -= OnSkippableAdWarningStarted);
        Subscribe(() => AdManager.SkippableAdWarningEnded += OnSkippableAdWarningEnded, () => AdManager.SkippableAdWarningEnded -= OnSkippableAdWarningEnded);
    }

    protected override void Update()
    {
        float value = NormalizedWarningTime;
        bar?.SetValueInstantly(value, 1f);
        if (value.NearlyEqual(1f))
        {
            GameObject.SetActive(false);
        }
    }

    private void OnSkippableAdWarningStarted(object? sender, EventArgs e)
    {
        // Emptied before the object is activated, so the last warning's full bar is not seen.
        bar?.SetValueInstantly(0f, 1f);
        GameObject.SetActive(true);
    }

    private void OnSkippableAdWarningEnded(object? sender, EventArgs e) => GameObject.SetActive(false);
}
