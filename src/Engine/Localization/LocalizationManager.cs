using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Localization;

/// <summary>
/// The game's texts by term ("Table/Key") and language. Languages are enabled in the order the
/// tables name them; the first is current until another is chosen. A term without a text in the
/// current language shows its English text; a term without any text shows the term itself and
/// is logged once. Runtime resets go back to the first language and drop the listeners, but keep
/// the loaded tables. Main thread only.
/// </summary>
public static class LocalizationManager
{
    /// <summary>The language shown when the current one has no text, and the last resort of <see cref="DeviceLanguage()"/>.</summary>
    public const string FallbackLanguage = "English";

    private static readonly List<string> languages = new();
    private static readonly List<Dictionary<string, string>> texts = new();
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static int currentIndex;

    static LocalizationManager()
    {
        Runtime.AddResetHandler(OnRuntimeReset);
    }

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The enabled languages, in order.</summary>
    public static IReadOnlyList<string> Languages => languages;

    /// <summary>
    /// Name of the current language. Setting a name the tables do not have (its region part
    /// ignored) logs an error and keeps the current language.
    /// </summary>
    public static string CurrentLanguage
    {
        get => languages.Count > 0 ? languages[currentIndex] : FallbackLanguage;
        set
        {
            int index = IndexOfLanguage(value);
            if (index < 0)
            {
                Log.Error($"Localization: unknown language '{value}'; keeping {CurrentLanguage}.");
                return;
            }

            if (index == currentIndex)
            {
                return;
            }

            currentIndex = index;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>A copy of the enabled languages, in order.</summary>
    public static List<string> GetAllLanguages() => new(languages);

    /// <summary>True when a language of that name is enabled; "Russian (Russia)" counts as "Russian".</summary>
    public static bool HasLanguage(string? name) => IndexOfLanguage(name) >= 0;

    /// <summary>Enables a language (at the end of the list) if it is not already.</summary>
    public static void AddLanguage(string name)
    {
        EnsureLanguage(name);
    }

    /// <summary>
    /// Merges a term table (see the format on <see cref="TermTableReader"/>): header "Term", then
    /// one column per language. Returns the number of terms read.
    /// </summary>
    public static int LoadTable(string text, string sourceName = "terms")
    {
        var columnLanguages = new List<int>();
        return TermTableReader.Read(
            text ?? string.Empty,
            sourceName,
            (column, name) => columnLanguages.Add(EnsureLanguage(name)),
            (column, term, value) =>
            {
                int language = columnLanguages[column];
                if (language >= 0)
                {
                    texts[language][term] = value;
                }
            });
    }

    /// <summary>Sets one text, enabling the language if needed.</summary>
    public static void SetTranslation(string language, string term, string text)
    {
        int index = EnsureLanguage(language);
        if (index >= 0 && !string.IsNullOrEmpty(term))
        {
            texts[index][term] = text;
        }
    }

    /// <summary>True when the term has a text in some language.</summary>
    public static bool HasTerm(string term)
    {
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].ContainsKey(term))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text of <paramref name="term"/> in the current language (English when it has none there); the term itself when missing.</summary>
    public static string GetTranslation(string term) => GetTranslation(term, null, null);

    /// <summary>As <see cref="GetTranslation(string)"/>, with "{[name]}" parameters filled in.</summary>
    public static string GetTranslation(string term, LocalizationParams? parameters) => GetTranslation(term, parameters, null);

    /// <summary>
    /// As <see cref="GetTranslation(string)"/>, with "{[name]}" parameters and then "{0}"-style
    /// arguments filled in (invariant culture).
    /// </summary>
    public static string GetTranslation(string term, LocalizationParams? parameters, object?[]? arguments)
    {
        if (TryGetTranslation(term, parameters, arguments, out string text))
        {
            return text;
        }

        Report(term, $"Localization: no text for the term '{term}'.");
        return term;
    }

    /// <summary>The text with "{0}"-style slots filled from <paramref name="arguments"/> in the invariant culture.</summary>
    public static string GetFormattedTranslation(string term, params object?[] arguments) => GetTranslation(term, null, arguments);

    /// <summary>False (and an empty text) when the term has no text in any language: for callers that then show nothing.</summary>
    public static bool TryGetTranslation(string term, out string text) => TryGetTranslation(term, null, null, out text);

    public static bool TryGetTranslation(string term, LocalizationParams? parameters, object?[]? arguments, out string text)
    {
        if (!TryFindText(term, out string found))
        {
            text = string.Empty;
            return false;
        }

        bool hasArguments = arguments != null && arguments.Length > 0;
        if (parameters != null)
        {
            found = parameters.Apply(found, hasArguments);
        }

        text = hasArguments ? Format(term, found, arguments!) : found;
        return true;
    }

    /// <summary>Builds a term from a pattern such as "SettingsWindow/Resolution_{0}", in the invariant culture.</summary>
    public static string FormatTerm(string pattern, params object?[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, pattern, arguments);

    /// <summary>The language to start in for the device's interface culture.</summary>
    public static string DeviceLanguage() => DeviceLanguage(CultureInfo.CurrentUICulture);

    /// <summary>The language to start in for a culture name such as "be-BY"; English for an unknown name.</summary>
    public static string DeviceLanguage(string cultureName)
    {
        try
        {
            return DeviceLanguage(CultureInfo.GetCultureInfo(cultureName));
        }
        catch (CultureNotFoundException)
        {
            return FallbackLanguage;
        }
    }

    /// <summary>Ukrainian and Belarusian give Russian; a language the tables have keeps its name; anything else gives English.</summary>
    public static string DeviceLanguage(CultureInfo culture)
    {
        CultureInfo neutral = culture;
        while (!neutral.IsNeutralCulture && !Equals(neutral.Parent, CultureInfo.InvariantCulture) && !Equals(neutral.Parent, neutral))
        {
            neutral = neutral.Parent;
        }

        string code = neutral.TwoLetterISOLanguageName;
        if (code is "uk" or "be")
        {
            return "Russian";
        }

        int index = IndexOfLanguage(neutral.EnglishName);
        return index >= 0 ? languages[index] : FallbackLanguage;
    }

    /// <summary>
    /// Disables every language (but the fallback one) with a letter that <paramref name="canDraw"/>
    /// refuses, so that a font without its script never shows "?????" instead of words. Returns
    /// the disabled languages; the current one falls back when it is among them.
    /// </summary>
    public static List<string> DisableLanguagesNotDrawable(Func<char, bool> canDraw)
    {
        var disabled = new List<string>();
        string current = CurrentLanguage;
        for (int i = languages.Count - 1; i >= 0; i--)
        {
            if (string.Equals(languages[i], FallbackLanguage, StringComparison.OrdinalIgnoreCase) || IsDrawable(texts[i], canDraw))
            {
                continue;
            }

            disabled.Insert(0, languages[i]);
            languages.RemoveAt(i);
            texts.RemoveAt(i);
        }

        int index = IndexOfLanguage(current);
        if (index < 0)
        {
            index = Math.Max(0, IndexOfLanguage(FallbackLanguage));
        }

        bool isChanged = !string.Equals(current, CurrentLanguageAt(index), StringComparison.OrdinalIgnoreCase);
        currentIndex = index;
        if (isChanged)
        {
            LanguageChanged?.Invoke();
        }

        return disabled;
    }

    /// <summary>Drops every language and text (tests, or before loading other tables).</summary>
    public static void Clear()
    {
        languages.Clear();
        texts.Clear();
        reported.Clear();
        currentIndex = 0;
    }

    private static string CurrentLanguageAt(int index) => index < languages.Count ? languages[index] : FallbackLanguage;

    private static bool IsDrawable(Dictionary<string, string> table, Func<char, bool> canDraw)
    {
        foreach (string text in table.Values)
        {
            foreach (char c in text)
            {
                // Letters decide; a missing dash or quote mark still leaves the words readable.
                if (char.IsLetter(c) && !canDraw(c))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>"Russian (Russia)" to "Russian".</summary>
    private static string WithoutRegion(string name)
    {
        int bracket = name.IndexOf('(');
        return (bracket >= 0 ? name[..bracket] : name).Trim();
    }

    private static int IndexOfLanguage(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return -1;
        }

        string bare = WithoutRegion(name);
        for (int i = 0; i < languages.Count; i++)
        {
            if (string.Equals(languages[i], bare, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static int EnsureLanguage(string name)
    {
        int index = IndexOfLanguage(name);
        if (index >= 0)
        {
            return index;
        }

        string bare = WithoutRegion(name ?? string.Empty);
        if (bare.Length == 0)
        {
            Log.Error("Localization: a language needs a name.");
            return -1;
        }

        languages.Add(bare);
        texts.Add(new Dictionary<string, string>(StringComparer.Ordinal));
        return languages.Count - 1;
    }

    private static bool TryFindText(string term, out string text)
    {
        text = string.Empty;
        if (string.IsNullOrEmpty(term) || languages.Count == 0)
        {
            return false;
        }

        if (texts[currentIndex].TryGetValue(term, out string? found))
        {
            text = found;
            return true;
        }

        int fallback = IndexOfLanguage(FallbackLanguage);
        if (fallback >= 0 && fallback != currentIndex && texts[fallback].TryGetValue(term, out found))
        {
            Report(languages[currentIndex] + "\n" + term, $"Localization: the term '{term}' has no {languages[currentIndex]} text; showing {FallbackLanguage}.");
            text = found;
            return true;
        }

        return false;
    }

    private static string Format(string term, string text, object?[] arguments)
    {
        try
        {
            return NumberText.Format(text, arguments);
        }
        catch (FormatException)
        {
            Report("format\n" + term, $"Localization: the text of '{term}' does not fit its arguments; shown unformatted.");
            return text;
        }
    }

    private static void Report(string key, string message)
    {
        if (reported.Add(key))
        {
            Log.Warning(message);
        }
    }

    private static void OnRuntimeReset()
    {
        currentIndex = 0;
        reported.Clear();
        LanguageChanged = null;
    }
}
