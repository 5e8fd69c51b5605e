using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The privacy policy, opened from the menu: the page itself opens in the system's browser.</summary>
public class PrivacyPolicyWindow : WindowSingleton<PrivacyPolicyWindow>, IBackOnEscape
{
    /// <summary>Opens the advertising manager's privacy-policy address, which the remote settings may replace.</summary>
    public void OpenPrivacyPolicy() => AdManager.InstanceOrNull?.OpenPrivacyPolicy();

    public void Back() => MenuWindow.Instance?.Open();

    public void OnEscape() => Back();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
