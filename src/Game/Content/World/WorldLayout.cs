using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// Everything the generation steps share while one world is made: the grid, the seeded random
/// stream (drawn from in a fixed order), the noise layers and the plans of lakes, rivers, ledges,
/// caves and the arena.
/// </summary>
internal sealed class WorldLayout
{
    public const int Cells = 768;
    public const int Samples = Cells + 1;
    public const float CellSize = 2f;
    public const float Size = Cells * CellSize;
    public const float Half = Size * 0.5f;

    /// <summary>Width of the mountain rim that closes the world in.</summary>
    public const float RimWidth = 170f;

    public WorldLayout(int seed)
    {
        Seed = seed;
        Random = new RandomSource(seed);
        Field = new HeightField(Samples, CellSize);
        Hills = new WorldNoise(Random, 560f, 4);
        Rolls = new WorldNoise(Random, 150f, 3);
        Bumps = new WorldNoise(Random, 26f, 2);
        Flats = new WorldNoise(Random, 280f, 2);
        RimRidges = new WorldNoise(Random, 90f, 3);
        Forest = new WorldNoise(Random, 320f, 3);
        Clearings = new WorldNoise(Random, 75f, 2);
        Rockiness = new WorldNoise(Random, 130f, 2);
        TintA = new WorldNoise(Random, 60f, 2);
        TintB = new WorldNoise(Random, 210f, 2);
        Shore = new WorldNoise(Random, 18f, 1);
        ShoreDistance = new float[Samples * Samples];
        Array.Fill(ShoreDistance, float.PositiveInfinity);
        Kinds = new GroundKind[Samples * Samples];
    }

    public int Seed { get; }

    public RandomSource Random { get; }

    public HeightField Field { get; }

    public float[] Heights => Field.Heights;

    public WorldNoise Hills { get; }

    public WorldNoise Rolls { get; }

    public WorldNoise Bumps { get; }

    public WorldNoise Flats { get; }

    public WorldNoise RimRidges { get; }

    public WorldNoise Forest { get; }

    public WorldNoise Clearings { get; }

    public WorldNoise Rockiness { get; }

    public WorldNoise TintA { get; }

    public WorldNoise TintB { get; }

    public WorldNoise Shore { get; }

    /// <summary>Per sample: distance beyond the nearest lake or channel edge (negative inside the water).</summary>
    public float[] ShoreDistance { get; }

    public GroundKind[] Kinds { get; }

    /// <summary>Remarks made while generating, logged later on the main thread.</summary>
    public List<(LogType Type, string Message)> Notes { get; } = new();

    public List<LakeShape> Lakes { get; } = new();

    public List<ChannelShape> Channels { get; } = new();

    public List<CliffShape> Cliffs { get; } = new();

    public List<CaveData> Caves { get; } = new();

    public BossZoneData? BossZone { get; set; }

    public Vector3 PlayerSpawn { get; set; }

    public float PlayerSpawnYaw { get; set; }

    /// <summary>Flattened floors (caves, the arena): centre, floor height, flat radius, blend radius.</summary>
    public List<(Vector2 Center, float Floor, float FlatRadius, float BlendRadius)> Floors { get; } = new();

    /// <summary>Round places kept free of trees and rocks (caves, arena, the spawn meadow).</summary>
    public List<(Vector2 Center, float Radius)> KeepClear { get; } = new();

    public static float SampleX(int i) => -Half + (i * CellSize);

    public static int Index(int x, int z) => (z * Samples) + x;

    public static float Smooth(float edge0, float edge1, float x) => Mathf.SmoothStep(0f, 1f, (x - edge0) / (edge1 - edge0));

    /// <summary>Distance from a point to the nearest edge of the map.</summary>
    public static float EdgeDistance(float x, float z) => Half - MathF.Max(MathF.Abs(x), MathF.Abs(z));

    /// <summary>Ground height on the shaped grid (corner of the grid at (-Half, -Half)).</summary>
    public float HeightAt(float x, float z) => Field.SampleHeight(x + Half, z + Half);

    public GroundKind KindAt(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x + Half) / CellSize), 0, Cells);
        int j = Math.Clamp((int)MathF.Round((z + Half) / CellSize), 0, Cells);
        return Kinds[Index(i, j)];
    }

    /// <summary>Steepness in degrees of the shaped ground at a point.</summary>
    public float SlopeAt(float x, float z)
    {
        Vector3 normal = Field.SampleNormal(x + Half, z + Half);
        return MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public float ShoreDistanceAt(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x + Half) / CellSize), 0, Cells);
        int j = Math.Clamp((int)MathF.Round((z + Half) / CellSize), 0, Cells);
        return ShoreDistance[Index(i, j)];
    }

    /// <summary>How thickly trees grow at a point, 0..1: big forests and open meadows, clearings, thinner on the mountains.</summary>
    public float ForestDensity(float x, float z)
    {
        float f = Smooth(0.42f, 0.6f, Forest.Sample(x, z));
        f *= 1f - Smooth(0.37f, 0.28f, Clearings.Sample(x, z));
        float rim = 1f - Smooth(WorldLayout.RimWidth * 0.15f, WorldLayout.RimWidth, EdgeDistance(x, z));
        f *= 1f - (0.55f * rim);
        float fromSpawn = Vector2.Distance(new Vector2(x, z), new Vector2(PlayerSpawn.X, PlayerSpawn.Z));
        return f * Smooth(40f, 110f, fromSpawn);
    }

    public bool IsKeptClear(Vector2 point, float margin)
    {
        for (int i = 0; i < KeepClear.Count; i++)
        {
            float r = KeepClear[i].Radius + margin;
            if (Vector2.DistanceSquared(point, KeepClear[i].Center) < r * r)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a point lies inside any lake or swamp outline grown by <paramref name="margin"/> metres.</summary>
    public bool IsNearLake(Vector2 point, float margin)
    {
        for (int i = 0; i < Lakes.Count; i++)
        {
            LakeShape lake = Lakes[i];
            Vector2 offset = point - lake.Center;
            float d = offset.Length();
            if (d < lake.RadiusToward(offset.X, offset.Y) + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Distance from a point to the nearest channel centre line minus its half width.</summary>
    public float ChannelDistance(Vector2 point)
    {
        float best = float.PositiveInfinity;
        for (int c = 0; c < Channels.Count; c++)
        {
            ChannelShape channel = Channels[c];
            Vector2[] p = channel.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                float d = DistanceToSegment(point, p[i], p[i + 1], out float t) - MathF.Max(channel.HalfWidths[i], channel.HalfWidths[i + 1]);
                best = MathF.Min(best, d);
            }
        }

        return best;
    }

    public static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b, out float t)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        t = lengthSquared > 1e-8f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(point, a + (ab * t));
    }
}
