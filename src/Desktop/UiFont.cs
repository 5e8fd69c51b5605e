using Howlwood.Engine.Core;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>The font for on-screen text: a TTF with Latin and Cyrillic glyphs, else raylib's own.</summary>
internal sealed class UiFont : IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private const int BakeSize = 32;

    private UiFont(Font font, bool isOwned)
    {
        Font = font;
        IsOwned = isOwned;
    }

    public Font Font { get; }

    /// <summary>False when this is raylib's built-in font (ASCII only).</summary>
    public bool IsOwned { get; }

    /// <summary>Loads <paramref name="file"/>; null (no font found) gives the built-in font.</summary>
    public static UiFont Load(string? file)
    {
        if (file == null || !File.Exists(file))
        {
            return new UiFont(Raylib.GetFontDefault(), false);
        }

        int[] codepoints = Codepoints();
        Font font = Raylib.LoadFontEx(file, BakeSize, codepoints, codepoints.Length);

        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{file}' could not be loaded; text uses the built-in font (no Cyrillic).");
            return new UiFont(Raylib.GetFontDefault(), false);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, true);
    }

    public void Dispose()
    {
        if (IsOwned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, modern Cyrillic, common punctuation, arrows and the minus sign.</summary>
    internal static int[] Codepoints()
    {
        var points = new List<int>(700);
        AddRange(points, 0x20, 0x7E);
        AddRange(points, 0xA0, 0xFF);
        AddRange(points, 0x100, 0x17F);
        // Cyrillic of living languages: the historic letters U+0460-U+0482 (whose tall Ksi does
        // not fit a glyph cell of the bake size) and the combining marks U+0483-U+0489 (no width
        // of their own) are left out.
        AddRange(points, 0x400, 0x45F);
        AddRange(points, 0x48A, 0x4FF);
        AddRange(points, 0x2010, 0x2027);
        points.Add(0x2030);
        points.Add(0x2039);
        points.Add(0x203A);
        points.Add(0x20AC);
        points.Add(0x2116);
        points.Add(0x2122);
        AddRange(points, 0x2190, 0x2193);
        points.Add(0x2212);
        points.Add(0x221E);
        return points.ToArray();
    }

    private static void AddRange(List<int> points, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            points.Add(c);
        }
    }
}
