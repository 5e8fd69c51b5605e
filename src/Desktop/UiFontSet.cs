using Howlwood.Engine.Core;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The interface's fonts: regular and bold, each baked at several pixel sizes so that text is
/// drawn from an atlas close to its size (crisp at small and large sizes alike). A size is baked
/// the first time text is drawn at it; the largest is baked at once, for the metrics.
/// </summary>
internal sealed unsafe class UiFontSet : IDisposable
{
    private static readonly int[] BakeSizes = { 16, 22, 30, 42, 60 };

    private const int IndexTableSize = 0x2200;

    private readonly string? regularFile;
    private readonly string? boldFile;
    private readonly int[] codepoints;
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool[] isRegularBaked;
    private readonly bool[] isBoldBaked;
    private readonly bool isOwned;
    private readonly int[] glyphIndex = new int[IndexTableSize];
    private readonly Dictionary<int, int> extraGlyphIndex = new();
    private readonly int fallbackIndex;

    private UiFontSet(string? regularFile, string? boldFile, int[] codepoints, Font largestRegular, Font largestBold)
    {
        this.regularFile = regularFile;
        this.boldFile = boldFile;
        this.codepoints = codepoints;
        isOwned = regularFile != null;
        int sizes = isOwned ? BakeSizes.Length : 1;
        regular = new Font[sizes];
        bold = new Font[sizes];
        isRegularBaked = new bool[sizes];
        isBoldBaked = new bool[sizes];
        regular[^1] = largestRegular;
        bold[^1] = largestBold;
        isRegularBaked[^1] = true;
        isBoldBaked[^1] = true;
        HasBoldFace = boldFile != null;
        Measurer = new FontTextMeasurer(largestRegular, largestBold);
        fallbackIndex = IndexGlyphs(largestRegular);
    }

    public FontTextMeasurer Measurer { get; }

    /// <summary>False when bold text has to be imitated (no bold font file next to the regular one).</summary>
    public bool HasBoldFace { get; }

    /// <summary>False for raylib's built-in font, which has Latin letters only.</summary>
    public bool IsBaked => isOwned;

    /// <summary>Sizes baked so far, regular and bold counted apart (a face without bold counts once).</summary>
    public int BakedCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < isRegularBaked.Length; i++)
            {
                count += (isRegularBaked[i] ? 1 : 0) + (HasBoldFace && isBoldBaked[i] ? 1 : 0);
            }

            return count;
        }
    }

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
        int largest = BakeSizes[^1];
        Font largestRegular = Bake(file, largest, codepoints);
        Font largestBold = hasBold ? Bake(boldFile, largest, codepoints) : largestRegular;
        if (!IsUsable(largestRegular) || !IsUsable(largestBold))
        {
            Log.Warning($"Font '{file}' could not be baked at {largest} px; interface text uses the built-in font.");
            UnloadIfUsable(largestRegular);
            if (hasBold)
            {
                UnloadIfUsable(largestBold);
            }

            return Fallback();
        }

        return new UiFontSet(file, hasBold ? boldFile : null, codepoints, largestRegular, largestBold);
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from: the smallest that needs no more than a little enlarging.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        int size = regular.Length - 1;
        for (int i = 0; i < regular.Length; i++)
        {
            if (BakeSizes[i] * 1.1f >= pixelSize)
            {
                size = i;
                break;
            }
        }

        if (!HasBoldFace)
        {
            isBold = false;
        }

        bool[] isBaked = isBold ? isBoldBaked : isRegularBaked;
        Font[] fonts = isBold ? bold : regular;
        if (!isBaked[size])
        {
            // Baked with the same characters in the same order, so glyph indices hold for every size.
            Font font = Bake(isBold ? boldFile! : regularFile!, BakeSizes[size], codepoints);
            if (!IsUsable(font))
            {
                Log.Warning($"Font could not be baked at {BakeSizes[size]} px; text of that size is drawn from the largest size.");
                font = fonts[^1];
            }

            fonts[size] = font;
            isBaked[size] = true;
        }

        return fonts[size];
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
        if (!isOwned)
        {
            return;
        }

        // A size whose bake failed borrowed the largest font: unload each font once.
        var unloaded = new HashSet<uint>();
        for (int i = 0; i < regular.Length; i++)
        {
            if (isRegularBaked[i] && unloaded.Add(regular[i].Texture.Id))
            {
                UnloadIfUsable(regular[i]);
            }

            if (HasBoldFace && isBoldBaked[i] && unloaded.Add(bold[i].Texture.Id))
            {
                UnloadIfUsable(bold[i]);
            }
        }
    }

    private int IndexGlyphs(Font font)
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
            FreeGlyphImages(font);
        }

        return font;
    }

    /// <summary>
    /// Text is drawn from the atlas alone; the bake keeps each glyph's own image besides, which
    /// nothing reads (unloading the font frees a null image as nothing).
    /// </summary>
    private static void FreeGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.MemFree(font.Glyphs[i].Image.Data);
            font.Glyphs[i].Image.Data = null;
        }
    }

    private static bool IsUsable(Font font) => Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;

    private static void UnloadIfUsable(Font font)
    {
        if (IsUsable(font))
        {
            Raylib.UnloadFont(font);
        }
    }

    private static UiFontSet Fallback()
    {
        Font builtIn = Raylib.GetFontDefault();
        return new UiFontSet(null, null, Array.Empty<int>(), builtIn, builtIn);
    }
}
