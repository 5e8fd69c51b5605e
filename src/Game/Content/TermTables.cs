using System.Text;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;

namespace Howlwood.Game;

/// <summary>
/// The game's texts: Content/Localization/terms.tsv, embedded in this assembly, with English
/// first and Russian second. Load them once at start, before any window shows a term.
/// </summary>
public static class TermTables
{
    public const string ResourceName = "Howlwood.Game.Content.Localization.terms.tsv";

    /// <summary>Loads the tables into the <see cref="LocalizationManager"/>; false (logged) when they are missing.</summary>
    public static bool LoadInto()
    {
        using Stream? stream = typeof(TermTables).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            Log.Error($"Term tables: the embedded resource {ResourceName} is missing; texts will show their terms.");
            return false;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        int count = LocalizationManager.LoadTable(reader.ReadToEnd(), "terms.tsv");
        Log.Info($"Term tables: {count} terms in {LocalizationManager.Languages.Count} languages.");
        return count > 0;
    }
}
