namespace Howlwood.Desktop;

/// <summary>The font for on-screen text: where it is by default and the characters baked from it.</summary>
internal static class UiFont
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// What English and Russian text needs: Basic Latin, Latin-1 (signs, the no-break space of
    /// number groups), the Russian alphabet, common punctuation (dashes, quotes, the narrow no-break
    /// space), arrows and a few signs. Anything else is drawn as '?'.
    /// </summary>
    internal static int[] Codepoints()
    {
        var points = new List<int>(320);
        AddRange(points, 0x20, 0x7E);
        AddRange(points, 0xA0, 0xFF);
        points.Add(0x401);
        AddRange(points, 0x410, 0x44F);
        points.Add(0x451);
        AddRange(points, 0x2010, 0x2027);
        points.Add(0x202F);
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
