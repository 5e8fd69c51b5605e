using System.Diagnostics;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop;

/// <summary>
/// Finds the font file for text: the one asked for, else an installed font with Cyrillic glyphs,
/// so that a missing file does not turn Russian into question marks.
/// </summary>
internal static class FontLocator
{
    /// <summary>Where distributions put fonts with Cyrillic that we can bake, best first.</summary>
    private static readonly string[] KnownPaths =
    [
        UiFont.DefaultPath,
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/gnu-free/FreeSans.ttf",
    ];

    /// <summary>
    /// The font file to load, or null when none was found (the built-in font, Latin only, is used).
    /// <paramref name="installedCyrillicFonts"/> lists what the system's font index knows.
    /// </summary>
    public static string? Resolve(string? requested, Func<string, bool> exists, Func<IReadOnlyList<string>> installedCyrillicFonts)
    {
        string wanted = requested ?? UiFont.DefaultPath;
        if (exists(wanted))
        {
            return wanted;
        }

        Log.Warning($"Font '{wanted}' not found; looking for another installed font with Cyrillic glyphs.");
        foreach (string candidate in KnownPaths.Concat(Ranked(installedCyrillicFonts())))
        {
            if (candidate != wanted && IsLoadable(candidate) && exists(candidate))
            {
                Log.Info($"Text uses the font '{candidate}'.");
                return candidate;
            }
        }

        return null;
    }

    public static string? Resolve(string? requested) => Resolve(requested, File.Exists, ListFromFontconfig);

    /// <summary>Regular sans faces first: they read best at small sizes.</summary>
    private static IEnumerable<string> Ranked(IReadOnlyList<string> files)
        => files.Where(IsLoadable).OrderBy(Rank).ThenBy(f => f, StringComparer.Ordinal);

    private static int Rank(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        bool isStyled = name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Italic", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Oblique", StringComparison.OrdinalIgnoreCase) || name.Contains("Mono", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Condensed", StringComparison.OrdinalIgnoreCase);
        bool isSans = name.Contains("Sans", StringComparison.OrdinalIgnoreCase);
        return (isStyled ? 2 : 0) + (isSans ? 0 : 1);
    }

    private static bool IsLoadable(string file)
        => file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // "fc-list :lang=ru file" prints one "path: " line per font that covers Russian.
    private static IReadOnlyList<string> ListFromFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-list", [":lang=ru", "file"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return [];
            }

            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return [];
            }

            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(line => line.TrimEnd(':').Trim())
                .Where(line => line.Length > 0)
                .ToList();
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the known folders were all there was to try.
            return [];
        }
    }
}
