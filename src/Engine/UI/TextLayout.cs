/*
 * Turns a string into positioned runs of text in one style each. Build first parses the tags into
 * parallel arrays of characters and style indices, then breaks those characters into lines at a
 * font size, and finally places the kept lines in the box and cuts them into runs. With best fit,
 * the line breaking is repeated at trial sizes before the final pass, while parsing happens once.
 * Measure takes the same first two steps but produces no runs. All steps share the instance's
 * buffers, so each Build or Measure replaces the previous result, and spans handed out earlier
 * should not be kept across one.
 */
using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Lays a string out in a box: the rich-text tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt; (unknown or unmatched tags stay as text), line breaks at spaces and newlines,
/// alignment, line spacing, truncation and best fit. The result is a list of runs, each one line
/// in one style. Buffers are reused: building again allocates only when the text grows.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Tolerance in canvas units for size comparisons, so that rounding in summed widths does not
    /// wrap or reject text that fits exactly.
    /// </summary>
    private const float Slack = 0.001f;

    /// <summary>
    /// Distinct styles of the parsed text. Entry 0 is the plain style, because Parse asks for it
    /// first.
    /// </summary>
    private readonly List<Style> styles = new();
    private readonly List<Line> lines = new();
    private readonly List<TextRun> runs = new();
    private readonly List<Color> colorStack = new();
    private readonly List<float> sizeStack = new();
    /// <summary>
    /// The next three arrays are parallel and equally long; only the first charCount entries are
    /// meaningful.
    /// </summary>
    private char[] chars = new char[64];
    private int[] styleOf = new int[64];
    private float[] advances = new float[64];
    private int charCount;
    /// <summary>
    /// How many entries of lines, counted from the top, survive truncation; the list itself keeps
    /// the dropped ones.
    /// </summary>
    private int keptLines;
    /// <summary>
    /// Extent of all lines from the last BreakLines, before truncation. Width and Height cover only
    /// the kept lines after a Build.
    /// </summary>
    private float linesWidth;
    private float linesHeight;

    /// <summary>The characters shown, tags removed.</summary>
    public ReadOnlySpan<char> Characters => chars.AsSpan(0, charCount);

    public int RunCount => runs.Count;

    /// <summary>Lines laid out (after truncation).</summary>
    public int LineCount => keptLines;

    /// <summary>The base font size used: the text's own, or the best fit's choice.</summary>
    public float FontSize { get; private set; }

    /// <summary>The widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>The height of the laid-out lines, canvas units.</summary>
    public float Height { get; private set; }

    public TextRun GetRun(int index) => runs[index];

    /// <summary>
    /// The span views the shared character buffer, so it holds this text only until the next Build
    /// or Measure.
    /// </summary>
    public ReadOnlySpan<char> GetRunText(int index)
    {
        TextRun run = runs[index];
        return chars.AsSpan(run.Start, run.Length);
    }

    /// <summary>The characters of one laid-out line, trailing spaces left out.</summary>
    public ReadOnlySpan<char> GetLineText(int index)
    {
        Line line = lines[index];
        return chars.AsSpan(line.Start, line.End - line.Start);
    }

    public void Build(string? text, in TextSettings settings, ITextMeasurer measurer)
    {
        Parse(text ?? string.Empty, settings.IsRichText);
        float wrapWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.BoxSize.X : float.PositiveInfinity;
        float size = settings.FontSize;
        if (settings.IsBestFit)
        {
            size = BestFit(settings, wrapWidth, measurer);
        }

        // Must be set before Place, which reads it for runs without a size tag.
        FontSize = size;
        // Needed even after a best fit, because the last size the search tried need not be the one
        // it chose.
        BreakLines(size, wrapWidth, settings.LineSpacing, measurer);
        Place(settings, measurer);
    }

    /// <summary>The size the text wants: widest line and total height when wrapped at <paramref name="wrapWidth"/>.</summary>
    public void Measure(string? text, float fontSize, bool isRichText, float wrapWidth, float lineSpacing, ITextMeasurer measurer, out float width, out float height)
    {
        Parse(text ?? string.Empty, isRichText);
        BreakLines(fontSize, wrapWidth, lineSpacing, measurer);
        width = linesWidth;
        height = linesHeight;
        // Runs of an earlier Build index characters that Parse has just overwritten, so they are
        // dropped.
        runs.Clear();
        keptLines = lines.Count;
        FontSize = fontSize;
        Width = width;
        Height = height;
    }

    private static bool TryParseHex(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            value = value[1..];
        }

        if ((value.Length != 6 && value.Length != 8)
            || !uint.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint packed))
        {
            return false;
        }

        // Six digits get an opaque alpha: FF8000 becomes FF8000FF, so both forms unpack the same
        // way.
        if (value.Length == 6)
        {
            packed = (packed << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        // The length check keeps a lone quote from counting as both the opening and the closing
        // one.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        return value;
    }

    /// <summary>
    /// Binary search over whole sizes, which relies on larger sizes not fitting where smaller ones
    /// fail. With limits 10 and 40 it tries 25 first, then 33 if that fits or 17 if not. Width is
    /// tested even without wrapping. When nothing fits, the lower limit is returned. Text inside
    /// size tags keeps its own size throughout.
    /// </summary>
    private float BestFit(in TextSettings settings, float wrapWidth, ITextMeasurer measurer)
    {
        // A minimum above the maximum is pulled down to it, so limits of 40 and 10 leave only size
        // 10.
        int low = Math.Max(1, Math.Min(settings.BestFitMinSize, settings.BestFitMaxSize));
        int high = Math.Max(low, settings.BestFitMaxSize);
        int best = low;
        while (low <= high)
        {
            int middle = (low + high) >> 1;
            BreakLines(middle, wrapWidth, settings.LineSpacing, measurer);
            bool fits = linesHeight <= settings.BoxSize.Y + Slack && linesWidth <= settings.BoxSize.X + Slack;
            if (fits)
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return best;
    }

    private void Parse(string text, bool isRichText)
    {
        // The text's full length is enough, since parsing only drops or replaces characters.
        EnsureCapacity(text.Length);
        charCount = 0;
        styles.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        int boldDepth = 0;
        int current = StyleIndex(false, null, 0f);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && isRichText && TryTag(text, i, ref boldDepth, out int end))
            {
                current = StyleIndex(boldDepth > 0, colorStack.Count > 0 ? colorStack[^1] : null, sizeStack.Count > 0 ? sizeStack[^1] : 0f);
                // Moves to the closing bracket; the loop's own increment then steps past it.
                i = end;
                continue;
            }

            // Dropped so that a Windows line ending gives one line break, not two.
            if (c == '\r')
            {
                continue;
            }

            chars[charCount] = c == '\t' ? ' ' : c;
            styleOf[charCount] = current;
            charCount++;
        }
    }

    /// <summary>
    /// Returns true only when the tag took effect; otherwise the caller keeps the opening bracket
    /// as text and goes on with the next character. Bold, colour and size are tracked separately,
    /// so their tags may overlap without nesting properly. A tag left open lasts to the end of the
    /// text.
    /// </summary>
    private bool TryTag(string text, int open, ref int boldDepth, out int end)
    {
        end = text.IndexOf('>', open + 1);
        if (end < 0)
        {
            return false;
        }

        ReadOnlySpan<char> tag = text.AsSpan(open + 1, end - open - 1).Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0)
            {
                return false;
            }

            boldDepth--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorStack.Count == 0)
            {
                return false;
            }

            colorStack.RemoveAt(colorStack.Count - 1);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeStack.Count == 0)
            {
                return false;
            }

            sizeStack.RemoveAt(sizeStack.Count - 1);
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseHex(Unquote(tag[6..]), out Color color))
            {
                return false;
            }

            colorStack.Add(color);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0f)
            {
                return false;
            }

            sizeStack.Add(size);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Reuses the index of an equal style, so equal indices mean equal styles. Place relies on this
    /// when it splits runs: an empty bold pair in the middle of a word does not cut it in two.
    /// </summary>
    private int StyleIndex(bool isBold, Color? color, float size)
    {
        var style = new Style(isBold, color.HasValue, color ?? Color.White, size);
        for (int i = 0; i < styles.Count; i++)
        {
            if (styles[i] == style)
            {
                return i;
            }
        }

        styles.Add(style);
        return styles.Count - 1;
    }

    private float SizeOf(int style, float baseSize)
    {
        float own = styles[style].Size;
        return own > 0f ? own : baseSize;
    }

    /// <summary>
    /// Greedy wrapping over the parsed characters. With every character 10 wide and a wrap width of
    /// 40, "ab cd" overflows at d (40 + 10), so "ab" becomes a line, the space is swallowed, and
    /// the next line starts at c with x = 10 before d is added. It can be called repeatedly after
    /// one Parse.
    /// </summary>
    private void BreakLines(float baseSize, float wrapWidth, float lineSpacing, ITextMeasurer measurer)
    {
        lines.Clear();
        for (int i = 0; i < charCount; i++)
        {
            advances[i] = chars[i] == '\n' ? 0f : measurer.MeasureWidth(chars.AsSpan(i, 1), SizeOf(styleOf[i], baseSize), styles[styleOf[i]].IsBold);
        }

        int start = 0;
        int breakAt = -1;
        float x = 0f;
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                AddLine(start, i, baseSize, measurer);
                start = i + 1;
                breakAt = -1;
                x = 0f;
                continue;
            }

            float advance = advances[i];
            // Spaces never cause a wrap; they hang over the edge and AddLine trims them. Requiring
            // i > start puts at least one character on each wrapped line, even in a box of zero
            // width.
            if (c != ' ' && i > start && x + advance > wrapWidth + Slack)
            {
                if (breakAt >= start)
                {
                    AddLine(start, breakAt, baseSize, measurer);
                    start = breakAt + 1;
                    // The part of the word already passed moves to the new line, so its width is
                    // summed again.
                    x = Sum(start, i);
                }

                breakAt = -1;
                if (i > start && x + advance > wrapWidth + Slack)
                {
                    // A word wider than the box breaks where it must.
                    AddLine(start, i, baseSize, measurer);
                    start = i;
                    x = 0f;
                }
            }

            if (c == ' ')
            {
                breakAt = i;
            }

            x += advance;
        }

        // Runs even when nothing is left, so empty text gives one empty line and a final newline
        // adds one.
        AddLine(start, charCount, baseSize, measurer);

        linesWidth = 0f;
        linesHeight = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            Line line = lines[i];
            linesWidth = MathF.Max(linesWidth, line.Width);
            float height = measurer.LineHeight(line.MaxSize);
            // Spacing applies between lines only: two lines of height 20 at spacing 1.5 make 30 +
            // 20 = 50.
            linesHeight += i < lines.Count - 1 ? height * lineSpacing : height;
        }
    }

    private float Sum(int from, int to)
    {
        float total = 0f;
        for (int i = from; i < to; i++)
        {
            total += advances[i];
        }

        return total;
    }

    private void AddLine(int start, int end, float baseSize, ITextMeasurer measurer)
    {
        int visibleEnd = end;
        while (visibleEnd > start && chars[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }

        float maxSize = 0f;
        // Goes to end rather than visibleEnd, so trimmed spaces still count towards the line's
        // height.
        for (int i = start; i < end; i++)
        {
            maxSize = MathF.Max(maxSize, SizeOf(styleOf[i], baseSize));
        }

        // An empty line has no characters to take a size from and gets the base size's height.
        if (maxSize <= 0f)
        {
            maxSize = baseSize;
        }

        lines.Add(new Line(start, visibleEnd, Sum(start, visibleEnd), maxSize, measurer.LineHeight(maxSize)));
    }

    private void Place(in TextSettings settings, ITextMeasurer measurer)
    {
        runs.Clear();
        float spacing = settings.LineSpacing;
        keptLines = lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float bottom = 0f;
            for (int i = 0; i < lines.Count; i++)
            {
                bottom += lines[i].Height;
                // The first line is kept even when it is taller than the box.
                if (i > 0 && bottom > settings.BoxSize.Y + Slack)
                {
                    keptLines = i;
                    break;
                }

                // Together with the full height added above, this advances by height times
                // spacing. With lines of 20, spacing 1.5 and a box of 45, the second line would
                // end at 50 and is dropped.
                bottom += lines[i].Height * (spacing - 1f);
            }
        }

        float blockHeight = 0f;
        float blockWidth = 0f;
        for (int i = 0; i < keptLines; i++)
        {
            blockHeight += i < keptLines - 1 ? lines[i].Height * spacing : lines[i].Height;
            blockWidth = MathF.Max(blockWidth, lines[i].Width);
        }

        Width = blockWidth;
        Height = blockHeight;
        int anchor = (int)settings.Alignment;
        // Relies on TextAnchor listing its values row by row, three columns each. MiddleRight is
        // 5, giving column 2 (factor 1) and row 1 (factor 0.5).
        float horizontal = (anchor % 3) * 0.5f;
        float vertical = (anchor / 3) * 0.5f;
        float top = (settings.BoxSize.Y - blockHeight) * vertical;
        for (int l = 0; l < keptLines; l++)
        {
            Line line = lines[l];
            float x = (settings.BoxSize.X - line.Width) * horizontal;
            // Every run of the line shares this baseline, so smaller text sits level with larger
            // text instead of hanging from the top.
            float baseline = top + ((line.Height - line.MaxSize) * 0.5f) + measurer.Baseline(line.MaxSize);
            int runStart = line.Start;
            float runX = x;
            // Goes one step past the last character to flush the final run. The end test comes
            // first, so the style at line.End is not read.
            for (int i = line.Start; i <= line.End; i++)
            {
                if (i == line.End || styleOf[i] != styleOf[runStart])
                {
                    if (i > runStart)
                    {
                        Style style = styles[styleOf[runStart]];
                        float size = style.Size > 0f ? style.Size : FontSize;
                        runs.Add(new TextRun(runStart, i - runStart, runX, baseline - measurer.Baseline(size), size, style.IsBold, style.HasColor, style.Color, l));
                        runX += Sum(runStart, i);
                    }

                    runStart = i;
                }
            }

            top += line.Height * spacing;
        }
    }

    /// <summary>
    /// Old contents are not copied, so this may only be called before parsing fills the arrays. At
    /// least doubling keeps reallocations rare as texts grow.
    /// </summary>
    private void EnsureCapacity(int length)
    {
        if (chars.Length >= length)
        {
            return;
        }

        int capacity = Math.Max(length, chars.Length * 2);
        chars = new char[capacity];
        styleOf = new int[capacity];
        advances = new float[capacity];
    }

    /// <summary>
    /// Size 0 means no size tag is open. HasColor tells an explicit white from no colour tag, as
    /// both store white.
    /// </summary>
    private readonly record struct Style(bool IsBold, bool HasColor, Color Color, float Size);

    /// <summary>
    /// End is exclusive and leaves out trailing spaces. MaxSize is the largest font size on the
    /// line, and Height is the line height for it without spacing.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float MaxSize, float Height);
}
