namespace Howlwood.Engine.UI;

/// <summary>Children one under another, first sibling at the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
