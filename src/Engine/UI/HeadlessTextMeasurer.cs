namespace Howlwood.Engine.UI;

/// <summary>Fixed, font-free metrics: every character is half the size wide, lines 1.2 sizes apart.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold) => text.Length * fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Baseline(float fontSize) => fontSize * 0.8f;
}
