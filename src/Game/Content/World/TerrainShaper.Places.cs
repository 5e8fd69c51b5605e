/*
 * Picks sites for the start, the arena, the caves and the cliffs by scoring or testing candidate
 * points against the raw terrain and the water already planned. Nothing here changes heights: the
 * results go into layout as places, floors to level and circles to keep clear. Lakes and channels
 * must be planned first, then PlanSpawn, PlanBossZone and PlanCaves in that order, since each
 * reads what the one before stored. PlanCliffs comes last so that it sees all the kept-clear
 * circles. Caves and cliffs draw from the shared layout.Random, so an added or removed draw shifts
 * all later ones.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Planning the places: the start meadow, the boss zone, the caves and the cliffs.</summary>
internal sealed partial class TerrainShaper
{
    /// <summary>The start meadow: on gentle ground by the lake nearest the middle of the map, facing the water.</summary>
    private void PlanSpawn()
    {
        LakeShape? home = null;
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape lake = layout.Lakes[i];
            // World coordinates have their origin at the middle of the map, so the shortest centre
            // vector is the most central lake. Swamps never become the home lake.
            if (!lake.IsSwamp && (home == null || lake.Center.LengthSquared() < home.Center.LengthSquared()))
            {
                home = lake;
            }
        }

        // Without a proper lake the start is the origin, and neither a yaw nor a kept-clear circle
        // is set.
        if (home == null)
        {
            layout.PlayerSpawn = Vector3.Zero;
            return;
        }

        float best = float.PositiveInfinity;
        // Fallback when all 24 headings are rejected; this spot itself is not tested.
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

            // Flat ground about 2 m above the lake scores best. A height range of 1.5 m at 4 m
            // above the surface gives 1.5 + 2 * 0.3 = 2.1.
            float score = Roughness(point, 14f) + (MathF.Abs(RawHeight(point.X, point.Y) - home.Surface - 2f) * 0.3f);
            if (score < best)
            {
                best = score;
                spot = point;
            }
        }

        // Only x and z are decided here; the height stays 0.
        layout.PlayerSpawn = new Vector3(spot.X, 0f, spot.Y);
        layout.PlayerSpawnYaw = YawOf(home.Center - spot);
        layout.KeepClear.Add((spot, 34f));
    }

    /// <summary>Height range of the ground on a ring around a point.</summary>
    private float Roughness(Vector2 point, float radius)
    {
        float low = float.PositiveInfinity;
        float high = float.NegativeInfinity;
        // Twelve points on the ring, 30 degrees apart, and the centre as the thirteenth, so a lone
        // bump or pit in the middle counts too.
        for (int k = 0; k <= 12; k++)
        {
            Vector2 p = k == 12 ? point : point + (Heading(k * 30f) * radius);
            float h = RawHeight(p.X, p.Y);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }

        return high - low;
    }

    /// <summary>
    /// Returns the unit direction, out of 16, whose ground at the given reach is highest. The
    /// point's own height is not compared, so a hilltop also gets a direction; on level ground the
    /// first heading wins.
    /// </summary>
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

    /// <summary>
    /// Looks at water only; callers check their distance to the start, the arena or kept-clear
    /// circles themselves.
    /// </summary>
    private bool IsFarFromPlanned(Vector2 point, float lakeMargin, float channelMargin)
        => !layout.IsNearLake(point, lakeMargin) && layout.ChannelDistance(point) > channelMargin;

    /// <summary>The arena: flat ground far from the start, its cave set into the rising ground behind it.</summary>
    private void PlanBossZone()
    {
        var spawn = new Vector2(layout.PlayerSpawn.X, layout.PlayerSpawn.Z);
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 70f;
        float best = float.PositiveInfinity;
        // The point opposite the start across the map's middle, used when no grid point passes the
        // tests.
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

                // Roughness dominates: 100 m more distance from the start makes up for only 1 m
                // more height range.
                float score = Roughness(point, 40f) - (fromSpawn * 0.01f);
                if (score < best)
                {
                    best = score;
                    center = point;
                }
            }
        }

        // The arena's level is the mean of twelve heights at 60% of its radius, which keeps the
        // cutting and filling roughly balanced.
        float floor = 0f;
        for (int k = 0; k < 12; k++)
        {
            Vector2 p = center + (Heading(k * 30f) * ArenaRadius * 0.6f);
            floor += RawHeight(p.X, p.Y) / 12f;
        }

        Vector2 back = Uphill(center, 60f);
        var zone = new BossZoneData(new Vector3(center.X, floor, center.Y), ArenaRadius);
        // The cave's radius is 13 m and its centre lies 9 m beyond the arena's edge, so the two
        // overlap by 4 m. Its mouth faces back into the arena.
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
            // Angles of 0.25, 0.75, 1.25 radians and so on, measured from the boss's forward axis
            // on a circle of 6 m around the spawn point.
            float angle = (k + 0.5f) * 0.5f;
            Vector2 p = spawnPoint + (((-back * MathF.Cos(angle)) + (side * MathF.Sin(angle))) * 6f);
            zone.ConvoyPoints.Add(new Vector3(p.X, floor, p.Y));
        }

        // One gap faces the middle of the map, the other opens to the side.
        Vector2 toMiddle = center.LengthSquared() > 1f ? Vector2.Normalize(-center) : -back;
        // A dot above 0.5 means the middle of the map lies within 60 degrees of the cave's
        // direction. The gap would open towards the cave, so it moves to the opposite side.
        if (Vector2.Dot(toMiddle, back) > 0.5f)
        {
            toMiddle = -back;
        }

        float entranceYaw = YawOf(toMiddle);
        // The second gap is turned 120 degrees to the side that toMiddle leans to. When toMiddle
        // equals -back the dot is 0, and the added 0.01 keeps the sign from being 0, which would
        // put both gaps in one place.
        foreach (float yaw in new[] { entranceYaw, entranceYaw + 120f * MathF.Sign(Vector2.Dot(side, toMiddle) + 0.01f) })
        {
            Vector2 p = center + (Heading(yaw) * (ArenaRadius + 6f));
            zone.Entrances.Add(new Vector3(p.X, floor, p.Y));

            // A clear way in through each gap.
            layout.KeepClear.Add((p, 9f));
            layout.KeepClear.Add((p + (Heading(yaw) * 14f), 9f));
        }

        layout.BossZone = zone;
        // Arena and cave share one floor height, so the ground stays level where the two circles
        // overlap.
        layout.Floors.Add((center, floor, ArenaRadius + 8f, ArenaRadius + 30f));
        layout.Floors.Add((caveCenter, floor, cave.Radius + 3f, cave.Radius + 14f));
        layout.KeepClear.Add((center, ArenaRadius + 4f));
        layout.KeepClear.Add((caveCenter, cave.Radius + 3f));
    }

    /// <summary>
    /// Places the points along the mouth's axis. For a radius of 13 the player stands 2.6 m towards
    /// the mouth, the escape starts 16 m out in front and ends 7.15 m behind the centre.
    /// </summary>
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

                // A height range near 6 m marks a hillside, neither flat nor steep. A range of 7.5
                // with a draw of 1.2 scores 2.7. Only points that pass the tests use up a draw.
                float score = MathF.Abs(Roughness(point, 20f) - 6f) + random.Range(0f, 2f);
                candidates.Add((point, score));
            }
        }

        // The nearest good hillside to the start first, then the best spots elsewhere.
        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        // The list is sorted by score, so this finds the best-scored spot within 200 m of the
        // start rather than the closest. It stays -1 when none scores under 6.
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

        // Best score first, with 220 m between caves. The spot chosen above is met again here and
        // rejected by its zero distance to itself. The map may end up with fewer than CaveCount
        // caves.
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

        // Levels follow the order of choice, so a cave near the start gets level 1; caves past the
        // sixth reuse the last entry.
        int[] levels = { 1, 1, 5, 10, 15, 20 };
        for (int i = 0; i < chosen.Count; i++)
        {
            Vector2 point = chosen[i];
            float radius = random.Range(7.5f, 9.5f);
            float height = random.Range(5.5f, 6.5f);
            // The cave's back points uphill, so its mouth opens downhill.
            Vector2 back = Uphill(point, 30f);
            float floor = RawHeight(point.X, point.Y);
            var cave = new CaveData("Cave" + (i + 1), new Vector3(point.X, floor, point.Y), YawOf(-back), radius, height, false, levels[Math.Min(i, levels.Length - 1)]);
            SetCavePoints(cave);
            layout.Caves.Add(cave);
            layout.Floors.Add((point, floor, radius + 3f, radius + 16f));
            layout.KeepClear.Add((point, radius + 4f));
            // The circle in front of the mouth reaches from the cave's radius to 12 m beyond it,
            // keeping the way in open.
            Vector2 mouth = point - (back * (radius + 6f));
            layout.KeepClear.Add((mouth, 6f));
        }
    }

    /// <summary>A few ledges on open ground, clear of water and the planned places.</summary>
    private void PlanCliffs()
    {
        RandomSource random = layout.Random;
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 90f;
        // The attempt limit ends the search on a crowded map, which then has fewer cliffs.
        for (int attempt = 0; attempt < 400 && layout.Cliffs.Count < CliffCount; attempt++)
        {
            var center = new Vector2(random.Range(-limit, limit), random.Range(-limit, limit));
            var direction = Heading(random.Range(0f, 360f));
            float length = random.Range(60f, 130f);
            float width = random.Range(22f, 38f);
            float height = random.Range(2.4f, 5.2f);
            // Only the centre is tested, so half the length is added to the margins to cover the
            // ends. A 100 m cliff needs 120 m to lakes and kept-clear circles and 100 m to
            // channels.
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
}
