/*
 * Picks which of a box's layout sizes ContentSizeFitter applies, if any.
 */
namespace Howlwood.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
