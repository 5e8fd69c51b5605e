/*
 * Rebuilds one label from current state, at initialisation and again after each module load
 * attempt, debug mode change or connectivity check. The events carry nothing that is used; they
 * only trigger UpdateText, which reads everything anew.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The application's version; outside release mode the start-up modules and how long the last
/// connectivity check waited for each probe site.
/// </summary>
public sealed class VersionText : Behaviour, IInitializableUI
{
    public Text? versionText;

    public void OnInitializeUI()
    {
        // Fills the label at once, without waiting for the first event.
        UpdateText();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    public void UpdateText()
    {
        if (versionText == null)
        {
            return;
        }

        if (DebugModeView.IsRelease)
        {
            versionText.Content = "v" + Application.Version;
            return;
        }

        Preloader? preloader = Preloader.Exists ? Preloader.Instance : null;
        string modules = preloader != null ? preloader.ModulesStatusLine : "v" + Application.Version + " ";
        // Two decimals in the invariant culture, so 0.5 reads "0.50" whatever the player's decimal
        // sign. The second probe site comes first.
        versionText.Content = modules
            + " " + SiteLabel(InternetUtils.SecondProbeSite) + ":" + InternetUtils.LastSecondSitePingTime.ToString("F2", CultureInfo.InvariantCulture)
            + " " + SiteLabel(InternetUtils.FirstProbeSite) + ":" + InternetUtils.LastFirstSitePingTime.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>"bing" for http://www.bing.com/: the site's name without its "www." and domain.</summary>
    private static string SiteLabel(string site)
    {
        // Text that is not an absolute URI is shown as it stands.
        if (!Uri.TryCreate(site, UriKind.Absolute, out Uri? uri))
        {
            return site;
        }

        string host = uri.Host;
        if (host.StartsWith("www.", StringComparison.OrdinalIgnoreCase))
        {
            host = host[4..];
        }

        int dot = host.IndexOf('.');
        // A host without a dot, such as "localhost", is kept whole.
        return dot > 0 ? host[..dot] : host;
    }

    private void OnChanged(object? sender, EventArgs e) => UpdateText();

    private void AddHandlers()
    {
        Preloader.ModuleLoadAttemptEnded += OnChanged;
        DebugManager.DebugModeChanged += OnChanged;
        InternetUtils.InternetConnectionChecked += OnChanged;
    }

    /// <summary>
    /// Must mirror AddHandlers: these events are static, and a handler left behind would keep this
    /// object alive and updating.
    /// </summary>
    private void RemoveHandlers()
    {
        Preloader.ModuleLoadAttemptEnded -= OnChanged;
        DebugManager.DebugModeChanged -= OnChanged;
        InternetUtils.InternetConnectionChecked -= OnChanged;
    }
}
