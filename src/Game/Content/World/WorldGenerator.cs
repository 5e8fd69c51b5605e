using System.Diagnostics;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Content;

/// <summary>
/// Makes the open world from a seed: terrain, waters, forest, caves, the boss arena, spawn markers
/// and the navigation. Everything is drawn from one seeded stream in a fixed order, so a seed
/// always gives the same world. It touches no engine state, so it may run on a worker thread;
/// its remarks go to <see cref="WorldData.Notes"/> instead of the log.
/// </summary>
public static class WorldGenerator
{
    /// <summary>The seed of the game's own map.</summary>
    public const int DefaultSeed = 1;

    /// <summary>How far a marker that missed the navigation may be moved to land on it.</summary>
    private const float MarkerSnapReach = 6f;

    public static WorldData Generate(int seed, bool isNavigationBaked = true)
    {
        long start = Stopwatch.GetTimestamp();
        var layout = new WorldLayout(seed);
        var shaper = new TerrainShaper(layout);
        shaper.Shape();
        Engine.Core.Color[] colors = new GroundPainter(layout, shaper.NearWaterKind, shaper.NearWaterSurface).Paint();
        var planter = new ForestPlanter(layout, shaper.NearWaterKind);
        planter.Plant();

        var world = new WorldData(seed, layout.Field, layout.Kinds, colors)
        {
            BossZone = layout.BossZone,
            PlayerSpawn = layout.PlayerSpawn,
            PlayerSpawnYawDegrees = layout.PlayerSpawnYaw,
        };
        WaterPlanner.Plan(layout, world);
        world.Props.AddRange(planter.Props);
        world.Caves.AddRange(layout.Caves);
        LinkPlanner.Plan(layout, planter.Obstacles, world.JumpLinks);
        world.Notes.AddRange(layout.Notes);
        AddSafeZones(world);

        var markers = new MarkerPlanner(layout, planter.Obstacles, shaper.NearWaterKind);
        markers.Plan();
        if (isNavigationBaked)
        {
            world.Navigation = WorldNavigation.Bake(world, out double bake);
            world.NavigationBakeMilliseconds = bake;
        }

        if (world.Navigation != null)
        {
            SettleMarkers(world, world.Navigation, markers);
        }
        else
        {
            world.Markers.AddRange(markers.Markers);
        }

        // The world is kept for the rest of the run: no spare room from the lists' doubling.
        world.Props.TrimExcess();
        world.GenerationMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return world;
    }

    private static void AddSafeZones(WorldData world)
    {
        world.SafeZones.Add(new SafeZoneData(world.PlayerSpawn, 30f));
        for (int i = 0; i < world.Caves.Count; i++)
        {
            CaveData cave = world.Caves[i];
            if (!cave.IsForBoss)
            {
                world.SafeZones.Add(new SafeZoneData(cave.EscapeStartPoint, cave.Radius + 6f));
            }
        }
    }

    /// <summary>Whether the baked navigation is walkable ground at a point and round it (so a nearby sample lands there too).</summary>
    internal static bool IsOnWalkable(NavMeshData data, Vector3 point)
    {
        if (data.GetAreaAt(point) != NavMesh.WalkableArea || MathF.Abs(data.SampleHeight(point.X, point.Z) - point.Y) > 0.35f)
        {
            return false;
        }

        for (int k = 0; k < 4; k++)
        {
            float angle = k * MathF.PI * 0.5f;
            var near = new Vector3(point.X + (MathF.Cos(angle) * 0.5f), point.Y, point.Z + (MathF.Sin(angle) * 0.5f));
            if (data.GetAreaAt(near) != NavMesh.WalkableArea)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Moves markers that missed the walkable navigation onto it nearby; drops the few that cannot be.</summary>
    private static void SettleMarkers(WorldData world, NavMeshData data, MarkerPlanner planner)
    {
        int moved = 0;
        int dropped = 0;
        List<SpawnMarkerData> planned = planner.Markers;
        for (int i = 0; i < planned.Count; i++)
        {
            SpawnMarkerData marker = planned[i];
            if (IsOnWalkable(data, marker.Position))
            {
                world.Markers.Add(marker);
                continue;
            }

            var flat = new Vector2(marker.Position.X, marker.Position.Z);
            if (planner.TryNearbyGround(flat, MarkerSnapReach, out Vector2 spot, (x, z) => IsOnWalkable(data, new Vector3(x, world.SampleHeight(x, z), z))))
            {
                world.Markers.Add(marker.WithPosition(new Vector3(spot.X, world.SampleHeight(spot.X, spot.Y), spot.Y)));
                moved++;
                continue;
            }

            bool isFixed = marker.Kind is SpawnMarkerKind.PlayerSpawn or SpawnMarkerKind.BossSpawn or SpawnMarkerKind.BossDeath;
            if (isFixed)
            {
                world.Notes.Add((LogType.Warning, $"The {marker.Kind} marker at {marker.Position} is off the navigation."));
                world.Markers.Add(marker);
                continue;
            }

            dropped++;
        }

        if (moved > 0 || dropped > 0)
        {
            world.Notes.Add((LogType.Info, $"World markers: {moved} moved onto the navigation, {dropped} dropped."));
        }
    }
}
