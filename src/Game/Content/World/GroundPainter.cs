/*
 * Gives each terrain sample a ground kind and a colour. Paint runs over the grid row by row in
 * parallel; for each sample KindAt chooses the kind from slope, water and floors, and ColorOf
 * blends a colour for that kind, reusing the slope KindAt worked out. Kinds go into the shared
 * layout, while colours come back as a new array with the same indexing. The layout's heights,
 * shore distances and floors and the two near-water arrays must be filled before Paint, since they
 * are only read here.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Decides the ground kind at every sample (grass, earth on slopes and under trees, sand on lake
/// shores, rock on cliffs) and the colour the terrain mesh takes there.
/// </summary>
internal sealed class GroundPainter
{
    private static readonly Color LushGrass = new(0.33f, 0.49f, 0.20f);
    private static readonly Color DeepGrass = new(0.22f, 0.39f, 0.16f);
    private static readonly Color DryGrass = new(0.53f, 0.53f, 0.28f);
    private static readonly Color ForestFloor = new(0.20f, 0.30f, 0.14f);
    private static readonly Color LightEarth = new(0.47f, 0.37f, 0.25f);
    private static readonly Color DarkEarth = new(0.35f, 0.28f, 0.19f);
    private static readonly Color Mud = new(0.28f, 0.25f, 0.18f);
    private static readonly Color DrySand = new(0.84f, 0.77f, 0.56f);
    private static readonly Color WetSand = new(0.66f, 0.60f, 0.44f);
    private static readonly Color LightRock = new(0.46f, 0.46f, 0.46f);
    private static readonly Color DarkRock = new(0.34f, 0.34f, 0.35f);

    private readonly WorldLayout layout;
    private readonly byte[] nearWaterKind;
    private readonly float[] nearWaterSurface;

    public GroundPainter(WorldLayout layout, byte[] nearWaterKind, float[] nearWaterSurface)
    {
        this.layout = layout;
        this.nearWaterKind = nearWaterKind;
        this.nearWaterSurface = nearWaterSurface;
    }

    public Color[] Paint()
    {
        var colors = new Color[layout.Heights.Length];
        // Rows run at the same time and in no fixed order, so the body may write only the slots of
        // its own sample and must not rely on the kind of a neighbour.
        Parallel.For(0, WorldLayout.Samples, j =>
        {
            for (int i = 0; i < WorldLayout.Samples; i++)
            {
                int index = WorldLayout.Index(i, j);
                float x = WorldLayout.SampleX(i);
                float z = WorldLayout.SampleX(j);
                GroundKind kind = KindAt(index, i, j, x, z, out float slope);
                layout.Kinds[index] = kind;
                colors[index] = ColorOf(kind, index, x, z, slope);
            }
        });
        return colors;
    }

    /// <summary>
    /// The factor may pass 1 (rock reaches 1.08 when its noise is 1) and nothing is clamped here;
    /// alpha is set to 1 whatever the input had.
    /// </summary>
    private static Color Shade(Color color, float factor) => new(color.r * factor, color.g * factor, color.b * factor, 1f);

    /// <summary>
    /// The byte holds the enum value plus one, which leaves 0 free to match no water body.
    /// </summary>
    private static bool IsKind(byte nearKind, WaterBodyKind kind) => nearKind == 1 + (int)kind;

    private float SlopeAtSample(int i, int j)
    {
        float[] h = layout.Heights;
        // On the border the neighbour index falls back to the sample itself, so the difference
        // becomes one-sided and its divisor shrinks from two cells to one.
        int i0 = Math.Max(0, i - 1);
        int i1 = Math.Min(WorldLayout.Cells, i + 1);
        int j0 = Math.Max(0, j - 1);
        int j1 = Math.Min(WorldLayout.Cells, j + 1);
        float dx = (h[WorldLayout.Index(i1, j)] - h[WorldLayout.Index(i0, j)]) / ((i1 - i0) * WorldLayout.CellSize);
        float dz = (h[WorldLayout.Index(i, j1)] - h[WorldLayout.Index(i, j0)]) / ((j1 - j0) * WorldLayout.CellSize);

        // The steepest of the cell's own slopes, so a one-cell cliff face still reads as steep.
        float sx = MathF.Max(MathF.Abs(h[WorldLayout.Index(i1, j)] - h[WorldLayout.Index(i, j)]), MathF.Abs(h[WorldLayout.Index(i, j)] - h[WorldLayout.Index(i0, j)])) / WorldLayout.CellSize;
        float sz = MathF.Max(MathF.Abs(h[WorldLayout.Index(i, j1)] - h[WorldLayout.Index(i, j)]), MathF.Abs(h[WorldLayout.Index(i, j)] - h[WorldLayout.Index(i, j0)])) / WorldLayout.CellSize;
        // On an even slope the central difference wins, as the one-sided steps count only 0.85.
        // For heights 0, 0, 3 with cells of 1 along one axis, the central value is 1.5 but the
        // step gives 2.55, so the sample reads about 69 degrees instead of 56.
        float gradient = MathF.Max(MathF.Sqrt((dx * dx) + (dz * dz)), MathF.Max(sx, sz) * 0.85f);
        return MathF.Atan(gradient) * Mathf.Rad2Deg;
    }

    /// <summary>Whether a point lies on a flattened floor, and whether that floor is a cave's (small) or the arena's.</summary>
    private bool IsOnFloor(float x, float z, out bool isCave)
    {
        var point = new Vector2(x, z);
        for (int f = 0; f < layout.Floors.Count; f++)
        {
            var floor = layout.Floors[f];
            // The outermost unit of a floor is left to the later rules in KindAt. The first floor
            // that contains the point decides.
            if (Vector2.Distance(point, floor.Center) < floor.FlatRadius - 1f)
            {
                isCave = floor.FlatRadius < 20f;
                return true;
            }
        }

        isCave = false;
        return false;
    }

    /// <summary>
    /// The first rule that matches wins, so the order of the tests is their priority: cliffs beat
    /// water, water beats floors, and floors beat the gentler slope rules. The slope is set before
    /// any return because ColorOf needs it for whichever kind comes out.
    /// </summary>
    private GroundKind KindAt(int index, int i, int j, float x, float z, out float slope)
    {
        slope = SlopeAtSample(i, j);
        float h = layout.Heights[index];
        float shore = layout.ShoreDistance[index];
        byte near = nearWaterKind[index];
        float surface = nearWaterSurface[index];
        if (slope > 40f)
        {
            return GroundKind.Rock;
        }

        if (IsKind(near, WaterBodyKind.Lake))
        {
            // Noise varies the width of the beach: a sample of 0.5 gives 7.5. Shore distance is
            // negative under water, so the height limits are what end the sand there. With the
            // surface at 10, sand lies between heights 8.7 and 11.8, and the deeper bed falls
            // through to earth.
            float sandWidth = 4.5f + (6f * layout.Shore.Sample(x, z));
            if (shore < sandWidth && h < surface + 1.8f && surface - h < 1.3f)
            {
                return GroundKind.Sand;
            }
        }

        if (shore < 0f)
        {
            return GroundKind.Earth;
        }

        if ((IsKind(near, WaterBodyKind.River) || IsKind(near, WaterBodyKind.Stream)) && shore < 0.9f + layout.Shore.Sample(x, z))
        {
            return GroundKind.Earth;
        }

        if (IsKind(near, WaterBodyKind.Swamp) && shore < 7f)
        {
            return GroundKind.Earth;
        }

        if (IsOnFloor(x, z, out bool isCave))
        {
            // Cave floors are bare; the arena keeps tufts of grass between the trodden earth.
            float patch = layout.TintA.Sample(x, z) + ((layout.Shore.Sample(x, z) - 0.5f) * 0.3f);
            // A tint of 0.6 with a shore sample of 0.8 gives a patch of 0.69 and so rock; 0.4 with
            // 0.5 gives 0.4, which is grass in the arena but earth in a cave.
            return patch > 0.64f ? GroundKind.Rock : patch < 0.45f && !isCave ? GroundKind.Grass : GroundKind.Earth;
        }

        // Noise moves the limit, for example to 33 degrees at a tint of 0.5, so the border between
        // grass and earth does not follow one slope line.
        if (slope > 27f + (12f * layout.TintA.Sample(x, z)))
        {
            return GroundKind.Earth;
        }

        if (h > 38f && slope > 20f && WorldLayout.EdgeDistance(x, z) < WorldLayout.RimWidth)
        {
            return GroundKind.Rock;
        }

        return GroundKind.Grass;
    }

    private Color ColorOf(GroundKind kind, int index, float x, float z, float slope)
    {
        float a = layout.TintA.Sample(x, z);
        float b = layout.TintB.Sample(x, z);
        float h = layout.Heights[index];
        switch (kind)
        {
            case GroundKind.Sand:
            {
                // The higher edge is passed first, so wetness grows as the ground drops from 0.5
                // above the surface to 0.1 below it; Smooth has to accept edges in that order.
                float wet = WorldLayout.Smooth(nearWaterSurface[index] + 0.5f, nearWaterSurface[index] - 0.1f, h);
                return Shade(Color.Lerp(DrySand, WetSand, wet), 0.95f + (0.1f * a));
            }

            case GroundKind.Rock:
                return Shade(Color.Lerp(LightRock, DarkRock, WorldLayout.Smooth(0.35f, 0.65f, a)), 0.92f + (0.16f * b));

            case GroundKind.Earth:
            {
                Color earth = Color.Lerp(LightEarth, DarkEarth, WorldLayout.Smooth(0.35f, 0.65f, a));
                return layout.ShoreDistance[index] < 0f ? Color.Lerp(earth, Mud, 0.6f) : earth;
            }

            default:
            {
                Color grass = Color.Lerp(LushGrass, DeepGrass, WorldLayout.Smooth(0.3f, 0.7f, a));
                grass = Color.Lerp(grass, DryGrass, WorldLayout.Smooth(0.55f, 0.72f, b) * 0.65f);
                grass = Color.Lerp(grass, ForestFloor, layout.ForestDensity(x, z) * 0.55f);
                // Blended last so that it tints whatever grass came before. It starts at 16
                // degrees, well below the limit where KindAt turns to earth, which softens that
                // border.
                return Color.Lerp(grass, LightEarth, WorldLayout.Smooth(16f, 30f, slope) * 0.5f);
            }
        }
    }
}
