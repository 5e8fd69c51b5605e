using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// One terrain chunk's levels of detail, all made once, and the geometric error of each. The
/// chunk shows the coarsest level whose error, seen from the camera, stays under a pixel bound;
/// <see cref="TerrainLod"/> asks it to choose again when the camera moves on.
/// </summary>
public sealed class TerrainChunkLod : Behaviour
{
    /// <summary>The largest error, in pixels on screen, a coarser level may show.</summary>
    public const float MaxPixelError = 3f;

    /// <summary>A coarser level must stay this much under the bound before it replaces a finer one.</summary>
    private const float Hysteresis = 0.75f;

    private const float DistanceHysteresis = 10f;

    private readonly Mesh[] levels = new Mesh[TerrainMeshes.LevelCount];
    private readonly float[] errors = new float[TerrainMeshes.LevelCount];
    private MeshRenderer? chunkRenderer;
    private Bounds box;

    public int CurrentLevel { get; private set; } = -1;

    /// <summary>Sets the chunk up and makes its levels; the renderer starts on the coarsest.</summary>
    public void Initialize(WorldData data, int cx, int cz, MeshRenderer renderer)
    {
        chunkRenderer = renderer;
        Vector3 origin = TerrainMeshes.ChunkOrigin(data, cx, cz);
        for (int level = 0; level < TerrainMeshes.LevelCount; level++)
        {
            // The ground's collider and the map read the height field, not these meshes.
            levels[level] = TerrainMeshes.BuildChunk(data, cx, cz, level);
            levels[level].IsDrawnOnly = true;
            errors[level] = TerrainMeshes.LevelError(data, cx, cz, level);
        }

        renderer.LodMeshes = levels;
        Bounds local = levels[0].Bounds;
        box = new Bounds(local.Center + origin, local.Size);
        SetLevel(TerrainMeshes.LevelCount - 1);
    }

    /// <summary>Beyond each distance at least the next coarser level is used, however rough the ground.</summary>
    public static float[] LevelDistances { get; } = { 100f, 260f };

    /// <summary>
    /// The level wanted given each level's error, the distance to the chunk and how many pixels a
    /// metre covers at one metre's distance: the coarsest whose error stays under the pixel bound,
    /// and never finer than the distance allows. The level shown now holds a little longer.
    /// </summary>
    public static int LevelFor(ReadOnlySpan<float> levelErrors, float distance, float pixelsPerMetre, int currentLevel)
    {
        float scale = pixelsPerMetre / MathF.Max(distance, 0.01f);
        int level = 0;
        for (int i = 1; i < levelErrors.Length; i++)
        {
            float bound = i > currentLevel ? MaxPixelError * Hysteresis : MaxPixelError;
            if (levelErrors[i] * scale > bound)
            {
                break;
            }

            level = i;
        }

        return Math.Min(Math.Max(level, LevelForDistance(distance, currentLevel)), levelErrors.Length - 1);
    }

    /// <summary>The finest level allowed at a distance from the chunk's box, given the level shown now.</summary>
    public static int LevelForDistance(float distance, int currentLevel)
    {
        int level = 0;
        for (int i = 0; i < LevelDistances.Length; i++)
        {
            // Stay on the finer level a little longer once on it, so the switch does not flicker.
            float limit = LevelDistances[i] + (currentLevel <= i ? DistanceHysteresis : 0f);
            if (distance > limit)
            {
                level = i + 1;
            }
        }

        return level;
    }

    /// <summary>Chooses the level for an eye position; <paramref name="pixelsPerMetre"/> as in <see cref="LevelFor"/>.</summary>
    public void Refresh(Vector3 eye, float pixelsPerMetre)
    {
        float distance = MathF.Sqrt(box.SqrDistance(eye));
        int wanted = LevelFor(errors, distance, pixelsPerMetre, CurrentLevel);
        if (wanted != CurrentLevel)
        {
            SetLevel(wanted);
        }
    }

    private void SetLevel(int level)
    {
        if (chunkRenderer == null)
        {
            return;
        }

        chunkRenderer.Mesh = levels[level];
        CurrentLevel = level;
    }
}
