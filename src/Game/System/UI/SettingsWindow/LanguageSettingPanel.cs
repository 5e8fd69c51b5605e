/*
 * Keeps the chosen language in step between the settings, the localization manager and the label.
 * OnInitializeUI copies the enabled languages and replaces a missing or unavailable stored
 * language, then SelectStored turns the stored name into an index. The arrows move that same
 * index. Both paths end in SelectLanguage, which writes the name everywhere and raises
 * LanguageChanged, so a finished load raises it too.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Chooses the language: the stored one, else the device's (Ukrainian and Belarusian give
/// Russian), else English; the arrows step through the enabled languages, wrapping round.
/// </summary>
public sealed class LanguageSettingPanel : Behaviour, IInitializableUI
{
    public const string LanguageTermPrefix = "SettingsWindow/Language_";

    /// <summary>Shows the chosen language's own name.</summary>
    public LocalizedText? languageLoc;

    /// <summary>
    /// A copy taken in OnInitializeUI; curLanguageIndex is a position in this list and means
    /// nothing without it.
    /// </summary>
    private readonly List<string> languages = new();
    private int curLanguageIndex;

    static LanguageSettingPanel()
    {
        // The event is static and would otherwise keep its handlers past a reset of static state.
        StaticStateReset.Register(() => LanguageChanged = null);
    }

    /// <summary>Raised after a language has been selected and applied.</summary>
    public static event EventHandler? LanguageChanged;

    public IReadOnlyList<string> Languages => languages;

    /// <summary>
    /// Gives the fallback language while the list is empty, for instance before OnInitializeUI has
    /// run.
    /// </summary>
    public string CurrentLanguage => curLanguageIndex >= 0 && curLanguageIndex < languages.Count ? languages[curLanguageIndex] : LocalizationManager.FallbackLanguage;

    public void OnInitializeUI()
    {
        languages.Clear();
        languages.AddRange(LocalizationManager.Languages);
        SettingsManager? settings = SettingsManager.Instance;
        if (settings != null && (string.IsNullOrEmpty(settings.language) || !LocalizationManager.HasLanguage(settings.language)))
        {
            settings.language = LocalizationManager.DeviceLanguage(CultureInfo.CurrentUICulture);
        }

        SelectStored();
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
    }

    /// <summary>Bound to the arrows: true steps forward, false back.</summary>
    public void SelectNextLanguage(bool next)
    {
        if (languages.Count == 0)
        {
            return;
        }

        // With three languages, forward from index 2 gives 3 and wraps to 0; back from 0 gives -1
        // and wraps to 2.
        curLanguageIndex += next ? 1 : -1;
        if (curLanguageIndex >= languages.Count)
        {
            curLanguageIndex = 0;
        }
        else if (curLanguageIndex < 0)
        {
            curLanguageIndex = languages.Count - 1;
        }

        SelectLanguage();
    }

    public void SelectLanguage()
    {
        if (languages.Count == 0)
        {
            return;
        }

        string name = languages[Math.Clamp(curLanguageIndex, 0, languages.Count - 1)];
        SettingsManager? settings = SettingsManager.Instance;
        if (settings != null)
        {
            settings.language = name;
        }

        // The setting, the manager and the label are all updated before the event, so a handler
        // that reads any of them finds the new language.
        LocalizationManager.CurrentLanguage = name;
        languageLoc?.SetTerm(LanguageTermPrefix + name);
        LanguageChanged?.Invoke(this, EventArgs.Empty);
    }

    private void SelectStored()
    {
        SettingsManager? settings = SettingsManager.Instance;
        string stored = settings != null ? settings.language : string.Empty;
        // Never out of range: the stored language, else the detected one, else English, else the first enabled.
        int index = IndexOf(stored);
        if (index < 0)
        {
            index = IndexOf(LocalizationManager.DeviceLanguage(CultureInfo.CurrentUICulture));
        }

        if (index < 0)
        {
            index = IndexOf("English");
        }

        // Index 0 is also used when the list is empty; SelectLanguage then returns without
        // touching the setting.
        curLanguageIndex = index >= 0 ? index : 0;
        SelectLanguage();
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < languages.Count; i++)
        {
            // Case is ignored, so a stored "english" still finds "English"; SelectLanguage then
            // stores the list's own spelling.
            if (string.Equals(languages[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => SelectStored();
}
