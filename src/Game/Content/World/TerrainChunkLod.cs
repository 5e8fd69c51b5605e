using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Picks a terrain chunk's level of detail from the main camera's distance. The coarse levels are
/// made up front; the full one is made when the camera comes near and let go when it is far again.
/// </summary>
public sealed class TerrainChunkLod : Behaviour
{
    private const float Hysteresis = 10f;

    private readonly Mesh?[] levels = new Mesh?[TerrainMeshes.LevelCount];
    private MeshRenderer? chunkRenderer;
    private WorldData? world;
    private int chunkX;
    private int chunkZ;
    private Vector2 center;
    private float halfSize;

    /// <summary>Beyond each distance the next coarser level is used.</summary>
    public static float[] LevelDistances { get; } = { 100f, 260f };

    public int CurrentLevel { get; private set; } = -1;

    /// <summary>Sets the chunk up and makes its coarse levels; the renderer starts on the coarsest.</summary>
    public void Initialize(WorldData data, int cx, int cz, MeshRenderer renderer)
    {
        world = data;
        chunkX = cx;
        chunkZ = cz;
        chunkRenderer = renderer;
        halfSize = TerrainMeshes.ChunkCells * data.CellSize * 0.5f;
        Vector3 origin = TerrainMeshes.ChunkOrigin(data, cx, cz);
        center = new Vector2(origin.X + halfSize, origin.Z + halfSize);
        for (int level = 1; level < TerrainMeshes.LevelCount; level++)
        {
            levels[level] = TerrainMeshes.BuildChunk(data, cx, cz, level);
        }

        SetLevel(TerrainMeshes.LevelCount - 1);
    }

    /// <summary>The level wanted at a distance from the chunk's square, given the level shown now.</summary>
    public static int LevelFor(float distance, int currentLevel)
    {
        int level = 0;
        for (int i = 0; i < LevelDistances.Length; i++)
        {
            // Stay on the finer level a little longer once on it, so the switch does not flicker.
            float limit = LevelDistances[i] + (currentLevel <= i ? Hysteresis : 0f);
            if (distance > limit)
            {
                level = i + 1;
            }
        }

        return level;
    }

    protected override void Update()
    {
        Camera? camera = Camera.Main;
        if (camera is null || world == null)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        float dx = MathF.Max(0f, MathF.Abs(eye.X - center.X) - halfSize);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - center.Y) - halfSize);
        float distance = MathF.Sqrt((dx * dx) + (dz * dz));
        int wanted = LevelFor(distance, CurrentLevel);
        if (wanted != CurrentLevel)
        {
            SetLevel(wanted);
        }

        // The full level is big; keep it only while the camera is close.
        if (levels[0] != null && CurrentLevel > 0 && distance > LevelDistances[0] * 2f)
        {
            levels[0] = null;
        }
    }

    private void SetLevel(int level)
    {
        if (world == null || chunkRenderer == null)
        {
            return;
        }

        levels[level] ??= TerrainMeshes.BuildChunk(world, chunkX, chunkZ, level);
        chunkRenderer.Mesh = levels[level];
        CurrentLevel = level;
    }
}
