/*
 * Exercises the static LocalizationManager against a small tab-separated table of English and
 * Russian texts. The test runner builds a new instance for each test, so the constructor clears
 * the manager, loads the table and starts recording log messages, and Dispose undoes that. Both
 * the manager and the log are static, so languages, texts and listeners would leak from test to
 * test without this pairing. The tests switch language or look up terms, then check the returned
 * text, the change event and the recorded warnings or errors.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;

namespace Howlwood.Engine.Tests.Localization;

public class LocalizationManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The irregular rows are deliberate inputs. The header's region is dropped, so "Russian
    /// (Russia)" is listed as "Russian"; the Quit row has no Russian cell, which forces the
    /// fallback; the Price row ends in a carriage return and line feed. In the Lines row the
    /// escapes are doubled, so the table holds a backslash and a letter, not a real line break.
    /// </summary>
    private const string Table =
        "# The test table\n" +
        "Term\tEnglish\tRussian (Russia)\n" +
        "MenuWindow/Play\tPlay\tИграть\n" +
        "MenuWindow/Quit\tQuit\n" +
        "Quests/Hunt_1Name\tHunt {[var]} hares\tПоймай зайцев: {[var]}\n" +
        "Other/Price\t{0} coins, {1:0.0} kg\t{0} монет, {1:0.0} кг\r\n" +
        "Other/Lines\tOne\\nTwo\\tTab \\\\ end\tОдин\\nДва\n" +
        "\n" +
        "SettingsWindow/Resolution_Low\tLow\tНизкое\n";

    /// <summary>
    /// Filled by Record, and emptied only by the runner making a new instance for the next test.
    /// </summary>
    private readonly List<(string Message, LogType Type)> logged = new();

    /// <summary>
    /// Clearing comes first, because languages left over would otherwise stand ahead of English and
    /// change which one is current. Recording starts last, so anything logged while clearing or
    /// loading does not disturb the warning counts.
    /// </summary>
    public LocalizationManagerTests()
    {
        LocalizationManager.Clear();
        LocalizationManager.LoadTable(Table, "test");
        Log.MessageReceived += Record;
    }

    /// <summary>
    /// The handler must be removed, since the static event would otherwise keep this instance alive
    /// and go on calling it during later tests.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= Record;
        LocalizationManager.Clear();
        host.Dispose();
    }

    [Fact]
    public void LanguagesComeInTableOrderWithTheFirstCurrent()
    {
        Assert.Equal(new[] { "English", "Russian" }, LocalizationManager.Languages);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("Play", LocalizationManager.GetTranslation("MenuWindow/Play"));
    }

    [Fact]
    public void SwitchingLanguageChangesTextsAndTellsListenersOnce()
    {
        int changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;

        LocalizationManager.CurrentLanguage = "Russian";
        // The name differs from the current language only in case, so this counts as no change and
        // the listener still hears one event, not two.
        LocalizationManager.CurrentLanguage = "russian";

        Assert.Equal(1, changes);
        Assert.Equal("Играть", LocalizationManager.GetTranslation("MenuWindow/Play"));
        Assert.Equal("Один\nДва", LocalizationManager.GetTranslation("Other/Lines"));
    }

    /// <summary>
    /// The listener is added after the starting language is set, so it hears only what the
    /// disabling causes: one event if Russian was current and had to give way, none if English was
    /// current already.
    /// </summary>
    [Theory]
    [InlineData("Russian", true)]
    [InlineData("English", false)]
    public void AFontWithoutCyrillicDisablesRussianAndFallsBackToEnglish(string current, bool isChangeHeard)
    {
        LocalizationManager.CurrentLanguage = current;
        int changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;

        // The predicate accepts characters up to U+00FF. Cyrillic letters start at U+0400, so
        // Russian fails, while the English texts pass.
        List<string> disabled = LocalizationManager.DisableLanguagesNotDrawable(c => c <= '\u00FF');

        Assert.Equal(new[] { "Russian" }, disabled);
        Assert.Equal(new[] { "English" }, LocalizationManager.Languages);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("Play", LocalizationManager.GetTranslation("MenuWindow/Play"));
        Assert.Equal(isChangeHeard ? 1 : 0, changes);
    }

    [Fact]
    public void AFontWithEveryLetterDisablesNothing()
    {
        LocalizationManager.CurrentLanguage = "Russian";

        Assert.Empty(LocalizationManager.DisableLanguagesNotDrawable(_ => true));
        Assert.Equal(new[] { "English", "Russian" }, LocalizationManager.Languages);
        Assert.Equal("Russian", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void UnknownLanguageIsRefusedAndTheCurrentOneKept()
    {
        int changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;
        LocalizationManager.CurrentLanguage = "Russian";

        LocalizationManager.CurrentLanguage = "Klingon";

        Assert.Equal("Russian", LocalizationManager.CurrentLanguage);
        // The one change is the switch to Russian; the refused name raises no event and is
        // reported as an error instead.
        Assert.Equal(1, changes);
        Assert.Contains(logged, entry => entry.Type == LogType.Error && entry.Message.Contains("Klingon", StringComparison.Ordinal));
    }

    /// <summary>
    /// Matching ignores case and a region in brackets. Empty and null names give false and do not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("Russian", true)]
    [InlineData("Russian (Russia)", true)]
    [InlineData("english", true)]
    [InlineData("German", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void KnowsALanguageWhateverItsRegion(string? name, bool expected)
    {
        Assert.Equal(expected, LocalizationManager.HasLanguage(name));
    }

    [Fact]
    public void TermWithoutTextInTheCurrentLanguageShowsTheEnglishOne()
    {
        LocalizationManager.CurrentLanguage = "Russian";

        Assert.Equal("Quit", LocalizationManager.GetTranslation("MenuWindow/Quit"));
        Assert.Equal("Quit", LocalizationManager.GetTranslation("MenuWindow/Quit"));
        // Both lookups fall back to English, but the warning is logged for the first one only.
        Assert.Single(logged, entry => entry.Type == LogType.Warning);
    }

    [Fact]
    public void MissingTermShowsItselfAndIsLoggedOncePerTerm()
    {
        Assert.Equal("MenuWindow/Nothing", LocalizationManager.GetTranslation("MenuWindow/Nothing"));
        Assert.Equal("MenuWindow/Nothing", LocalizationManager.GetTranslation("MenuWindow/Nothing"));
        Assert.Equal("MenuWindow/Other", LocalizationManager.GetTranslation("MenuWindow/Other"));

        // Three lookups give two warnings: the repeated term is logged once, the other term once.
        Assert.Equal(2, logged.Count(entry => entry.Type == LogType.Warning));
        // Unlike GetTranslation, the trying form hands back an empty string for a missing term,
        // not the term itself.
        Assert.False(LocalizationManager.TryGetTranslation("MenuWindow/Nothing", out string text));
        Assert.Equal(string.Empty, text);
        Assert.True(LocalizationManager.TryGetTranslation("MenuWindow/Play", out text));
        Assert.Equal("Play", text);
    }

    [Fact]
    public void NamedParametersAreFilledAndUnknownOnesLeftAlone()
    {
        var parameters = new LocalizationParams();
        parameters.Set("var", 3);

        Assert.Equal("Hunt 3 hares", LocalizationManager.GetTranslation("Quests/Hunt_1Name", parameters));
        Assert.Equal("Hunt {[var]} hares", LocalizationManager.GetTranslation("Quests/Hunt_1Name"));

        // After clearing, only "other" is set, which matches no placeholder, so {[var]} stays in
        // the text as written.
        parameters.Clear();
        parameters.Set("other", "x");
        Assert.Equal("Hunt {[var]} hares", LocalizationManager.GetTranslation("Quests/Hunt_1Name", parameters));
    }

    [Fact]
    public void NumberedArgumentsUseTheInvariantCultureWhateverTheThreadCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // Russian formatting writes a decimal comma, so 2.5 would come out as "2,5" if the
            // thread's culture were used. The finally block puts the old culture back, because the
            // thread may go on to run other tests.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            LocalizationManager.CurrentLanguage = "Russian";

            Assert.Equal("1500 монет, 2.5 кг", LocalizationManager.GetFormattedTranslation("Other/Price", 1500, 2.5f));
            // FormatTerm only builds the key. The result still has to go through GetTranslation to
            // become text, as the next check does.
            Assert.Equal("SettingsWindow/Resolution_Low", LocalizationManager.FormatTerm("SettingsWindow/Resolution_{0}", "Low"));
            Assert.Equal("Низкое", LocalizationManager.GetTranslation(LocalizationManager.FormatTerm("SettingsWindow/Resolution_{0}", "Low")));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TextThatDoesNotFitItsArgumentsIsShownUnformatted()
    {
        // The text needs two arguments and gets one. The mismatch shows the raw text and logs one
        // warning, and no exception reaches the caller.
        Assert.Equal("{0} coins, {1:0.0} kg", LocalizationManager.GetFormattedTranslation("Other/Price", 1));
        Assert.Single(logged, entry => entry.Type == LogType.Warning);
    }

    [Fact]
    public void CellEscapesBecomeLineBreaksTabsAndBackslashes()
    {
        Assert.Equal("One\nTwo\tTab \\ end", LocalizationManager.GetTranslation("Other/Lines"));
    }

    [Fact]
    public void LaterTableAddsLanguagesAndReplacesTexts()
    {
        // German is the first column here, yet it is listed last, because languages already known
        // keep their places. The count returned is the one term row, without the header.
        int read = LocalizationManager.LoadTable("Term\tGerman\tEnglish\nMenuWindow/Play\tSpielen\tStart\n", "more");

        Assert.Equal(1, read);
        Assert.Equal(new[] { "English", "Russian", "German" }, LocalizationManager.Languages);
        Assert.Equal("Start", LocalizationManager.GetTranslation("MenuWindow/Play"));
        LocalizationManager.CurrentLanguage = "German";
        Assert.Equal("Spielen", LocalizationManager.GetTranslation("MenuWindow/Play"));
    }

    [Fact]
    public void RuntimeResetGoesBackToTheFirstLanguageAndDropsListeners()
    {
        int changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;
        LocalizationManager.CurrentLanguage = "Russian";

        // The reset drops the listener, so the second switch to Russian goes unheard and the count
        // stays at one. The loaded table survives, as the Russian text is still found afterwards.
        Runtime.Reset();
        LocalizationManager.CurrentLanguage = "Russian";

        Assert.Equal(1, changes);
        Assert.Equal("Играть", LocalizationManager.GetTranslation("MenuWindow/Play"));
    }

    /// <summary>
    /// Ukrainian and Belarusian cultures map to Russian. German and Chinese fall to English because
    /// the table has neither, and so does the empty name.
    /// </summary>
    [Theory]
    [InlineData("uk-UA", "Russian")]
    [InlineData("be-BY", "Russian")]
    [InlineData("be", "Russian")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru-KZ", "Russian")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", "English")]
    [InlineData("zh-Hans-CN", "English")]
    [InlineData("", "English")]
    public void DeviceLanguageMapsTheCulture(string cultureName, string expected)
    {
        Assert.Equal(expected, LocalizationManager.DeviceLanguage(cultureName));
    }

    [Fact]
    public void DeviceLanguageKeepsAnyLanguageTheTablesHave()
    {
        // Adding the language without any texts is enough: an Austrian German culture now maps to
        // German, where "de-DE" gave English with the plain table.
        LocalizationManager.AddLanguage("German");

        Assert.Equal("German", LocalizationManager.DeviceLanguage(CultureInfo.GetCultureInfo("de-AT")));
    }

    private void Record(string message, string stackTrace, LogType type) => logged.Add((message, type));
}
