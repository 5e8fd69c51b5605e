namespace Howlwood.Engine.UI;

/// <summary>Children side by side, first sibling on the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}
