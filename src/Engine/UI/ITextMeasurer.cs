namespace Howlwood.Engine.UI;

/// <summary>
/// Font metrics for text layout, in the same units as the font size (canvas units). The desktop
/// program installs the real font's; tests use <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance of the characters drawn in a row at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold);

    /// <summary>The distance between two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);

    /// <summary>From the top of a drawn glyph box of that size down to its baseline.</summary>
    float Baseline(float fontSize);
}
