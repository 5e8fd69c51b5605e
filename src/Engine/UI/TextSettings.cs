using System.Numerics;

namespace Howlwood.Engine.UI;

/// <summary>Everything a text layout depends on besides the string and the metrics.</summary>
public readonly record struct TextSettings(
    float FontSize,
    Vector2 BoxSize,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    bool IsRichText,
    bool IsBestFit,
    int BestFitMinSize,
    int BestFitMaxSize);
