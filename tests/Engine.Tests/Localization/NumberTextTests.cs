/*
 * Checks that numbers are shown without the stray digits of binary rounding, both through
 * NumberText directly and through translated texts. Floats are cut to seven significant digits and
 * doubles to fifteen, unless a format is given.
 */
using System.Globalization;
using Howlwood.Engine.Localization;

namespace Howlwood.Engine.Tests.Localization;

public class NumberTextTests
{
    /// <summary>
    /// For example, 60.000004 rounds to 60.00000 at seven digits and is shown as "60", while a
    /// third keeps seven threes.
    /// </summary>
    [Theory]
    [InlineData(60.000004f, "60")]
    [InlineData(0.1f, "0.1")]
    [InlineData(87.5f, "87.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(4800.0005f, "4800")]
    [InlineData(-12.000001f, "-12")]
    public void FloatsShowSevenSignificantDigits(float value, string expected)
    {
        Assert.Equal(expected, NumberText.Of(value));
        Assert.Equal(expected + "/100", NumberText.Format("{0}/{1}", value, 100f));
    }

    [Fact]
    public void DoublesShowFifteenSignificantDigitsAndExplicitFormatsAreKept()
    {
        // The sum is 0.30000000000000004 as a double, and fifteen digits drop the tail.
        Assert.Equal("0.3", NumberText.Of(0.1 + 0.2));
        Assert.Equal("60.00 7 x", NumberText.Format("{0:F2} {1} {2}", 60.000004f, 7, "x"));
        Assert.Equal("60,5", NumberText.FormatIn(CultureInfo.GetCultureInfo("ru-RU"), "{0}", 60.500004f));
    }

    [Fact]
    public void TranslationsAndNamedParametersShowTheSameDigits()
    {
        using var host = new HeadlessHost();
        LocalizationManager.Clear();
        LocalizationManager.LoadTable("Term\tEnglish\nOther/Hp\t{0} HP, {[var]} left\n", "test");
        var parameters = new LocalizationParams();
        // As floats these add up to about 0.90000004, so an unrounded parameter would show the
        // extra digits.
        parameters.Set("var", 0.3f + 0.6f);

        Assert.Equal("60 HP, 0.9 left", LocalizationManager.GetTranslation("Other/Hp", parameters, new object?[] { 60.000004f }));
        LocalizationManager.Clear();
    }
}
