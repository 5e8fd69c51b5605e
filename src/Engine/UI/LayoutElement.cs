using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Overrides the sizes an element reports to layout groups and fitters; a negative value leaves
/// the element's own (content) value. Flexible sizes share out the space left over, by ratio.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    /// <summary>When set, the parent's layout group neither counts nor places this element.</summary>
    public bool IsIgnoredByLayout { get; set; }
}
