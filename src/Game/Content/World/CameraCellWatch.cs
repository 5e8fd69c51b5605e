using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Tells when the main camera has gone into another cell of a grid, so static content (levels of
/// detail, detail patches) does its work when the camera moves on instead of every frame.
/// </summary>
internal sealed class CameraCellWatch
{
    private readonly float cellSize;
    private Camera? lastCamera;
    private (int X, int Y, int Z) lastCell;
    private bool hasCell;

    public CameraCellWatch(float cellSize)
    {
        this.cellSize = cellSize;
    }

    /// <summary>True on the first look, when the main camera changes and when it has gone into another cell.</summary>
    public bool HasMoved(out Camera? camera, out Vector3 eye)
    {
        camera = Camera.Main;
        if (camera is null)
        {
            eye = default;
            hasCell = false;
            return false;
        }

        eye = camera.Transform.Position;
        (int, int, int) cell = ((int)MathF.Floor(eye.X / cellSize), (int)MathF.Floor(eye.Y / cellSize), (int)MathF.Floor(eye.Z / cellSize));
        if (hasCell && ReferenceEquals(camera, lastCamera) && cell == lastCell)
        {
            return false;
        }

        hasCell = true;
        lastCamera = camera;
        lastCell = cell;
        return true;
    }

    /// <summary>Makes the next look report a move, after the content itself changed.</summary>
    public void Invalidate() => hasCell = false;
}
