/*
 * Checks that a LocalizedString, which holds a term with optional named parameters and numbered
 * arguments, turns into text only when resolved. The constructor clears the static
 * LocalizationManager and loads a small two-language table, and Dispose clears it again so that
 * nothing carries over to other tests. The last test covers the change event of LocalizationParams
 * by itself.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;

namespace Howlwood.Engine.Tests.Localization;

public class LocalizedStringTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LocalizedStringTests()
    {
        LocalizationManager.Clear();
        LocalizationManager.LoadTable(
            "Term\tEnglish\tRussian\n" +
            "Other/Legend\tBoss at level {[var]} {[var1]}\tБосс с уровня {[var]} {[var1]}\n" +
            "Other/LevelShort\tlvl\tур.\n" +
            "Other/Count\t+{0}\t+{0}\n",
            "test");
    }

    public void Dispose()
    {
        LocalizationManager.Clear();
        host.Dispose();
    }

    [Fact]
    public void ResolvesInTheCurrentLanguageWithItsParameters()
    {
        var parameters = new LocalizationParams();
        var text = new LocalizedString("Other/Legend", parameters);
        // The parameters are filled after the string was built with them, so Resolve has to read
        // their values at the time of the call.
        parameters.Set("var", 12);
        parameters.Set("var1", LocalizationManager.GetTranslation("Other/LevelShort"));

        Assert.Equal("Boss at level 12 lvl", text.Resolve());

        LocalizationManager.CurrentLanguage = "Russian";
        // The parameter holds the fetched text "lvl", not its term, so it must be set again after
        // the language changes.
        parameters.Set("var1", LocalizationManager.GetTranslation("Other/LevelShort"));
        Assert.Equal("Босс с уровня 12 ур.", text.Resolve());
    }

    [Fact]
    public void ArgumentsFillNumberedSlotsAfterTheNamedOnes()
    {
        var text = new LocalizedString("Other/Count") { Arguments = new object?[] { 7 } };

        Assert.Equal("+7", text.Resolve());
    }

    [Fact]
    public void NamedValueWithBracesSurvivesNumberedFormatting()
    {
        LocalizationManager.SetTranslation("English", "Other/Mixed", "{[name]}: {0}");
        var parameters = new LocalizationParams();
        parameters.Set("name", "{odd}");
        var text = new LocalizedString("Other/Mixed", parameters) { Arguments = new object?[] { 1 } };

        // Named values go in first, and the braces of "{odd}" must not be taken for a numbered
        // slot when {0} is filled with 1 afterwards.
        Assert.Equal("{odd}: 1", text.Resolve());
    }

    [Fact]
    public void EmptyOrMissingTermResolvesToNothingWhenAskedToTry()
    {
        // An empty term, or a missing one asked for through TryResolve, must stay silent, so a
        // handler that fails on a message listens meanwhile.
        Log.MessageReceived += Fail;
        try
        {
            Assert.Equal(string.Empty, new LocalizedString().Resolve());
            Assert.False(new LocalizedString("Other/Missing").TryResolve(out string text));
            Assert.Equal(string.Empty, text);
        }
        finally
        {
            Log.MessageReceived -= Fail;
        }
    }

    [Fact]
    public void ParametersTellWhenTheyChange()
    {
        var parameters = new LocalizationParams();
        int changes = 0;
        parameters.Changed += () => changes++;

        parameters.Set("var", "1");
        parameters.Set("var", "1");
        parameters.Set("var", "2");
        parameters.Clear();
        parameters.Clear();

        // The three events come from the first "1", the change to "2" and the first Clear. Setting
        // an equal value or clearing an empty set raises none.
        Assert.Equal(3, changes);
        Assert.Equal(0, parameters.Count);
    }

    private static void Fail(string message, string stackTrace, LogType type) =>
        Assert.Fail("nothing should be logged: " + message);
}
