using System.Numerics;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

public static class RectTransformExt
{
    /// <summary>
    /// Whether the element's world position (screen pixels on an overlay canvas) is on the screen:
    /// 0 ≤ x &lt; width and 0 ≤ y &lt; height.
    /// </summary>
    public static bool IsCenterVisibleOnScreen(this RectTransform rectTransform)
    {
        // Reading the rectangle brings the layout, and so the position, up to date.
        _ = rectTransform.Rect;
        Vector3 position = rectTransform.Transform.Position;
        return position.X >= 0f && position.X < CameraUtils.ScreenWidth
            && position.Y >= 0f && position.Y < CameraUtils.ScreenHeight;
    }
}
