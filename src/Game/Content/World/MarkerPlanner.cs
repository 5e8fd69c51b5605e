/*
 * Chooses marker positions on a finished layout and gathers them in one list. Plan runs the stages
 * in a fixed order: fixed points, habitats, scattered kinds, patrol routes, then butterflies. Each
 * scattered kind is tested against the markers already in the list, and the stages draw from the
 * layout's one random source. Adding, removing or reordering a stage therefore moves the markers
 * of the stages after it. IsMarkerGround is the common test of ground for everything but the fixed
 * points.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Picks the places spawners will use: creature habitats spread with spacing and sorted by their
/// surroundings, food in meadows and along forest edges, heaps on open ground, chests, scrolls,
/// keys and gems tucked about the map, patrol routes, the start and the boss's points, and the
/// butterflies' gathering places in the open meadows.
/// </summary>
internal sealed class MarkerPlanner
{
    /// <summary>Room kept between a marker and the nearest trunk, rock or log.</summary>
    public const float ObstacleClearance = 1.3f;

    /// <summary>
    /// Measured between habitats alone; other kinds may lie closer.
    /// </summary>
    private const float HabitatSpacing = 85f;

    private readonly WorldLayout layout;
    private readonly ObstacleGrid obstacles;
    /// <summary>
    /// One entry for each grid corner, addressed through WorldLayout.Index; zero means no water
    /// kind is noted there.
    /// </summary>
    private readonly byte[] nearWaterKind;
    private readonly List<SpawnMarkerData> markers = new();

    public MarkerPlanner(WorldLayout layout, ObstacleGrid obstacles, byte[] nearWaterKind)
    {
        this.layout = layout;
        this.obstacles = obstacles;
        this.nearWaterKind = nearWaterKind;
    }

    /// <summary>
    /// Hands out the working list itself, which is empty until Plan has run.
    /// </summary>
    public List<SpawnMarkerData> Markers => markers;

    /// <summary>
    /// Call it once for each planner: the list is not cleared, so a second run would add to the
    /// first.
    /// </summary>
    public void Plan()
    {
        // These go in first so that the scattered kinds keep their distance from the start and the
        // boss's points.
        AddFixedPoints();
        AddHabitats();
        // Up to 260 markers, 22 apart from each other and 6 from other kinds. The last argument is
        // the kind's own taste, asked on top of IsMarkerGround.
        Scatter(SpawnMarkerKind.Food, 260, 22f, 6f, (x, z) =>
        {
            float f = layout.ForestDensity(x, z);
            return f < 0.65f && layout.KindAt(x, z) == GroundKind.Grass;
        });
        Scatter(SpawnMarkerKind.Heap, 200, 26f, 6f, (x, z) => layout.ForestDensity(x, z) < 0.4f);
        // Chests, scrolls and keys have no taste of their own, so ground and distance alone decide
        // where they go.
        Scatter(SpawnMarkerKind.Chest, 60, 70f, 10f, (x, z) => true);
        Scatter(SpawnMarkerKind.Scroll, 40, 80f, 10f, (x, z) => true);
        Scatter(SpawnMarkerKind.Key, 30, 90f, 10f, (x, z) => true);
        Scatter(SpawnMarkerKind.Gem, 50, 60f, 10f, (x, z) => layout.Rockiness.Sample(x, z) > 0.45f || layout.ForestDensity(x, z) > 0.5f);
        AddRoutes();

        // Last, so the draws of the markers above stay as they were.
        Scatter(SpawnMarkerKind.Butterfly, 70, 40f, 3f, (x, z) => layout.ForestDensity(x, z) < 0.3f && layout.KindAt(x, z) == GroundKind.Grass);
    }

    /// <summary>Dry, gentle, unobstructed ground inside the playable area.</summary>
    public bool IsMarkerGround(float x, float z)
    {
        // Keeps markers off the outer part of the rim and at least 2 units from the shore.
        if (WorldLayout.EdgeDistance(x, z) < WorldLayout.RimWidth * 0.55f || layout.ShoreDistanceAt(x, z) < 2f)
        {
            return false;
        }

        if (layout.KindAt(x, z) == GroundKind.Rock || layout.SlopeAt(x, z) > 24f || obstacles.IsBlocked(x, z, ObstacleClearance))
        {
            return false;
        }

        // No drops close by: a marker by a ledge's edge could end up off the mesh.
        float h = layout.HeightAt(x, z);
        // Samples eight directions, 45 degrees apart, 2.5 units out. From a height of 10, a sample
        // at 8.8 rejects the point and one at 9 does not. Rises count as much as drops.
        for (int k = 0; k < 8; k++)
        {
            float angle = k * MathF.PI * 0.25f;
            float nh = layout.HeightAt(x + (MathF.Cos(angle) * 2.5f), z + (MathF.Sin(angle) * 2.5f));
            if (MathF.Abs(nh - h) > 1.1f)
            {
                return false;
            }
        }

        return !IsInCaveOrArena(x, z);
    }

    private bool IsInCaveOrArena(float x, float z)
    {
        var point = new Vector2(x, z);
        for (int i = 0; i < layout.Caves.Count; i++)
        {
            CaveData cave = layout.Caves[i];
            // The margins go beyond the radius: 4 units around a cave, 10 around the arena.
            // Without a boss zone only the caves count.
            if (Vector2.Distance(point, new Vector2(cave.Center.X, cave.Center.Z)) < cave.Radius + 4f)
            {
                return true;
            }
        }

        BossZoneData? zone = layout.BossZone;
        return zone != null && Vector2.Distance(point, new Vector2(zone.Center.X, zone.Center.Z)) < zone.Radius + 10f;
    }

    /// <summary>
    /// Height and ground kind are read from the layout at x and z, so the marker sits on the ground
    /// whatever height the source point had. Route and order stay -1 for anything but a waypoint.
    /// </summary>
    private SpawnMarkerData Make(SpawnMarkerKind kind, float x, float z, float yaw, HabitatKind habitat = HabitatKind.None, int route = -1, int order = -1)
        => new(kind, new Vector3(x, layout.HeightAt(x, z), z), yaw, habitat, layout.KindAt(x, z), route, order);

    private void AddFixedPoints()
    {
        // Taken as the layout gives them, without the ground or spacing tests.
        Vector3 spawn = layout.PlayerSpawn;
        markers.Add(Make(SpawnMarkerKind.PlayerSpawn, spawn.X, spawn.Z, layout.PlayerSpawnYaw));
        BossZoneData? zone = layout.BossZone;
        if (zone == null)
        {
            return;
        }

        markers.Add(Make(SpawnMarkerKind.BossSpawn, zone.BossSpawnPoint.X, zone.BossSpawnPoint.Z, zone.BossSpawnYawDegrees));
        markers.Add(Make(SpawnMarkerKind.BossDeath, zone.BossDeathPoint.X, zone.BossDeathPoint.Z, zone.BossSpawnYawDegrees));
        for (int i = 0; i < zone.ConvoyPoints.Count; i++)
        {
            markers.Add(Make(SpawnMarkerKind.ConvoyPoint, zone.ConvoyPoints[i].X, zone.ConvoyPoints[i].Z, zone.BossSpawnYawDegrees));
        }
    }

    /// <summary>Candidate points on a jittered grid, in a seeded shuffled order.</summary>
    private List<Vector2> Candidates(float step)
    {
        // Three draws are made for every grid cell, whether or not the point is used later, so the
        // number of draws here depends on the step alone.
        RandomSource random = layout.Random;
        var points = new List<(Vector2 Point, uint Key)>();
        float limit = WorldLayout.Half - 8f;
        for (float z = -limit; z < limit; z += step)
        {
            for (float x = -limit; x < limit; x += step)
            {
                // Moves the point within its own cell, towards larger x and z by up to one step.
                var p = new Vector2(x + (random.NextValue() * step), z + (random.NextValue() * step));
                points.Add((p, random.NextUInt()));
            }
        }

        // Sorting by random keys is the shuffle. In grid order, a kind with a limited count would
        // fill the map from its smallest z and might never reach the far side.
        points.Sort((a, b) => a.Key.CompareTo(b.Key));
        var result = new List<Vector2>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            result.Add(points[i].Point);
        }

        return result;
    }

    private bool IsSpaced(Vector2 point, SpawnMarkerKind kind, float spacing)
    {
        // Squared distances spare a root for each marker. A point exactly at the spacing passes.
        float sq = spacing * spacing;
        for (int i = 0; i < markers.Count; i++)
        {
            SpawnMarkerData m = markers[i];
            if (m.Kind == kind && Vector2.DistanceSquared(point, new Vector2(m.Position.X, m.Position.Z)) < sq)
            {
                return false;
            }
        }

        return true;
    }

    private void AddHabitats()
    {
        // There is no upper count: habitats are added until no candidate is left that keeps the
        // spacing.
        List<Vector2> candidates = Candidates(20f);
        for (int i = 0; i < candidates.Count; i++)
        {
            Vector2 p = candidates[i];
            if (!IsMarkerGround(p.X, p.Y) || !IsSpaced(p, SpawnMarkerKind.Habitat, HabitatSpacing))
            {
                continue;
            }

            markers.Add(Make(SpawnMarkerKind.Habitat, p.X, p.Y, layout.Random.Range(0f, 360f), Classify(p.X, p.Y)));
        }
    }

    /// <summary>
    /// The first match wins: shore before rocks, rocks before forest, and meadow for what remains.
    /// A stony beach is thus a shore.
    /// </summary>
    private HabitatKind Classify(float x, float z)
    {
        // Rounds to the nearest grid corner, so x = -Half gives 0 and x = Half gives Cells.
        int i = Math.Clamp((int)MathF.Round((x + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j = Math.Clamp((int)MathF.Round((z + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int index = WorldLayout.Index(i, j);
        if (nearWaterKind[index] != 0 && layout.ShoreDistance[index] < 24f)
        {
            return HabitatKind.Shore;
        }

        int stony = 0;
        // Looks at twelve points on a circle of 16 units, 30 degrees apart. Two stony ones are
        // enough, so a habitat beside an outcrop counts as rocks although it stands on gentle
        // ground itself.
        for (int k = 0; k < 12; k++)
        {
            float angle = k * MathF.PI / 6f;
            float px = x + (MathF.Cos(angle) * 16f);
            float pz = z + (MathF.Sin(angle) * 16f);
            if (layout.KindAt(px, pz) == GroundKind.Rock || layout.SlopeAt(px, pz) > 30f)
            {
                stony++;
            }
        }

        if (stony >= 2 || layout.Rockiness.Sample(x, z) > 0.62f)
        {
            return HabitatKind.Rocks;
        }

        return layout.ForestDensity(x, z) > 0.25f ? HabitatKind.Forest : HabitatKind.Meadow;
    }

    /// <summary>
    /// Takes candidates greedily in shuffled order until the count is reached. It ends with fewer
    /// markers when the candidates run out, and reports nothing.
    /// </summary>
    private void Scatter(SpawnMarkerKind kind, int count, float spacing, float fromOthers, Func<float, float, bool> likes)
    {
        // Half the spacing gives about four candidates for each square of that spacing, leaving
        // spares for those the tests turn down. Chests, 70 apart, use a grid of 35.
        List<Vector2> candidates = Candidates(spacing * 0.5f);
        int added = 0;
        for (int i = 0; i < candidates.Count && added < count; i++)
        {
            Vector2 p = candidates[i];
            if (!likes(p.X, p.Y) || !IsMarkerGround(p.X, p.Y) || !IsSpaced(p, kind, spacing) || IsCrowded(p, fromOthers))
            {
                continue;
            }

            markers.Add(Make(kind, p.X, p.Y, layout.Random.Range(0f, 360f)));
            added++;
        }
    }

    /// <summary>Whether a marker of any other kind (except habitats and waypoints) is closer than <paramref name="distance"/>.</summary>
    private bool IsCrowded(Vector2 point, float distance)
    {
        float sq = distance * distance;
        for (int i = 0; i < markers.Count; i++)
        {
            SpawnMarkerData m = markers[i];
            // Markers of the kind being placed are not skipped, but IsSpaced has already kept them
            // farther off, since each call passes a spacing larger than its distance to others.
            if (m.Kind is SpawnMarkerKind.Habitat or SpawnMarkerKind.Waypoint)
            {
                continue;
            }

            if (Vector2.DistanceSquared(point, new Vector2(m.Position.X, m.Position.Z)) < sq)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Four patrol loops, one in each quarter of the map.</summary>
    private void AddRoutes()
    {
        RandomSource random = layout.Random;
        for (int route = 0; route < 4; route++)
        {
            // Routes 0 to 3 centre on (-300, -300), (300, -300), (-300, 300) and (300, 300).
            var center = new Vector2(route % 2 == 0 ? -300f : 300f, route < 2 ? -300f : 300f);
            float radius = random.Range(150f, 210f);
            int order = 0;
            for (int k = 0; k < 10; k++)
            {
                float angle = MathF.Tau * k / 10f;
                Vector2 ideal = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
                // A point with no good ground within 40 units is left out and order does not
                // advance, so a route's numbers have no gaps: if k = 3 fails, k = 4 becomes
                // waypoint 3.
                if (TryNearbyGround(ideal, 40f, out Vector2 spot))
                {
                    markers.Add(Make(SpawnMarkerKind.Waypoint, spot.X, spot.Y, 0f, HabitatKind.None, route, order));
                    order++;
                }
            }
        }
    }

    /// <summary>The first good marker ground on rings around a point, out to <paramref name="reach"/>.</summary>
    public bool TryNearbyGround(Vector2 point, float reach, out Vector2 spot, Func<float, float, bool>? alsoNeeds = null)
    {
        // The extra condition is asked only once the ground itself is good; null means no extra
        // condition.
        bool IsGood(Vector2 p) => IsMarkerGround(p.X, p.Y) && (alsoNeeds == null || alsoNeeds(p.X, p.Y));

        if (IsGood(point))
        {
            spot = point;
            return true;
        }

        for (float r = 2f; r <= reach; r += 2f)
        {
            // Keeps points about 2 units apart on every ring, with at least eight: 8 at radius 2,
            // 31 at radius 10.
            int steps = Math.Max(8, (int)(MathF.Tau * r / 2f));
            for (int k = 0; k < steps; k++)
            {
                float angle = MathF.Tau * k / steps;
                Vector2 p = point + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
                if (IsGood(p))
                {
                    spot = p;
                    return true;
                }
            }
        }

        // On failure the spot is the point that was itself turned down, so callers must check the
        // result before using it.
        spot = point;
        return false;
    }
}
