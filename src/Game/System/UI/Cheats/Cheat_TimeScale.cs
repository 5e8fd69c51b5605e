using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The time-scale row of the cheat panel: shows the default time scale and steps it. The step
/// buttons step while held (see <see cref="TimeScaleHoldButton"/>, which also ends the hold when
/// the panel is disabled); the reset button sets 1.
/// </summary>
public class Cheat_TimeScale : Behaviour, IInitializableUI
{
    public Text? text;
    public Button? resetButton;

    public void OnInitializeUI()
    {
        if (IsSubscribed(StopWatchingTimeScale))
        {
            return;
        }

        Subscribe(() => SettingsManager.DefaultTimeScaleChanged += OnDefaultTimeScaleChanged, StopWatchingTimeScale);
        Button? reset = resetButton;
        if (reset != null)
        {
            Subscribe(() => reset.OnClick += OnReset, () => reset.OnClick -= OnReset);
        }

        SetTimeScale(CheatManager.Instance?.DefaultTimeScale ?? 1f);
    }

    /// <summary>Only redraws the text.</summary>
    public void SetTimeScale(float value)
    {
        if (text != null)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "Time scale ({0})", value);
        }
    }

    protected override void Start() => OnInitializeUI();

    private void StopWatchingTimeScale() => SettingsManager.DefaultTimeScaleChanged -= OnDefaultTimeScaleChanged;

    private void OnReset() => CheatManager.Instance?.ResetTimeScale();

    private void OnDefaultTimeScaleChanged(object? sender, EventArgs e)
        => SetTimeScale(sender is SettingsManager settings ? settings.DefaultTimeScale : CheatManager.Instance?.DefaultTimeScale ?? 1f);
}
