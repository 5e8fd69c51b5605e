using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Shapes the height field: rolling hills closed in by a mountain rim, lake basins, a river and
/// streams cut between them, a few ledges, and flat floors for the caves and the arena.
/// </summary>
internal sealed class TerrainShaper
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

    /// <summary>Lakes go into the lowest ground, spread apart; the last one is a swamp.</summary>
    private void PlanLakes()
    {
        RandomSource random = layout.Random;
        var candidates = new List<(Vector2 Point, float Score)>();
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 80f;
        for (float z = -limit; z <= limit; z += 32f)
        {
            for (float x = -limit; x <= limit; x += 32f)
            {
                candidates.Add((new Vector2(x, z), RawHeight(x, z) + random.Range(0f, 3f)));
            }
        }

        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        for (int c = 0; c < candidates.Count && layout.Lakes.Count < LakeCount + 1; c++)
        {
            bool isSwamp = layout.Lakes.Count == LakeCount;
            Vector2 point = candidates[c].Point;
            float spacing = isSwamp ? 240f : 300f;
            bool isFree = true;
            for (int i = 0; i < layout.Lakes.Count; i++)
            {
                if (Vector2.Distance(point, layout.Lakes[i].Center) < spacing)
                {
                    isFree = false;
                    break;
                }
            }

            if (!isFree)
            {
                continue;
            }

            float radius = isSwamp ? 54f : layout.Lakes.Count == 0 ? 64f : random.Range(36f, 58f);
            layout.Lakes.Add(MakeLake(point, radius, isSwamp, random));
        }
    }

    private LakeShape MakeLake(Vector2 center, float radius, bool isSwamp, RandomSource random)
    {
        float ox = random.Range(0f, 100f);
        float oz = random.Range(0f, 100f);
        var radii = new float[LakeShape.OutlinePoints];
        for (int i = 0; i < radii.Length; i++)
        {
            float angle = MathF.Tau * i / radii.Length;
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            float wobble = Mathf.PerlinNoise((c * 1.4f) + ox, (s * 1.4f) + oz) - 0.5f;
            float fine = Mathf.PerlinNoise((c * 3.1f) + oz, (s * 3.1f) + ox) - 0.5f;
            radii[i] = radius * (1f + (1.2f * wobble) + (0.35f * fine));
        }

        string name = isSwamp ? "Swamp" : "Lake" + (layout.Lakes.Count + 1);
        var lake = new LakeShape(name, center, radii, isSwamp);

        // The surface sits a little under the low part of the ground around, so the shore holds it.
        var ring = new float[radii.Length];
        for (int i = 0; i < radii.Length; i++)
        {
            float angle = MathF.Tau * i / radii.Length;
            Vector2 p = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (radii[i] * 1.12f));
            ring[i] = RawHeight(p.X, p.Y);
        }

        Array.Sort(ring);
        lake.Surface = ring[ring.Length / 5] - 0.35f;
        lake.Depth = isSwamp ? 0.75f : random.Range(2.6f, 4.2f);
        lake.Shelf = isSwamp ? 0.4f : random.Range(0.45f, 0.7f);
        return lake;
    }

    /// <summary>A river from a higher lake down to a lower one, some 400 m away.</summary>
    private void PlanRiver()
    {
        LakeShape? upper = null;
        LakeShape? lower = null;
        float best = float.PositiveInfinity;
        List<LakeShape> lakes = layout.Lakes;
        for (int a = 0; a < lakes.Count; a++)
        {
            for (int b = a + 1; b < lakes.Count; b++)
            {
                if (lakes[a].IsSwamp || lakes[b].IsSwamp)
                {
                    continue;
                }

                float distance = Vector2.Distance(lakes[a].Center, lakes[b].Center);
                if (distance < 260f || distance > 680f || !IsClearOfOtherLakes(lakes[a], lakes[b]))
                {
                    continue;
                }

                float score = MathF.Abs(distance - 420f);
                if (score < best)
                {
                    best = score;
                    bool isAHigher = lakes[a].Surface >= lakes[b].Surface;
                    upper = isAHigher ? lakes[a] : lakes[b];
                    lower = isAHigher ? lakes[b] : lakes[a];
                }
            }
        }

        if (upper == null || lower == null)
        {
            layout.Notes.Add((LogType.Warning, "No two lakes suit a river; the world has none."));
            return;
        }

        RandomSource random = layout.Random;
        Vector2[] path = Meander(upper.Center, lower.Center, 0.11f, random);
        path = Trim(path, upper, lower);
        var surfaces = new float[path.Length];
        var halfWidths = new float[path.Length];
        float offset = random.Range(0f, 100f);
        float level = upper.Surface;
        for (int i = 0; i < path.Length; i++)
        {
            level = Math.Clamp(MathF.Min(level, RawHeight(path[i].X, path[i].Y) - 0.5f), lower.Surface, upper.Surface);
            surfaces[i] = level;
            halfWidths[i] = 5.5f + (3f * (Mathf.PerlinNoise((i * 0.06f) + offset, offset) - 0.5f));
        }

        layout.Channels.Add(new ChannelShape("River", WaterBodyKind.River, path, surfaces, halfWidths, 1.9f));
    }

    /// <summary>Streams run down from high ground into two of the lakes.</summary>
    private void PlanStreams()
    {
        RandomSource random = layout.Random;
        int made = 0;
        for (int l = 0; l < layout.Lakes.Count && made < 2; l++)
        {
            LakeShape lake = layout.Lakes[l];
            if (lake.IsSwamp || IsRiverLake(lake))
            {
                continue;
            }

            Vector2 source = Vector2.Zero;
            float highest = float.NegativeInfinity;
            for (int k = 0; k < 12; k++)
            {
                Vector2 direction = Heading(k * 30f);
                Vector2 point = lake.Center + (direction * (lake.MaxRadius + 170f));
                if (WorldLayout.EdgeDistance(point.X, point.Y) < WorldLayout.RimWidth * 0.75f
                    || IsNearOtherLake(point, lake, 60f)
                    || layout.ChannelDistance(point) < 60f)
                {
                    continue;
                }

                float h = RawHeight(point.X, point.Y);
                if (h > highest)
                {
                    highest = h;
                    source = point;
                }
            }

            if (float.IsNegativeInfinity(highest) || highest < lake.Surface + 3f)
            {
                continue;
            }

            Vector2[] path = Meander(source, lake.Center, 0.09f, random);
            path = Trim(path, null, lake);
            var surfaces = new float[path.Length];
            var halfWidths = new float[path.Length];
            float offset = random.Range(0f, 100f);
            float level = RawHeight(path[0].X, path[0].Y) - 0.35f;
            for (int i = 0; i < path.Length; i++)
            {
                level = MathF.Max(lake.Surface, MathF.Min(level, RawHeight(path[i].X, path[i].Y) - 0.35f));
                surfaces[i] = level;
                halfWidths[i] = 1.5f + (0.8f * (Mathf.PerlinNoise((i * 0.1f) + offset, offset) - 0.5f));
            }

            made++;
            layout.Channels.Add(new ChannelShape("Stream" + made, WaterBodyKind.Stream, path, surfaces, halfWidths, 0.45f));
        }
    }

    private bool IsRiverLake(LakeShape lake)
    {
        for (int c = 0; c < layout.Channels.Count; c++)
        {
            ChannelShape channel = layout.Channels[c];
            if (channel.Kind != WaterBodyKind.River)
            {
                continue;
            }

            Vector2[] p = channel.Points;
            if (lake.Reach(p[0].X, p[0].Y) < 1.2f || lake.Reach(p[^1].X, p[^1].Y) < 1.2f)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsClearOfOtherLakes(LakeShape a, LakeShape b)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape other = layout.Lakes[i];
            if (other == a || other == b)
            {
                continue;
            }

            if (WorldLayout.DistanceToSegment(other.Center, a.Center, b.Center, out _) < other.MaxRadius + 70f)
            {
                return false;
            }
        }

        return true;
    }

    private bool IsNearOtherLake(Vector2 point, LakeShape except, float margin)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape other = layout.Lakes[i];
            if (other != except && Vector2.Distance(point, other.Center) < other.MaxRadius + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Points every 4 m from a to b, swung sideways by noise that fades at both ends.</summary>
    private static Vector2[] Meander(Vector2 a, Vector2 b, float swing, RandomSource random)
    {
        float length = Vector2.Distance(a, b);
        int count = Math.Max(2, (int)(length / 4f) + 1);
        Vector2 along = (b - a) / length;
        var side = new Vector2(-along.Y, along.X);
        float offset = random.Range(0f, 100f);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float s = i / (float)(count - 1);
            float wave = ((Mathf.PerlinNoise((s * 3.2f) + offset, offset * 0.7f) - 0.5f) * 2.2f)
                + ((Mathf.PerlinNoise((s * 9f) + offset, offset) - 0.5f) * 0.5f);
            points[i] = a + ((b - a) * s) + (side * (wave * swing * length * MathF.Sin(MathF.PI * s)));
        }

        return points;
    }

    /// <summary>Keeps the stretch of a path between the inner shores of its lakes (the ends reach a little into them).</summary>
    private static Vector2[] Trim(Vector2[] path, LakeShape? from, LakeShape? to)
    {
        int start = 0;
        if (from != null)
        {
            while (start < path.Length - 2 && from.Reach(path[start].X, path[start].Y) < 0.85f)
            {
                start++;
            }
        }

        int end = path.Length - 1;
        if (to != null)
        {
            while (end > start + 1 && to.Reach(path[end].X, path[end].Y) < 0.85f)
            {
                end--;
            }
        }

        var kept = new Vector2[end - start + 1];
        Array.Copy(path, start, kept, 0, kept.Length);
        return kept;
    }

    /// <summary>The start meadow: on gentle ground by the lake nearest the middle of the map, facing the water.</summary>
    private void PlanSpawn()
    {
        LakeShape? home = null;
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape lake = layout.Lakes[i];
            if (!lake.IsSwamp && (home == null || lake.Center.LengthSquared() < home.Center.LengthSquared()))
            {
                home = lake;
            }
        }

        if (home == null)
        {
            layout.PlayerSpawn = Vector3.Zero;
            return;
        }

        float best = float.PositiveInfinity;
        Vector2 spot = home.Center + new Vector2(home.MaxRadius + 24f, 0f);
        for (int k = 0; k < 24; k++)
        {
            Vector2 direction = Heading(k * 15f);
            float reach = home.RadiusToward(direction.X, direction.Y) + 26f;
            Vector2 point = home.Center + (direction * reach);
            if (WorldLayout.EdgeDistance(point.X, point.Y) < WorldLayout.RimWidth + 40f
                || IsNearOtherLake(point, home, 40f)
                || layout.ChannelDistance(point) < 40f)
            {
                continue;
            }

            float score = Roughness(point, 14f) + (MathF.Abs(RawHeight(point.X, point.Y) - home.Surface - 2f) * 0.3f);
            if (score < best)
            {
                best = score;
                spot = point;
            }
        }

        layout.PlayerSpawn = new Vector3(spot.X, 0f, spot.Y);
        layout.PlayerSpawnYaw = YawOf(home.Center - spot);
        layout.KeepClear.Add((spot, 34f));
    }

    /// <summary>Height range of the ground on a ring around a point.</summary>
    private float Roughness(Vector2 point, float radius)
    {
        float low = float.PositiveInfinity;
        float high = float.NegativeInfinity;
        for (int k = 0; k <= 12; k++)
        {
            Vector2 p = k == 12 ? point : point + (Heading(k * 30f) * radius);
            float h = RawHeight(p.X, p.Y);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }

        return high - low;
    }

    private Vector2 Uphill(Vector2 point, float reach)
    {
        Vector2 best = Vector2.UnitY;
        float highest = float.NegativeInfinity;
        for (int k = 0; k < 16; k++)
        {
            Vector2 direction = Heading(k * 22.5f);
            Vector2 p = point + (direction * reach);
            float h = RawHeight(p.X, p.Y);
            if (h > highest)
            {
                highest = h;
                best = direction;
            }
        }

        return best;
    }

    private bool IsFarFromPlanned(Vector2 point, float lakeMargin, float channelMargin)
        => !layout.IsNearLake(point, lakeMargin) && layout.ChannelDistance(point) > channelMargin;

    /// <summary>The arena: flat ground far from the start, its cave set into the rising ground behind it.</summary>
    private void PlanBossZone()
    {
        var spawn = new Vector2(layout.PlayerSpawn.X, layout.PlayerSpawn.Z);
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 70f;
        float best = float.PositiveInfinity;
        Vector2 center = -spawn;
        for (float z = -limit; z <= limit; z += 40f)
        {
            for (float x = -limit; x <= limit; x += 40f)
            {
                var point = new Vector2(x, z);
                float fromSpawn = Vector2.Distance(point, spawn);
                if (fromSpawn < 520f || !IsFarFromPlanned(point, 80f, 70f))
                {
                    continue;
                }

                float score = Roughness(point, 40f) - (fromSpawn * 0.01f);
                if (score < best)
                {
                    best = score;
                    center = point;
                }
            }
        }

        float floor = 0f;
        for (int k = 0; k < 12; k++)
        {
            Vector2 p = center + (Heading(k * 30f) * ArenaRadius * 0.6f);
            floor += RawHeight(p.X, p.Y) / 12f;
        }

        Vector2 back = Uphill(center, 60f);
        var zone = new BossZoneData(new Vector3(center.X, floor, center.Y), ArenaRadius);
        Vector2 caveCenter = center + (back * (ArenaRadius + 9f));
        var cave = new CaveData("BossCave", new Vector3(caveCenter.X, floor, caveCenter.Y), YawOf(-back), 13f, 9f, true, 1);
        SetCavePoints(cave);
        layout.Caves.Add(cave);

        Vector2 spawnPoint = center + (back * (ArenaRadius - 12f));
        zone.BossSpawnPoint = new Vector3(spawnPoint.X, floor, spawnPoint.Y);
        zone.BossSpawnYawDegrees = YawOf(-back);
        zone.BossDeathPoint = new Vector3(center.X, floor, center.Y);
        var side = new Vector2(-back.Y, back.X);
        // One side only: the spawn point mirrors each place across its forward axis.
        for (int k = 0; k < ConvoyPlacePairs; k++)
        {
            float angle = (k + 0.5f) * 0.5f;
            Vector2 p = spawnPoint + (((-back * MathF.Cos(angle)) + (side * MathF.Sin(angle))) * 6f);
            zone.ConvoyPoints.Add(new Vector3(p.X, floor, p.Y));
        }

        // One gap faces the middle of the map, the other opens to the side.
        Vector2 toMiddle = center.LengthSquared() > 1f ? Vector2.Normalize(-center) : -back;
        if (Vector2.Dot(toMiddle, back) > 0.5f)
        {
            toMiddle = -back;
        }

        float entranceYaw = YawOf(toMiddle);
        foreach (float yaw in new[] { entranceYaw, entranceYaw + 120f * MathF.Sign(Vector2.Dot(side, toMiddle) + 0.01f) })
        {
            Vector2 p = center + (Heading(yaw) * (ArenaRadius + 6f));
            zone.Entrances.Add(new Vector3(p.X, floor, p.Y));

            // A clear way in through each gap.
            layout.KeepClear.Add((p, 9f));
            layout.KeepClear.Add((p + (Heading(yaw) * 14f), 9f));
        }

        layout.BossZone = zone;
        layout.Floors.Add((center, floor, ArenaRadius + 8f, ArenaRadius + 30f));
        layout.Floors.Add((caveCenter, floor, cave.Radius + 3f, cave.Radius + 14f));
        layout.KeepClear.Add((center, ArenaRadius + 4f));
        layout.KeepClear.Add((caveCenter, cave.Radius + 3f));
    }

    private static void SetCavePoints(CaveData cave)
    {
        Vector3 mouth = cave.MouthDirection;
        cave.PlayerSpawnPoint = cave.Center + (mouth * (cave.Radius * 0.2f));
        cave.EscapeStartPoint = cave.Center + (mouth * (cave.Radius + 3f));
        cave.EscapeEndPoint = cave.Center - (mouth * (cave.Radius * 0.55f));
    }

    /// <summary>Simple caves on hillsides, spread over the map; the first lies a short walk from the start.</summary>
    private void PlanCaves()
    {
        RandomSource random = layout.Random;
        var spawn = new Vector2(layout.PlayerSpawn.X, layout.PlayerSpawn.Z);
        var arena = new Vector2(layout.BossZone!.Center.X, layout.BossZone.Center.Z);
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 30f;
        var candidates = new List<(Vector2 Point, float Score)>();
        for (float z = -limit; z <= limit; z += 36f)
        {
            for (float x = -limit; x <= limit; x += 36f)
            {
                var point = new Vector2(x, z);
                float fromSpawn = Vector2.Distance(point, spawn);
                if (fromSpawn < 90f || Vector2.Distance(point, arena) < 140f || !IsFarFromPlanned(point, 45f, 35f))
                {
                    continue;
                }

                float score = MathF.Abs(Roughness(point, 20f) - 6f) + random.Range(0f, 2f);
                candidates.Add((point, score));
            }
        }

        // The nearest good hillside to the start first, then the best spots elsewhere.
        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        int first = -1;
        for (int c = 0; c < candidates.Count; c++)
        {
            float fromSpawn = Vector2.Distance(candidates[c].Point, spawn);
            if (fromSpawn <= 200f && candidates[c].Score < 6f)
            {
                first = c;
                break;
            }
        }

        var chosen = new List<Vector2>();
        if (first >= 0)
        {
            chosen.Add(candidates[first].Point);
        }

        for (int c = 0; c < candidates.Count && chosen.Count < CaveCount; c++)
        {
            Vector2 point = candidates[c].Point;
            bool isFree = true;
            for (int i = 0; i < chosen.Count; i++)
            {
                if (Vector2.Distance(point, chosen[i]) < 220f)
                {
                    isFree = false;
                    break;
                }
            }

            if (isFree)
            {
                chosen.Add(point);
            }
        }

        int[] levels = { 1, 1, 5, 10, 15, 20 };
        for (int i = 0; i < chosen.Count; i++)
        {
            Vector2 point = chosen[i];
            float radius = random.Range(7.5f, 9.5f);
            float height = random.Range(5.5f, 6.5f);
            Vector2 back = Uphill(point, 30f);
            float floor = RawHeight(point.X, point.Y);
            var cave = new CaveData("Cave" + (i + 1), new Vector3(point.X, floor, point.Y), YawOf(-back), radius, height, false, levels[Math.Min(i, levels.Length - 1)]);
            SetCavePoints(cave);
            layout.Caves.Add(cave);
            layout.Floors.Add((point, floor, radius + 3f, radius + 16f));
            layout.KeepClear.Add((point, radius + 4f));
            Vector2 mouth = point - (back * (radius + 6f));
            layout.KeepClear.Add((mouth, 6f));
        }
    }

    /// <summary>A few ledges on open ground, clear of water and the planned places.</summary>
    private void PlanCliffs()
    {
        RandomSource random = layout.Random;
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 90f;
        for (int attempt = 0; attempt < 400 && layout.Cliffs.Count < CliffCount; attempt++)
        {
            var center = new Vector2(random.Range(-limit, limit), random.Range(-limit, limit));
            var direction = Heading(random.Range(0f, 360f));
            float length = random.Range(60f, 130f);
            float width = random.Range(22f, 38f);
            float height = random.Range(2.4f, 5.2f);
            bool isFree = IsFarFromPlanned(center, 70f + (length * 0.5f), 50f + (length * 0.5f))
                && !layout.IsKeptClear(center, 70f + (length * 0.5f));
            for (int i = 0; i < layout.Cliffs.Count && isFree; i++)
            {
                isFree = Vector2.Distance(center, layout.Cliffs[i].Center) > 160f;
            }

            if (isFree)
            {
                layout.Cliffs.Add(new CliffShape(center, direction, length, width, height, random.Range(0f, 100f)));
            }
        }
    }

    private void ForEachSampleNear(Vector2 min, Vector2 max, Action<int, float, float> visit)
    {
        int i0 = Math.Clamp((int)MathF.Floor((min.X + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int i1 = Math.Clamp((int)MathF.Ceiling((max.X + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j0 = Math.Clamp((int)MathF.Floor((min.Y + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j1 = Math.Clamp((int)MathF.Ceiling((max.Y + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        for (int j = j0; j <= j1; j++)
        {
            float z = WorldLayout.SampleX(j);
            for (int i = i0; i <= i1; i++)
            {
                visit(WorldLayout.Index(i, j), WorldLayout.SampleX(i), z);
            }
        }
    }

    private void ApplyCliffs()
    {
        for (int c = 0; c < layout.Cliffs.Count; c++)
        {
            CliffShape cliff = layout.Cliffs[c];
            float reach = (cliff.Length * 0.5f) + cliff.Width + 4f;
            Vector2 center = cliff.Center;
            ForEachSampleNear(center - new Vector2(reach), center + new Vector2(reach), (index, x, z) =>
            {
                heights[index] += cliff.LiftAt(new Vector2(x, z), out _, out _);
            });
        }
    }

    private void ApplyFloors()
    {
        for (int f = 0; f < layout.Floors.Count; f++)
        {
            (Vector2 center, float floor, float flat, float blend) = layout.Floors[f];
            ForEachSampleNear(center - new Vector2(blend), center + new Vector2(blend), (index, x, z) =>
            {
                float d = Vector2.Distance(new Vector2(x, z), center);
                if (d < blend)
                {
                    heights[index] = Mathf.LerpUnclamped(floor, heights[index], WorldLayout.Smooth(flat, blend, d));
                }
            });
        }
    }

    private void NoteShore(int index, float distance, WaterBodyKind kind, float surface)
    {
        if (distance < layout.ShoreDistance[index])
        {
            layout.ShoreDistance[index] = distance;
            nearWaterKind[index] = (byte)(1 + (int)kind);
            nearWaterSurface[index] = surface;
        }
    }

    private void CarveLake(LakeShape lake)
    {
        const float Reach = 36f;
        float extent = lake.MaxRadius + Reach;
        WaterBodyKind kind = lake.IsSwamp ? WaterBodyKind.Swamp : WaterBodyKind.Lake;
        ForEachSampleNear(lake.Center - new Vector2(extent), lake.Center + new Vector2(extent), (index, x, z) =>
        {
            float dx = x - lake.Center.X;
            float dz = z - lake.Center.Y;
            float d = MathF.Sqrt((dx * dx) + (dz * dz));
            float r = d < 1e-3f ? lake.Radii[0] : lake.RadiusToward(dx, dz);
            if (d > r + Reach)
            {
                return;
            }

            NoteShore(index, d - r, kind, lake.Surface);
            float t = d / r;
            if (t < 1f)
            {
                float depth = (lake.Shelf * WorldLayout.Smooth(1f, 0.84f, t))
                    + ((lake.Depth - lake.Shelf) * WorldLayout.Smooth(0.78f, 0.35f, t));
                heights[index] = MathF.Min(heights[index], lake.Surface - depth);
                return;
            }

            // A gentle beach first, then the land as it was.
            float beach = lake.Surface + ((d - r) * 0.1f);
            heights[index] = Mathf.LerpUnclamped(beach, heights[index], WorldLayout.Smooth(r + 6f, r + Reach, d));
        });
    }

    private void CarveChannel(ChannelShape channel)
    {
        Vector2[] p = channel.Points;
        float reach = channel.BankReach;
        var nearest = new Dictionary<int, (float Distance, int Segment, float T)>();
        for (int s = 0; s + 1 < p.Length; s++)
        {
            float extent = MathF.Max(channel.HalfWidths[s], channel.HalfWidths[s + 1]) + reach;
            Vector2 min = Vector2.Min(p[s], p[s + 1]) - new Vector2(extent);
            Vector2 max = Vector2.Max(p[s], p[s + 1]) + new Vector2(extent);
            int segment = s;
            ForEachSampleNear(min, max, (index, x, z) =>
            {
                float distance = WorldLayout.DistanceToSegment(new Vector2(x, z), p[segment], p[segment + 1], out float t);
                if (!nearest.TryGetValue(index, out var known) || distance < known.Distance)
                {
                    nearest[index] = (distance, segment, t);
                }
            });
        }

        foreach (KeyValuePair<int, (float Distance, int Segment, float T)> pair in nearest)
        {
            int index = pair.Key;
            (float distance, int segment, float t) = pair.Value;
            float surface = Mathf.LerpUnclamped(channel.Surfaces[segment], channel.Surfaces[segment + 1], t);
            float half = Mathf.LerpUnclamped(channel.HalfWidths[segment], channel.HalfWidths[segment + 1], t);
            if (distance > half + reach)
            {
                continue;
            }

            int i = index % WorldLayout.Samples;
            int j = index / WorldLayout.Samples;
            float x = WorldLayout.SampleX(i);
            float z = WorldLayout.SampleX(j);
            bool isInLake = layout.IsNearLake(new Vector2(x, z), 0f);
            if (!isInLake)
            {
                NoteShore(index, distance - half, channel.Kind, surface);
            }

            float u = distance / half;
            if (u < 1f)
            {
                float bed = surface - (channel.Depth * WorldLayout.Smooth(1f, 0.3f, u));
                heights[index] = MathF.Min(heights[index], bed);
                continue;
            }

            if (isInLake)
            {
                continue;
            }

            float bank = surface + ((distance - half) * 0.12f);
            heights[index] = Mathf.LerpUnclamped(bank, heights[index], WorldLayout.Smooth(half + 1.5f, half + reach, distance));
        }
    }
}
