/*
 * Checks that the code points baked into the interface font cover the shipped languages and
 * Russian number formatting.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game;

namespace Howlwood.Desktop.Tests;

public sealed class UiFontCodepointsTests
{
    [Fact]
    public void EveryLetterOfEveryLanguageTheGameShipsIsBaked()
    {
        // Languages are held in static state, so it is cleared before the test and again in the
        // finally block, even when an assertion fails.
        Runtime.Reset();
        LocalizationManager.Clear();
        try
        {
            Assert.True(TermTables.LoadInto());
            var baked = new HashSet<int>(UiFont.Codepoints());

            List<string> disabled = LocalizationManager.DisableLanguagesNotDrawable(c => baked.Contains(c));

            Assert.Empty(disabled);
            // Guards against an empty table, with which no language could be disabled and the
            // check above would pass.
            Assert.Contains("Russian", LocalizationManager.Languages);
        }
        finally
        {
            LocalizationManager.Clear();
            Runtime.Reset();
        }
    }

    [Fact]
    public void NumbersFormattedTheRussianWayAreBaked()
    {
        var baked = new HashSet<int>(UiFont.Codepoints());
        string text = 1234567.5.ToString("N1", new System.Globalization.CultureInfo("ru-RU"));

        Assert.All(text, c => Assert.Contains((int)c, baked));
    }
}
