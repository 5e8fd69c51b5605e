using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Chooses the terrain chunks' levels of detail again whenever the main camera moves into another
/// cell or the view's scale changes; nothing is done while the camera stays put.
/// </summary>
public sealed class TerrainLod : Behaviour
{
    /// <summary>Side of the cells the camera is tracked in, in metres.</summary>
    private const float WatchCell = 2f;

    private readonly List<TerrainChunkLod> chunks = new();
    private readonly CameraCellWatch watch = new(WatchCell);
    private float lastPixelsPerMetre;

    public IReadOnlyList<TerrainChunkLod> Chunks => chunks;

    public void Add(TerrainChunkLod chunk)
    {
        chunks.Add(chunk);
        watch.Invalidate();
    }

    /// <summary>Pixels one metre covers at one metre's distance, for a camera on a screen of a height.</summary>
    public static float PixelsPerMetre(float fieldOfViewDegrees, int screenHeight)
        => screenHeight / (2f * MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Mathf.Deg2Rad * 0.5f));

    protected override void Update()
    {
        bool hasMoved = watch.HasMoved(out Camera? camera, out Vector3 eye);
        if (camera is null)
        {
            return;
        }

        float pixelsPerMetre = PixelsPerMetre(camera.FieldOfView, Screen.Height);
        if (!hasMoved && pixelsPerMetre == lastPixelsPerMetre)
        {
            return;
        }

        lastPixelsPerMetre = pixelsPerMetre;
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Refresh(eye, pixelsPerMetre);
        }
    }
}
