using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Shows the displayed resolution quality and its size, and asks the applier to step it;
/// a step the applier cannot make leaves its arrow unusable.
/// </summary>
public sealed class ResolutionSettingPanel : Behaviour, IInitializableUI
{
    public const string QualityTermFormat = "SettingsWindow/Resolution_{0}";

    public LocalizedText? resolutionLoc;
    public Text? resolutionText;
    public Button? prevButton;
    public Button? nextButton;

    public void OnInitializeUI()
    {
        Subscribe(() => ResolutionSetting.QualityChanged += OnQualityChanged, () => ResolutionSetting.QualityChanged -= OnQualityChanged);

        UpdateUi();
    }

    public void UpdateUi()
    {
        ResolutionSetting? resolution = ResolutionSetting.Instance;
        if (resolution == null)
        {
            return;
        }

        ResolutionSetting.Quality quality = resolution.DisplayedResolutionQuality;
        resolutionLoc?.SetTerm(string.Format(CultureInfo.InvariantCulture, QualityTermFormat, quality));
        if (resolutionText != null && resolution.QualityToResolution.TryGetValue(quality, out ScreenResolution size))
        {
            resolutionText.Content = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", size.Width, size.Height);
        }

        if (prevButton != null)
        {
            prevButton.IsInteractable = resolution.CanDecreaseQuality;
        }

        if (nextButton != null)
        {
            nextButton.IsInteractable = resolution.CanIncreaseQuality;
        }
    }

    /// <summary>Bound to the next arrow.</summary>
    public void SetNextResolution() => Input.InvokeNextResolutionPressed(this);

    /// <summary>Bound to the previous arrow.</summary>
    public void SetPrevResolution() => Input.InvokePrevResolutionPressed(this);

    private void OnQualityChanged(object? sender, EventArgs e) => UpdateUi();
}
