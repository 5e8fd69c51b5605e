/*
 * Tells RectTransform.SetSizeWithCurrentAnchors which component of the size to set.
 */
namespace Howlwood.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
