using Howlwood.Engine.Core;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The interface's fonts: regular and bold, each baked at several pixel sizes so that text is
/// drawn from an atlas close to its size (crisp at small and large sizes alike).
/// </summary>
internal sealed class UiFontSet : IDisposable
{
    private static readonly int[] BakeSizes = { 16, 22, 30, 42, 60 };

    private const int IndexTableSize = 0x2200;

    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool isOwned;
    private readonly int[] glyphIndex = new int[IndexTableSize];
    private readonly Dictionary<int, int> extraGlyphIndex = new();
    private readonly int fallbackIndex;

    private UiFontSet(Font[] regular, Font[] bold, bool isOwned, bool hasBoldFace)
    {
        this.regular = regular;
        this.bold = bold;
        this.isOwned = isOwned;
        HasBoldFace = hasBoldFace;
        Measurer = new FontTextMeasurer(regular[^1], bold[^1]);
        fallbackIndex = IndexGlyphs(regular[0]);
    }

    public FontTextMeasurer Measurer { get; }

    /// <summary>False when bold text has to be imitated (no bold font file next to the regular one).</summary>
    public bool HasBoldFace { get; }

    /// <summary>False for raylib's built-in font, which has Latin letters only.</summary>
    public bool IsBaked => isOwned;

    /// <summary>Bakes <paramref name="file"/>; null (no font found) gives the built-in font.</summary>
    public static UiFontSet Load(string? file)
    {
        if (file == null || !File.Exists(file))
        {
            return Fallback();
        }

        string boldFile = BoldFileFor(file);
        bool hasBold = File.Exists(boldFile);
        int[] codepoints = UiFont.Codepoints();
        var regularFonts = new Font[BakeSizes.Length];
        var boldFonts = new Font[BakeSizes.Length];
        for (int i = 0; i < BakeSizes.Length; i++)
        {
            regularFonts[i] = Bake(file, BakeSizes[i], codepoints);
            boldFonts[i] = hasBold ? Bake(boldFile, BakeSizes[i], codepoints) : regularFonts[i];
            if (!IsUsable(regularFonts[i]) || !IsUsable(boldFonts[i]))
            {
                Log.Warning($"Font '{file}' could not be baked at {BakeSizes[i]} px; interface text uses the built-in font.");
                Unload(regularFonts, boldFonts, i + 1, hasBold);
                return Fallback();
            }
        }

        return new UiFontSet(regularFonts, boldFonts, true, hasBold);
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from: the smallest that needs no more than a little enlarging.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        Font[] fonts = isBold ? bold : regular;
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize * 1.1f >= pixelSize)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
    }

    /// <summary>
    /// Where a character's glyph is in every font of the set (all are baked from one list of
    /// characters, in one order); characters the fonts lack give the '?' glyph.
    /// </summary>
    public int GlyphIndex(char c)
    {
        if (c < IndexTableSize)
        {
            int index = glyphIndex[c];
            return index >= 0 ? index : fallbackIndex;
        }

        return extraGlyphIndex.TryGetValue(c, out int found) ? found : fallbackIndex;
    }

    public void Dispose()
    {
        if (isOwned)
        {
            Unload(regular, bold, regular.Length, HasBoldFace);
        }
    }

    private unsafe int IndexGlyphs(Font font)
    {
        Array.Fill(glyphIndex, -1);
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            if (value is >= 0 and < IndexTableSize)
            {
                glyphIndex[value] = i;
            }
            else
            {
                extraGlyphIndex[value] = i;
            }

            if (value == '?')
            {
                fallback = i;
            }
        }

        return fallback;
    }

    private static string BoldFileFor(string file)
    {
        string folder = Path.GetDirectoryName(file) ?? string.Empty;
        string name = Path.GetFileNameWithoutExtension(file);
        return Path.Combine(folder, name + "-Bold" + Path.GetExtension(file));
    }

    private static Font Bake(string file, int size, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (IsUsable(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        return font;
    }

    private static bool IsUsable(Font font) => Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;

    private static UiFontSet Fallback()
    {
        Font builtIn = Raylib.GetFontDefault();
        var fonts = new Font[] { builtIn };
        return new UiFontSet(fonts, fonts, false, false);
    }

    private static void Unload(Font[] regularFonts, Font[] boldFonts, int count, bool hasBold)
    {
        for (int i = 0; i < count; i++)
        {
            if (IsUsable(regularFonts[i]))
            {
                Raylib.UnloadFont(regularFonts[i]);
            }

            if (hasBold && IsUsable(boldFonts[i]))
            {
                Raylib.UnloadFont(boldFonts[i]);
            }
        }
    }
}
