/*
 * Scatters trees, rocks, logs, bushes and grass over a WorldLayout, producing a list of prop
 * placements and a grid of the circles they block. Plant runs its passes in a fixed order. After
 * the arena ring, each pass walks a square grid, jitters one candidate point per cell, rolls it
 * against a chance taken from the layout's maps and tests the ground. Survivors go through Add,
 * which records the prop and files its footprint, so later passes that ask the obstacle grid keep
 * off earlier props. Within a pass the random draws form one sequence, so an added or removed draw
 * changes what follows.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Furnishes the land from density maps: trees thick in the forests and rare in meadows, rocks on
/// stony ground and under ledges, logs on the forest floor, bushes along forest edges, grass and
/// flowers in the open. Keeps water, steep faces, caves, the arena and the start meadow clear.
/// </summary>
internal sealed class ForestPlanter
{
    private readonly WorldLayout layout;
    /// <summary>
    /// One byte per grid point, indexed by WorldLayout.Index like ShoreDistance, holding the water
    /// kind plus one. Compare it with 1 + (int)kind, not with the bare enum value.
    /// </summary>
    private readonly byte[] nearWaterKind;
    private readonly List<PropPlacement> props = new();
    private readonly ObstacleGrid obstacles = new();

    public ForestPlanter(WorldLayout layout, byte[] nearWaterKind)
    {
        this.layout = layout;
        this.nearWaterKind = nearWaterKind;
    }

    /// <summary>
    /// Hands out the live list, which stays empty until Plant has run; a second Plant would append
    /// to it.
    /// </summary>
    public List<PropPlacement> Props => props;

    public ObstacleGrid Obstacles => obstacles;

    /// <summary>
    /// Earlier kinds win the ground: trees, rocks, logs and bushes ask the obstacle grid before
    /// placing, so moving a pass changes which props give way. Grass does not ask it, and the arena
    /// ring is laid without asking because the grid is still empty then.
    /// </summary>
    public void Plant()
    {
        PlantArenaRing();
        PlantTrees();
        PlantRocks();
        PlantLogs();
        PlantBushes();
        PlantGrass();
    }

    private static float Fraction(RandomSource random) => random.NextValue();

    /// <summary>
    /// Snaps the point to the nearest grid point, clamped to 0..Cells inclusive because the points
    /// outnumber the cells by one on each side. Both conditions are read at that same point,
    /// without interpolation.
    /// </summary>
    private bool IsNearSwamp(float x, float z, float within)
    {
        int i = Math.Clamp((int)MathF.Round((x + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j = Math.Clamp((int)MathF.Round((z + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int index = WorldLayout.Index(i, j);
        return nearWaterKind[index] == 1 + (int)WaterBodyKind.Swamp && layout.ShoreDistance[index] < within;
    }

    /// <summary>Common ground rule: not in or at the water, not steep, not in a kept-clear place.</summary>
    private bool IsOpenGround(float x, float z, float shoreMargin, float maxSlope, float clearMargin)
    {
        // The jitter can push a candidate past the loop limits of a pass, so the edge test here is
        // what holds props back from the border. A negative shoreMargin loosens the shore test: -3
        // accepts shore distances down to -3.
        if (WorldLayout.EdgeDistance(x, z) < 8f || layout.ShoreDistanceAt(x, z) < shoreMargin)
        {
            return false;
        }

        if (layout.SlopeAt(x, z) > maxSlope || layout.KindAt(x, z) == GroundKind.Rock)
        {
            return false;
        }

        return !layout.IsKeptClear(new Vector2(x, z), clearMargin);
    }

    /// <summary>
    /// A negative variant means one is drawn here, after the caller's yaw and scale draws, since
    /// arguments are evaluated before the call. The height comes from the layout, so callers give
    /// only x and z.
    /// </summary>
    private void Add(PropKind kind, float x, float z, float yaw, Vector3 scale, RandomSource random, int variant = -1)
    {
        if (variant < 0)
        {
            variant = random.Next(PropShapes.VariantCount(kind));
        }

        var prop = new PropPlacement(kind, variant, new Vector3(x, layout.HeightAt(x, z), z), yaw, scale);
        props.Add(prop);
        // For a log this value serves as half its length; for other kinds it is the radius of a
        // single circle.
        float radius = PropShapes.FootprintRadius(prop);
        if (kind == PropKind.Log)
        {
            // A log is a row of circles along its length.
            float radians = yaw * Mathf.Deg2Rad;
            // Yaw 0 points along +z and 90 along +x; the vector's Y component stands for world z.
            var along = new Vector2(MathF.Sin(radians), MathF.Cos(radians));
            float half = radius;
            // The 0.01 keeps the end circle when rounding carries s just past half. With half =
            // 1.5 the circles sit at -1.5, -0.9, -0.3, 0.3, 0.9 and 1.5; with half = 1 the last
            // one is at 0.8.
            for (float s = -half; s <= half + 0.01f; s += 0.6f)
            {
                obstacles.Add(x + (along.X * s), z + (along.Y * s), PropShapes.LogRadius * prop.Scale.X);
            }
        }
        else if (radius > 0f)
        {
            // Props with no footprint radius never enter the grid and so block nothing.
            obstacles.Add(x, z, radius);
        }
    }

    /// <summary>Big rocks in a ring round the arena, with the entrances and the cave left open.</summary>
    private void PlantArenaRing()
    {
        BossZoneData? zone = layout.BossZone;
        if (zone == null)
        {
            return;
        }

        RandomSource random = layout.Random;
        var center = new Vector2(zone.Center.X, zone.Center.Z);
        CaveData? bossCave = layout.Caves.Find(c => c.IsForBoss);
        float ring = zone.Radius + 5f;
        // Rounding down keeps the spacing along the circle at 4.6 or more: a zone radius of 20
        // gives a ring of 25, 157.1 / 4.6 = 34.1, so 34 rocks.
        int count = (int)(MathF.Tau * ring / 4.6f);
        for (int k = 0; k < count; k++)
        {
            float angle = MathF.Tau * k / count;
            // The radial jitter is drawn before the gap tests, so a skipped rock still uses up one
            // draw.
            Vector2 p = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (ring + random.Range(-0.8f, 0.8f)));
            bool isInGap = false;
            for (int e = 0; e < zone.Entrances.Count; e++)
            {
                isInGap |= Vector2.Distance(p, new Vector2(zone.Entrances[e].X, zone.Entrances[e].Z)) < 8f;
            }

            if (bossCave != null && Vector2.Distance(p, new Vector2(bossCave.Center.X, bossCave.Center.Z)) < bossCave.Radius + 2f)
            {
                isInGap = true;
            }

            if (isInGap)
            {
                continue;
            }

            float size = random.Range(3.8f, 5.6f);
            Add(PropKind.Rock, p.X, p.Y, random.Range(0f, 360f), new Vector3(size * random.Range(1f, 1.3f), size * random.Range(0.8f, 1.15f), size), random);
        }
    }

    private void PlantTrees()
    {
        RandomSource random = layout.Random;
        const float Step = 6f;
        for (float z = -WorldLayout.Half + 4f; z < WorldLayout.Half - 4f; z += Step)
        {
            for (float x = -WorldLayout.Half + 4f; x < WorldLayout.Half - 4f; x += Step)
            {
                float px = x + (Fraction(random) * Step);
                float pz = z + (Fraction(random) * Step);
                float roll = Fraction(random);
                float density = layout.ForestDensity(px, pz);
                bool isSwampTree = IsNearSwamp(px, pz, 14f);
                // Away from swamps the chance runs from 0.035 at density 0 through 0.435 at 0.5 to
                // 0.835 at 1, so meadows still get a stray tree.
                float chance = isSwampTree ? 0.18f : 0.035f + (0.8f * density);
                if (roll > chance)
                {
                    continue;
                }

                // Swamp trees may stand past the shoreline, others must keep 2.5 from it.
                float shoreMargin = isSwampTree ? -3f : 2.5f;
                if (!IsOpenGround(px, pz, shoreMargin, 30f, 2f) || obstacles.IsBlocked(px, pz, 1.2f))
                {
                    continue;
                }

                float h = layout.HeightAt(px, pz);
                // Height raises the conifer share from 0.3 to 0.9 and the tint map shifts it in
                // patches: high up, a sample of 0.25 gives 0.9 - 0.3 = 0.6. The clamp keeps
                // conifers and broadleaves both possible everywhere outside swamps.
                float conifers = Math.Clamp(0.3f + (0.6f * WorldLayout.Smooth(4f, 30f, h)) + ((layout.TintB.Sample(px, pz) - 0.5f) * 1.2f), 0.05f, 0.95f);
                float pick = Fraction(random);
                // One draw decides between three kinds. With conifers at 0.6, picks below 0.035
                // are dead trees, those up to 0.6 conifers and the rest broadleaves; near a swamp
                // the tree is dead whatever the pick.
                PropKind kind = isSwampTree || pick < 0.035f ? PropKind.DeadTree : pick < conifers ? PropKind.Conifer : PropKind.Broadleaf;
                float scale = kind == PropKind.Conifer ? random.Range(0.8f, 1.5f) : random.Range(0.8f, 1.35f);
                float stretch = random.Range(0.9f, 1.25f);
                Add(kind, px, pz, random.Range(0f, 360f), new Vector3(scale, scale * stretch, scale), random);
            }
        }
    }

    private void PlantRocks()
    {
        RandomSource random = layout.Random;
        const float Step = 12f;
        for (float z = -WorldLayout.Half + 6f; z < WorldLayout.Half - 6f; z += Step)
        {
            for (float x = -WorldLayout.Half + 6f; x < WorldLayout.Half - 6f; x += Step)
            {
                float px = x + (Fraction(random) * Step);
                float pz = z + (Fraction(random) * Step);
                float roll = Fraction(random);
                float slope = layout.SlopeAt(px, pz);
                float rim = 1f - WorldLayout.Smooth(0f, WorldLayout.RimWidth, WorldLayout.EdgeDistance(px, pz));
                // The terms add up, so a stony, steep spot at the rim can reach 0.77, while plain
                // ground keeps 0.02.
                float chance = 0.02f
                    + (0.3f * WorldLayout.Smooth(0.56f, 0.74f, layout.Rockiness.Sample(px, pz)))
                    + (0.3f * WorldLayout.Smooth(18f, 36f, slope))
                    + (0.15f * rim);
                // IsOpenGround is not used because it refuses rock ground and would bar rocks from
                // where they belong; the limits here are also looser on slope and shore.
                if (roll > chance || WorldLayout.EdgeDistance(px, pz) < 8f || layout.ShoreDistanceAt(px, pz) < 1f
                    || slope > 38f || layout.IsKeptClear(new Vector2(px, pz), 3f) || obstacles.IsBlocked(px, pz, 1.5f))
                {
                    continue;
                }

                float r = Fraction(random);
                // Squaring favours small rocks: sizes span 0.5 to 2.9, yet r = 0.5 gives only 1.1.
                float size = 0.5f + (2.4f * r * r);
                var scale = new Vector3(size * random.Range(0.9f, 1.4f), size * random.Range(0.55f, 0.85f), size * random.Range(0.8f, 1.2f));
                Add(PropKind.Rock, px, pz, random.Range(0f, 360f), scale, random);
            }
        }
    }

    private void PlantLogs()
    {
        RandomSource random = layout.Random;
        const float Step = 18f;
        for (float z = -WorldLayout.Half + 8f; z < WorldLayout.Half - 8f; z += Step)
        {
            for (float x = -WorldLayout.Half + 8f; x < WorldLayout.Half - 8f; x += Step)
            {
                float px = x + (Fraction(random) * Step);
                float pz = z + (Fraction(random) * Step);
                float roll = Fraction(random);
                // Drawn before the tests, so rejected cells use up a yaw as well.
                float yaw = random.Range(0f, 360f);
                // Logs lie flat, so only on nearly level ground: on a slope one end would float.
                if (roll > 0.22f * layout.ForestDensity(px, pz) || !IsOpenGround(px, pz, 3f, 5f, 4f) || obstacles.IsBlocked(px, pz, 2.6f))
                {
                    continue;
                }

                float length = random.Range(0.7f, 1.25f);
                float thickness = random.Range(0.8f, 1.2f);
                // The z scale stretches the length; Add takes the x scale, the thickness, for the
                // radius of the blocking circles.
                Add(PropKind.Log, px, pz, yaw, new Vector3(thickness, thickness, length), random);
            }
        }
    }

    private void PlantBushes()
    {
        RandomSource random = layout.Random;
        const float Step = 4.5f;
        for (float z = -WorldLayout.Half + 4f; z < WorldLayout.Half - 4f; z += Step)
        {
            for (float x = -WorldLayout.Half + 4f; x < WorldLayout.Half - 4f; x += Step)
            {
                float px = x + (Fraction(random) * Step);
                float pz = z + (Fraction(random) * Step);
                float roll = Fraction(random);
                float f = layout.ForestDensity(px, pz);
                // Peaks at 1 where density is 0.5 and falls to 0 at both 0 and 1. The bush chance
                // is thus 0.37 on the forest edge, 0.12 deep inside and 0.02 in the open.
                float edge = 4f * f * (1f - f);
                if (roll > 0.02f + (0.3f * edge) + (0.1f * f) || !IsOpenGround(px, pz, 1.5f, 32f, 1f) || obstacles.IsBlocked(px, pz, 0.5f))
                {
                    continue;
                }

                float size = random.Range(0.7f, 1.4f);
                Add(PropKind.Bush, px, pz, random.Range(0f, 360f), new Vector3(size, size * random.Range(0.75f, 1.05f), size), random);
            }
        }
    }

    private void PlantGrass()
    {
        RandomSource random = layout.Random;
        const float Step = 2.6f;
        for (float z = -WorldLayout.Half + 4f; z < WorldLayout.Half - 4f; z += Step)
        {
            for (float x = -WorldLayout.Half + 4f; x < WorldLayout.Half - 4f; x += Step)
            {
                float px = x + (Fraction(random) * Step);
                float pz = z + (Fraction(random) * Step);
                float roll = Fraction(random);
                float open = 1f - layout.ForestDensity(px, pz);
                // Squaring thins grass quickly under trees: 0.55 in the open, 0.175 at half cover,
                // 0.05 in full forest. Kept-clear places and obstacles are not consulted, so tufts
                // may grow there.
                if (roll > 0.05f + (0.5f * open * open) || layout.KindAt(px, pz) != GroundKind.Grass
                    || layout.ShoreDistanceAt(px, pz) < 0.8f || WorldLayout.EdgeDistance(px, pz) < 8f)
                {
                    continue;
                }

                float size = random.Range(0.7f, 1.3f);

                // The last two variants flower; they are kept rare.
                int variant = Fraction(random) < 0.1f * open ? PropShapes.GrassVariants - 1 - random.Next(2) : random.Next(PropShapes.GrassVariants - 2);
                // The variant is passed explicitly, so Add makes no draw for it. The plain choice
                // spans GrassVariants - 2 values, so there must be at least three variants.
                Add(PropKind.GrassTuft, px, pz, random.Range(0f, 360f), new Vector3(size, size * random.Range(0.8f, 1.3f), size), random, variant);
            }
        }
    }
}
