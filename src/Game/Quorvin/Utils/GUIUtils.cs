using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

public static class GUIUtils
{
    /// <summary>
    /// The main camera's screen point of <paramref name="position"/> with the origin at the top-left
    /// corner and y down, as the debug labels are drawn; zero while there is no camera.
    /// </summary>
    public static Vector2 WorldToGUIPoint(Vector3 position)
    {
        Camera? camera = CameraUtils.MainCamera;
        if (camera == null)
        {
            return Vector2.Zero;
        }

        Vector3 screenPoint = camera.WorldToScreenPoint(position);
        return new Vector2(screenPoint.X, CameraUtils.ScreenHeight - screenPoint.Y);
    }
}
