using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// A generated world: the terrain height field with its ground kinds and colours, the waters, the
/// props, the caves and the arena, the spawn markers, the jump links and the baked navigation.
/// Made by <see cref="WorldGenerator"/>; the same seed always gives the same data.
/// </summary>
public sealed class WorldData
{
    private readonly GroundKind[] kinds;

    // Eight bits a channel (red highest), as the terrain's vertices carry them: a quarter of the
    // memory of float colours for the world's life.
    private readonly uint[] sampleColors;

    internal WorldData(int seed, HeightField heights, GroundKind[] kinds, Color[] colors)
        : this(seed, heights, kinds, Pack(colors))
    {
    }

    internal WorldData(int seed, HeightField heights, GroundKind[] kinds, uint[] packedColors)
    {
        Seed = seed;
        Heights = heights;
        this.kinds = kinds;
        sampleColors = packedColors;
        Origin = new Vector3(-WorldLayout.Half, 0f, -WorldLayout.Half);
    }

    public int Seed { get; }

    /// <summary>Terrain heights; sample (0, 0) lies at <see cref="Origin"/>.</summary>
    public HeightField Heights { get; }

    /// <summary>Bytes of the big arrays this world holds itself: heights, ground kinds, colours and the prop list as allocated.</summary>
    public long HeldBytes => (Heights.Heights.Length * 4L) + (kinds.Length * 4L) + (sampleColors.Length * 4L) + ((long)Props.Capacity * System.Runtime.CompilerServices.Unsafe.SizeOf<PropPlacement>());

    /// <summary>The corner of the terrain with the smallest x and z (y is 0).</summary>
    public Vector3 Origin { get; }

    public float CellSize => WorldLayout.CellSize;

    /// <summary>Cells along each side.</summary>
    public int Cells => WorldLayout.Cells;

    /// <summary>Edge length of the square terrain in metres.</summary>
    public float Size => WorldLayout.Size;

    /// <summary>The terrain's box: x and z over the whole square, y over the height range.</summary>
    public Bounds Bounds => Bounds.FromMinMax(
        new Vector3(Origin.X, Heights.MinHeight, Origin.Z),
        new Vector3(Origin.X + Size, Heights.MaxHeight, Origin.Z + Size));

    /// <summary>Ground kind per sample, row by row like the heights.</summary>
    internal GroundKind[] Kinds => kinds;

    /// <summary>Per sample colour of the terrain mesh, row by row like the heights, packed as <see cref="PackColor"/> does.</summary>
    internal ReadOnlySpan<uint> PackedSampleColors => sampleColors;

    public List<WaterBodyData> WaterBodies { get; } = new();

    public List<WaterChannelData> Channels { get; } = new();

    public List<PropPlacement> Props { get; } = new();

    public List<SpawnMarkerData> Markers { get; } = new();

    public List<CaveData> Caves { get; } = new();

    public BossZoneData? BossZone { get; internal set; }

    public List<SafeZoneData> SafeZones { get; } = new();

    /// <summary>Leaps down ledges and over streams, baked into the navigation.</summary>
    public List<NavMeshLinkData> JumpLinks { get; } = new();

    public Vector3 PlayerSpawn { get; internal set; }

    public float PlayerSpawnYawDegrees { get; internal set; }

    /// <summary>The baked navigation mesh, or null when the bake was skipped or failed.</summary>
    public NavMeshData? Navigation { get; internal set; }

    /// <summary>Remarks made while generating (the generator may run off the main thread, so it does not log them itself).</summary>
    public List<(LogType Type, string Message)> Notes { get; } = new();

    /// <summary>Writes the generation remarks to the log.</summary>
    public void LogNotes()
    {
        for (int i = 0; i < Notes.Count; i++)
        {
            (LogType type, string message) = Notes[i];
            if (type == LogType.Info)
            {
                Log.Info(message);
            }
            else if (type == LogType.Warning)
            {
                Log.Warning(message);
            }
            else
            {
                Log.Error(message);
            }
        }
    }

    /// <summary>How long the navigation bake took.</summary>
    public double NavigationBakeMilliseconds { get; internal set; }

    /// <summary>Read from the cache file instead of generated.</summary>
    public bool IsFromCache { get; internal set; }

    /// <summary>How long the whole generation took, bake included (or the cache read).</summary>
    public double GenerationMilliseconds { get; internal set; }

    /// <summary>Terrain height at a world (x, z) on the collider's triangles; edges extend outside.</summary>
    public float SampleHeight(float x, float z) => Heights.SampleHeight(x - Origin.X, z - Origin.Z);

    public Vector3 SampleNormal(float x, float z) => Heights.SampleNormal(x - Origin.X, z - Origin.Z);

    /// <summary>The ground kind at the sample nearest to (x, z).</summary>
    public GroundKind GroundKindAt(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x - Origin.X) / CellSize), 0, Cells);
        int j = Math.Clamp((int)MathF.Round((z - Origin.Z) / CellSize), 0, Cells);
        return kinds[(j * (Cells + 1)) + i];
    }

    /// <summary>The tag the ground at (x, z) goes by: "Sand" on shores, "Terrain" elsewhere.</summary>
    public string GroundTagAt(float x, float z) => WorldTags.ForGround(GroundKindAt(x, z));

    /// <summary>The water covering (x, z), if any: inside its outline and with its surface above the ground.</summary>
    public WaterBodyData? WaterAt(float x, float z)
    {
        float ground = SampleHeight(x, z);
        WaterBodyData? best = null;
        for (int i = 0; i < WaterBodies.Count; i++)
        {
            WaterBodyData water = WaterBodies[i];
            if (water.SurfaceHeight > ground && water.Contains(x, z) && (best == null || water.SurfaceHeight > best.SurfaceHeight))
            {
                best = water;
            }
        }

        return best;
    }

    /// <summary>Depth of water over the ground at (x, z); 0 on dry land.</summary>
    public float WaterDepthAt(float x, float z)
    {
        WaterBodyData? water = WaterAt(x, z);
        return water == null ? 0f : water.SurfaceHeight - SampleHeight(x, z);
    }

    /// <summary>
    /// How far the nearest water lies from (x, z), to the next step of <paramref name="step"/> metres, looked for in
    /// rings out to <paramref name="within"/>; infinite when none is that near. 0 in the water.
    /// </summary>
    public float ShoreDistanceAt(float x, float z, float within, float step = 4f)
    {
        const int Directions = 16;
        if (WaterAt(x, z) != null)
        {
            return 0f;
        }

        for (float radius = step; radius <= within + 0.001f; radius += step)
        {
            for (int i = 0; i < Directions; i++)
            {
                float angle = i * MathF.Tau / Directions;
                if (WaterAt(x + (MathF.Cos(angle) * radius), z + (MathF.Sin(angle) * radius)) != null)
                {
                    return radius;
                }
            }
        }

        return float.PositiveInfinity;
    }

    /// <summary>Whether (x, z) is inside the terrain square.</summary>
    public bool IsInside(float x, float z)
        => x >= Origin.X && z >= Origin.Z && x <= Origin.X + Size && z <= Origin.Z + Size;

    /// <summary>The terrain colour of a sample (row by row like the heights).</summary>
    internal Color SampleColor(int index) => UnpackColor(sampleColors[index]);

    /// <summary>A colour as 8 bits a channel, red in the highest byte.</summary>
    internal static uint PackColor(Color color) =>
        ((uint)ToByte(color.r) << 24) | ((uint)ToByte(color.g) << 16) | ((uint)ToByte(color.b) << 8) | ToByte(color.a);

    internal static Color UnpackColor(uint packed) =>
        Color.FromBytes((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);

    /// <summary>A fingerprint of the terrain heights and every marker position, for checking that a seed repeats.</summary>
    public ulong ComputeHash()
    {
        ulong hash = 14695981039346656037UL;
        float[] h = Heights.Heights;
        for (int i = 0; i < h.Length; i++)
        {
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(h[i]));
        }

        for (int i = 0; i < Markers.Count; i++)
        {
            SpawnMarkerData marker = Markers[i];
            hash = Mix(hash, (uint)marker.Kind);
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(marker.Position.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(marker.Position.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(marker.Position.Z));
        }

        hash = Mix(hash, (uint)Props.Count);
        return hash;
    }

    private static ulong Mix(ulong hash, uint value)
    {
        for (int b = 0; b < 4; b++)
        {
            hash ^= (value >> (b * 8)) & 0xFF;
            hash *= 1099511628211UL;
        }

        return hash;
    }

    private static uint[] Pack(Color[] colors)
    {
        var packed = new uint[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            packed[i] = PackColor(colors[i]);
        }

        return packed;
    }

    private static byte ToByte(float value) => float.IsNaN(value) ? (byte)0 : (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
