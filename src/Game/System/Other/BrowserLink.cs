using System.Diagnostics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Opens web pages in the system browser; only absolute http and https addresses ever leave the game.</summary>
public static class BrowserLink
{
    static BrowserLink()
    {
        Quorvin.StaticStateReset.Register(() => OpenerOverride = null);
    }

    /// <summary>Test seam: receives the checked address instead of the system browser.</summary>
    internal static Action<Uri>? OpenerOverride { get; set; }

    public static bool IsWebAddress(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens the page; false, with a logged line, when the address is not a web page or the browser cannot start.</summary>
    public static bool TryOpen(string? address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warning($"'{address}' is not an absolute http or https address; it is not opened.");
            return false;
        }

        var uri = new Uri(address!, UriKind.Absolute);
        if (OpenerOverride is { } opener)
        {
            opener(uri);
            return true;
        }

        try
        {
            using Process? process = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The browser could not be opened for '{uri.AbsoluteUri}': {exception.Message}");
            return false;
        }
    }
}
