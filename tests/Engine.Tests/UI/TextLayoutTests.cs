using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

// The headless metrics: characters half the size wide, lines 1.2 sizes, baseline 0.8 below the glyph top.
public class TextLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;

    public TextLayoutTests()
    {
        UiScene.Reset();
        canvas = UiScene.Canvas();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TagsSplitTheTextIntoStyledRuns()
    {
        Text text = Label("<b>Bold</b> and <color=#FF000080>red</color><size=20>big</size>", 10, new Vector2(400f, 100f));

        TextLayout layout = text.Layout;

        Assert.Equal("Bold and redbig", layout.Characters.ToString());
        Assert.Equal(new[] { "Bold", " and ", "red", "big" }, Runs(layout));
        Assert.True(layout.GetRun(0).IsBold);
        Assert.False(layout.GetRun(1).IsBold);
        Assert.True(layout.GetRun(2).HasColor);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), layout.GetRun(2).Color);
        Assert.Equal(20f, layout.GetRun(3).FontSize);
        // Each run starts where the previous one ends: 4 characters make 20, 5 more make 45, 3
        // more make 60. Bold text is no wider in these metrics.
        Assert.Equal(new[] { 0f, 20f, 45f, 60f }, Enumerable.Range(0, 4).Select(i => layout.GetRun(i).X));

        // One baseline: the big run's glyph box starts higher than the small ones'.
        TextRun small = layout.GetRun(0);
        TextRun big = layout.GetRun(3);
        Assert.Equal(small.Y + 8f, big.Y + 16f, 3);
    }

    [Theory]
    [InlineData("a <i>b</i> c", "a <i>b</i> c")]
    [InlineData("x</b> y</color>", "x</b> y</color>")]
    [InlineData("<color=nope>z <size=-3>w", "<color=nope>z <size=-3>w")]
    [InlineData("<color='#00FF00'>g</color> <size=\"12\">s", "g s")]
    [InlineData("<b>unclosed", "unclosed")]
    public void UnknownOrUnmatchedTagsStayAsText(string source, string shown)
    {
        // A tag is shown as text when its value cannot be used (nope, -3) or when it closes
        // something never opened. An opening tag without a close still takes effect and
        // disappears, as the last row shows, and values may be quoted.
        Text text = Label(source, 10, new Vector2(400f, 100f));

        Assert.Equal(shown, text.Layout.Characters.ToString());
    }

    [Fact]
    public void WithoutRichTextTagsAreJustCharacters()
    {
        Text text = Label("<b>x</b>", 10, new Vector2(400f, 100f));
        text.IsRichText = false;

        Assert.Equal("<b>x</b>", text.Layout.Characters.ToString());
    }

    [Theory]
    [InlineData("one two three four", new[] { "one two", "three four" })]
    [InlineData("abcdefghijklmnop", new[] { "abcdefghij", "klmnop" })]
    [InlineData("a\n\nb c", new[] { "a", "", "b c" })]
    [InlineData("x abcdefghijklmn", new[] { "x", "abcdefghij", "klmn" })]
    [InlineData("<b>one</b> two <color=#FFFFFF>three</color> four", new[] { "one two", "three four" })]
    public void LinesBreakAtSpacesAndInsideWordsTooLongForTheBox(string source, string[] expected)
    {
        // A width of 50 holds exactly ten characters. "three four" just fits, while "one two
        // three" has 13 and breaks before "three". The space at a break is dropped, an empty line
        // is kept, and tags take no room.
        Text text = Label(source, 10, new Vector2(50f, 500f));

        TextLayout layout = text.Layout;

        Assert.Equal(expected, Enumerable.Range(0, layout.LineCount).Select(i => layout.GetLineText(i).ToString()));
        Assert.True(layout.Width <= 50f);
    }

    [Fact]
    public void OverflowKeepsOneLine()
    {
        Text text = Label("one two three four", 10, new Vector2(50f, 500f));
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        Assert.Equal(1, text.Layout.LineCount);
        // 18 characters at 5 each; the box width of 50 plays no part.
        Assert.Equal(90f, text.Layout.Width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 42.5f, 14f)]
    [InlineData(TextAnchor.LowerRight, 85f, 28f)]
    [InlineData(TextAnchor.LowerCenter, 42.5f, 28f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor alignment, float x, float lineTop)
    {
        // The block is 15 x 12 in a box of 100 x 40, which leaves 85 and 28 to share out: none,
        // half or all of it. Y counts downwards from the top of the box.
        Text text = Label("abc", 10, new Vector2(100f, 40f));
        text.Alignment = alignment;

        TextRun run = text.Layout.GetRun(0);

        Assert.Equal(x, run.X, 3);
        // The glyph box starts 1 below the top of its line.
        Assert.Equal(lineTop + 1f, run.Y, 3);
    }

    [Fact]
    public void TruncationDropsLinesBelowTheBoxAndLineSpacingSpreadsThem()
    {
        Text text = Label("a\nb\nc\nd", 10, new Vector2(100f, 30f));

        // Two lines take 24 of the 30; a third would need 36 and is dropped whole.
        Assert.Equal(2, text.Layout.LineCount);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, text.Layout.LineCount);
        Assert.Equal(48f, text.Layout.Height, 3);

        text.LineSpacing = 1.5f;
        Assert.Equal(18f, text.Layout.GetRun(1).Y - text.Layout.GetRun(0).Y, 3);
        // Spacing widens the three steps between lines to 18, while the last line still counts its
        // plain 12, giving 66.
        Assert.Equal((3f * 18f) + 12f, text.Layout.Height, 3);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        Text text = Label("the quick brown fox jumps", 30, new Vector2(100f, 30f));
        text.IsBestFit = true;
        text.BestFitMinSize = 4;
        text.BestFitMaxSize = 40;

        // At 12 the lines "the quick brown" and "fox jumps" are at most 90 wide and 28.8 high
        // together. At 13 the two lines would need 31.2, more than the 30 available.
        Assert.Equal(12f, text.ResolvedFontSize);
        Assert.Equal(2, text.Layout.LineCount);

        text.RectTransform.SizeDelta = new Vector2(100f, 12f);
        // Now only one line fits in height: 25 characters at size 8 are exactly 100 wide. Size 9
        // would wrap into two lines.
        Assert.Equal(8f, text.ResolvedFontSize);

        text.RectTransform.SizeDelta = new Vector2(10f, 1f);
        // When even the smallest size does not fit, the minimum is used anyway.
        Assert.Equal(4f, text.ResolvedFontSize);
    }

    [Fact]
    public void PreferredSizeIsTheUnwrappedWidthAndTheWrappedHeight()
    {
        Text text = Label("one two three four", 10, new Vector2(50f, 10f));

        // The width ignores wrapping, but the height wraps at the box's 50 and ignores its height
        // of 10: two lines make 24, and the longer text below makes three.
        Assert.Equal(90f, text.PreferredWidth);
        Assert.Equal(24f, text.PreferredHeight, 3);
        text.Content = "one two three four five six";
        Assert.Equal(36f, text.PreferredHeight, 3);
    }

    [Fact]
    public void TheLayoutIsKeptUntilSomethingItDependsOnChanges()
    {
        Text text = Label("abc", 10, new Vector2(100f, 40f));
        var counting = new CountingMeasurer();
        Text.Measurer = counting;

        _ = text.Layout;
        // How many measurements one layout takes is left open; the test only requires that the
        // count stands still, even when equal content is assigned again, and rises after a resize.
        int measured = counting.Calls;
        _ = text.Layout;
        text.Content = "abc";
        _ = text.Layout;
        Assert.Equal(measured, counting.Calls);

        text.RectTransform.SizeDelta = new Vector2(90f, 40f);
        _ = text.Layout;
        Assert.True(counting.Calls > measured);
    }

    /// <summary>
    /// Layout is not read here, so a test can still change settings or the measurer before its own
    /// first read.
    /// </summary>
    private Text Label(string content, int size, Vector2 box)
    {
        Text text = UiScene.Box("label", canvas, Vector2.Zero, box).With<Text>();
        text.FontSize = size;
        text.Content = content;
        return text;
    }

    private static string[] Runs(TextLayout layout) => Enumerable.Range(0, layout.RunCount).Select(i => layout.GetRunText(i).ToString()).ToArray();

    /// <summary>
    /// Passes widths on to the headless measurer and counts those calls only. Line height and
    /// baseline use the same factors as the headless metrics, so the layout itself does not change.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
        {
            Calls++;
            return HeadlessTextMeasurer.Instance.MeasureWidth(text, fontSize, isBold);
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;

        public float Baseline(float fontSize) => fontSize * 0.8f;
    }
}
