using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A label: a string laid out in the box with a size, alignment, wrapping, line spacing, optional
/// best fit and the tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;. The layout is kept
/// until the string, a setting, the box's size or the metrics change.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly TextLayout scratch = new();
    private static ITextMeasurer measurer = HeadlessTextMeasurer.Instance;

    private readonly TextLayout layout = new();
    private string content = string.Empty;
    private int fontSize = 14;
    private float lineSpacing = 1f;
    private int bestFitMinSize = 10;
    private int bestFitMaxSize = 40;
    private bool isLayoutBuilt;
    private string? builtContent;
    private TextSettings builtSettings;
    private ITextMeasurer? builtMeasurer;
    private string? widthContent;
    private TextSettings widthSettings;
    private ITextMeasurer? widthMeasurer;
    private float preferredWidth;
    private string? heightContent;
    private TextSettings heightSettings;
    private ITextMeasurer? heightMeasurer;
    private float preferredHeight;

    /// <summary>The metrics every text is laid out with; null restores the headless default.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? HeadlessTextMeasurer.Instance;
    }

    public string Content
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = MathF.Max(0f, value);
    }

    public bool IsRichText { get; set; } = true;

    /// <summary>Chooses the largest size between the limits that fits the box, instead of <see cref="FontSize"/>.</summary>
    public bool IsBestFit { get; set; }

    public int BestFitMinSize
    {
        get => bestFitMinSize;
        set => bestFitMinSize = Math.Max(1, value);
    }

    public int BestFitMaxSize
    {
        get => bestFitMaxSize;
        set => bestFitMaxSize = Math.Max(1, value);
    }

    /// <summary>When set, each line is shaded from <see cref="GradientTop"/> to <see cref="GradientBottom"/> (times the colour).</summary>
    public bool HasGradient { get; set; }

    public Color GradientTop { get; set; } = Color.White;

    public Color GradientBottom { get; set; } = Color.White;

    /// <summary>Width of an outline around the glyphs, canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of a drop shadow, canvas units (x right, y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The layout for the current box, rebuilt when something it depends on changed.</summary>
    public TextLayout Layout
    {
        get
        {
            TextSettings settings = Settings(RectTransform.Rect.Size);
            if (!isLayoutBuilt || !ReferenceEquals(builtContent, content) || builtSettings != settings || !ReferenceEquals(builtMeasurer, measurer))
            {
                layout.Build(content, settings, measurer);
                builtContent = content;
                builtSettings = settings;
                builtMeasurer = measurer;
                isLayoutBuilt = true;
            }

            return layout;
        }
    }

    /// <summary>The size laid out with: <see cref="FontSize"/>, or the best fit's.</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            TextSettings settings = Settings(Vector2.Zero);
            if (!ReferenceEquals(widthContent, content) || widthSettings != settings || !ReferenceEquals(widthMeasurer, measurer))
            {
                scratch.Measure(content, fontSize, IsRichText, float.PositiveInfinity, lineSpacing, measurer, out preferredWidth, out _);
                widthContent = content;
                widthSettings = settings;
                widthMeasurer = measurer;
            }

            return preferredWidth;
        }
    }

    /// <summary>The height of all lines, wrapped at the box's current width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            float wrapWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.width : float.PositiveInfinity;
            TextSettings settings = Settings(new Vector2(wrapWidth, 0f));
            if (!ReferenceEquals(heightContent, content) || heightSettings != settings || !ReferenceEquals(heightMeasurer, measurer))
            {
                scratch.Measure(content, fontSize, IsRichText, wrapWidth, lineSpacing, measurer, out _, out preferredHeight);
                heightContent = content;
                heightSettings = settings;
                heightMeasurer = measurer;
            }

            return preferredHeight;
        }
    }

    internal override float PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    private TextSettings Settings(Vector2 box) => new(
        fontSize,
        box,
        Alignment,
        HorizontalOverflow,
        VerticalOverflow,
        lineSpacing,
        IsRichText,
        IsBestFit,
        bestFitMinSize,
        bestFitMaxSize);
}
