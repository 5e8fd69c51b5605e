using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A stretch of one line in one style. <see cref="X"/> and <see cref="Y"/> are the top-left of its
/// glyph boxes in canvas units from the text box's upper-left corner, y downward.
/// </summary>
public readonly struct TextRun
{
    public TextRun(int start, int length, float x, float y, float fontSize, bool isBold, bool hasColor, Color color, int line)
    {
        Start = start;
        Length = length;
        X = x;
        Y = y;
        FontSize = fontSize;
        IsBold = isBold;
        HasColor = hasColor;
        Color = color;
        Line = line;
    }

    /// <summary>First character in <see cref="TextLayout.Characters"/>.</summary>
    public int Start { get; }

    public int Length { get; }

    public float X { get; }

    public float Y { get; }

    public float FontSize { get; }

    public bool IsBold { get; }

    /// <summary>True when a colour tag set <see cref="Color"/>; otherwise the text's own colour applies.</summary>
    public bool HasColor { get; }

    public Color Color { get; }

    public int Line { get; }
}
