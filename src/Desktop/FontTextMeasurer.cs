using Howlwood.Engine.UI;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// Text metrics from the loaded fonts: each glyph's advance in ems, read once from the largest
/// baked size. The interface renderer places glyphs with the same advances, so layout and
/// drawing agree to the pixel.
/// </summary>
internal sealed unsafe class FontTextMeasurer : ITextMeasurer
{
    private const int TableSize = 0x2200;
    private const float LineHeightRatio = 1.17f;
    private const char NoBreakSpace = '\u00A0';

    private readonly float[] regular = new float[TableSize];
    private readonly float[] bold = new float[TableSize];
    private readonly Dictionary<int, float> regularExtra = new();
    private readonly Dictionary<int, float> boldExtra = new();
    private readonly float regularFallback;
    private readonly float boldFallback;
    private readonly float baselineRatio;

    public FontTextMeasurer(Font regularFont, Font boldFont)
    {
        regularFallback = Fill(regularFont, regular, regularExtra);
        boldFallback = Fill(boldFont, bold, boldExtra);
        baselineRatio = BaselineOf(regularFont);
    }

    /// <summary>A character's advance in ems (multiply by the size).</summary>
    public float Advance(char c, bool isBold)
    {
        float[] table = isBold ? bold : regular;
        if (c < TableSize)
        {
            float advance = table[c];
            return advance > 0f ? advance : (isBold ? boldFallback : regularFallback);
        }

        Dictionary<int, float> extra = isBold ? boldExtra : regularExtra;
        return extra.TryGetValue(c, out float found) ? found : (isBold ? boldFallback : regularFallback);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        float total = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            total += Advance(text[i], isBold);
        }

        return total * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;

    public float Baseline(float fontSize) => fontSize * baselineRatio;

    private static float Fill(Font font, float[] table, Dictionary<int, float> extra)
    {
        float baseSize = Math.Max(1, font.BaseSize);
        float fallback = 0.5f;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo glyph = font.Glyphs[i];
            float advance = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width) / baseSize;
            if (glyph.Value is >= 0 and < TableSize)
            {
                table[glyph.Value] = advance;
            }
            else
            {
                extra[glyph.Value] = advance;
            }

            if (glyph.Value == '?')
            {
                fallback = advance;
            }
        }

        // A no-break space only keeps words together: it is as wide as a space, whatever the
        // font's bake made of it.
        if (table[' '] > 0f)
        {
            table[NoBreakSpace] = table[' '];
        }

        // Spaces have no image but an advance; glyphs missing from the font are drawn as '?'.
        return fallback;
    }

    private static float BaselineOf(Font font)
    {
        // A flat-bottomed capital sits on the baseline: its offset plus its height is the baseline.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == 'H')
            {
                return (font.Glyphs[i].OffsetY + font.Glyphs[i].Image.Height) / (float)Math.Max(1, font.BaseSize);
            }
        }

        return 0.8f;
    }
}
