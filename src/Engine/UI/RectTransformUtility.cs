using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.UI;

/// <summary>Conversions between screen pixels, canvas units and element boxes, and placing panels over world points.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A screen point (pixels, bottom left) in the box's own space (canvas units from its pivot).
    /// False only for a box that cannot be inverted (zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform box, Vector2 screenPoint, out Vector2 localPoint)
    {
        _ = box.Rect;
        Matrix4x4 toWorld = box.Transform.LocalToWorldMatrix;
        if (MathF.Abs(toWorld.M11 * toWorld.M22 - toWorld.M12 * toWorld.M21) < 1e-12f)
        {
            localPoint = Vector2.Zero;
            return false;
        }

        Vector3 local = box.Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform box, Vector2 screenPoint) => box.ContainsScreenPoint(screenPoint);

    /// <summary>Where a world point appears on the screen: pixels from the bottom left, z the depth in front of the camera.</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 worldPoint) => camera.WorldToScreenPoint(worldPoint);

    /// <summary>
    /// Puts an element of an overlay canvas over a world point: its world position becomes the
    /// point's screen position, with the depth kept in z. Returns that position.
    /// </summary>
    public static Vector3 PlaceOverWorldPoint(RectTransform box, Camera camera, Vector3 worldPoint)
    {
        Vector3 screen = camera.WorldToScreenPoint(worldPoint);
        _ = box.Rect;
        box.Transform.Position = screen;
        return screen;
    }

    /// <summary>Whether the element's world position (screen pixels) lies on the screen: 0 ≤ x &lt; width, 0 ≤ y &lt; height.</summary>
    public static bool IsCenterVisibleOnScreen(RectTransform box)
    {
        _ = box.Rect;
        Vector3 position = box.Transform.Position;
        return position.X >= 0f && position.X < Screen.Width && position.Y >= 0f && position.Y < Screen.Height;
    }

    /// <summary>The element's pivot on the screen, in pixels from the bottom left.</summary>
    public static Vector2 ScreenPosition(RectTransform box)
    {
        _ = box.Rect;
        Vector3 position = box.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    /// <summary>A screen point in the canvas's units from its lower-left corner.</summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screenPoint) => canvas.ScreenToCanvasPoint(screenPoint);

    public static Vector2 CanvasToScreenPoint(Canvas canvas, Vector2 canvasPoint) => canvas.CanvasToScreenPoint(canvasPoint);
}
