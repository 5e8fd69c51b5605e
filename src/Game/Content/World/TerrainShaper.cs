using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Shapes the height field: rolling hills closed in by a mountain rim, lake basins, a river and
/// streams cut between them, a few ledges, and flat floors for the caves and the arena.
/// </summary>
internal sealed partial class TerrainShaper
{
    private const int LakeCount = 5;
    private const int CaveCount = 6;
    private const int CliffCount = 5;
    private const float ArenaRadius = 34f;

    /// <summary>Marked guard places on one side of the boss; mirrored, they hold the largest convoy (four).</summary>
    public const int ConvoyPlacePairs = 3;

    private readonly WorldLayout layout;
    private readonly float[] heights;
    private readonly byte[] nearWaterKind;
    private readonly float[] nearWaterSurface;

    public TerrainShaper(WorldLayout layout)
    {
        this.layout = layout;
        heights = layout.Heights;
        nearWaterKind = new byte[heights.Length];
        nearWaterSurface = new float[heights.Length];
    }

    /// <summary>Per sample, the kind of the nearest water (0 none, else 1 + <see cref="WaterBodyKind"/>).</summary>
    public byte[] NearWaterKind => nearWaterKind;

    /// <summary>Per sample, the surface height of the nearest water.</summary>
    public float[] NearWaterSurface => nearWaterSurface;

    public void Shape()
    {
        RaiseBaseHeights();
        PlanLakes();
        PlanRiver();
        PlanStreams();
        PlanSpawn();
        PlanBossZone();
        PlanCaves();
        PlanCliffs();

        ApplyCliffs();
        ApplyFloors();
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            CarveLake(layout.Lakes[i]);
        }

        for (int i = 0; i < layout.Channels.Count; i++)
        {
            CarveChannel(layout.Channels[i]);
        }

        layout.Field.MarkChanged();
        Vector3 spawn = layout.PlayerSpawn;
        layout.PlayerSpawn = new Vector3(spawn.X, layout.HeightAt(spawn.X, spawn.Z), spawn.Z);
    }

    private static Vector2 Heading(float yawDegrees)
    {
        float radians = yawDegrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians));
    }

    private static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * Mathf.Rad2Deg;

    private float BaseHeight(float x, float z)
    {
        float flat = WorldLayout.Smooth(0.5f, 0.62f, layout.Flats.Sample(x, z));
        float h = (layout.Hills.Signed(x, z) * 34f)
            + (layout.Rolls.Signed(x, z) * 9f * (1f - (0.7f * flat)))
            + (layout.Bumps.Signed(x, z) * 0.9f * (1f - (0.5f * flat)));

        // Broad, gentle valley floors.
        if (h < 0f)
        {
            h *= 0.6f;
        }

        float edge = WorldLayout.EdgeDistance(x, z);
        if (edge < WorldLayout.RimWidth)
        {
            float t = 1f - (edge / WorldLayout.RimWidth);
            h += t * t * 70f * (0.6f + (0.8f * layout.RimRidges.Ridged(x, z)));
        }

        return h;
    }

    private void RaiseBaseHeights()
    {
        Parallel.For(0, WorldLayout.Samples, j =>
        {
            float z = WorldLayout.SampleX(j);
            int row = j * WorldLayout.Samples;
            for (int i = 0; i < WorldLayout.Samples; i++)
            {
                heights[row + i] = BaseHeight(WorldLayout.SampleX(i), z);
            }
        });
        layout.Field.MarkChanged();
    }

    private float RawHeight(float x, float z) => layout.HeightAt(x, z);
}
