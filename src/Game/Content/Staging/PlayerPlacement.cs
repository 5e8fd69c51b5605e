using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Puts the freshly spawned wolf at a named kind of place of the generated world instead of its
/// cave: in the largest lake, on that lake's shore facing the water, on a steep rocky slope, or,
/// once the creatures are placed, a little south of the largest squad near the map's middle or of a
/// miniboss, facing it; or at the boss arena's gap nearest the waiting boss, facing it; or, once the
/// butterflies are placed, just south of the swarm nearest the map's middle, facing it; or past a
/// jump link with a squad coming over it (<see cref="LinkJumpShowcase"/>); or beside the skirmish
/// nearest the map's middle, facing its ally, either watching from outside the skirmish radius or
/// right by the ally, which turns the fight real; or before a hungry ally with its food in the
/// wolf's mouth (<see cref="HungryAllyShowcase"/>).
/// For repeatable runs of the program (screenshots, checks by hand).
/// </summary>
public static class PlayerPlacement
{
    public const string Lake = "lake";
    public const string Shore = "shore";
    public const string Rock = "rock";
    public const string Squad = "squad";
    public const string Boss = "boss";
    public const string Miniboss = "miniboss";
    public const string Meadow = "meadow";
    public const string Link = "link";
    public const string Skirmish = "skirmish";
    public const string SkirmishFight = "skirmish-fight";
    public const string Conifers = "conifers";

    private const float ShoreBack = 5f;
    private const float SteepRock = 36f;
    private const float SquadBack = 10f;
    private const float MinibossBack = 7f;
    private const float SwarmBack = 1.5f;

    // Watching from outside the skirmish radius, or standing right by the ally, inside it.
    private const float SkirmishWatchBack = 12f;
    private const float SkirmishFightBack = 3f;

    private const float StandCell = 24f;

    private static string? place;

    static PlayerPlacement()
    {
        Quorvin.StaticStateReset.Register(() => place = null);
    }

    public static bool IsKnown(string where)
        => where is Lake or Shore or Rock or Conifers or Squad or Boss or Miniboss or Meadow or Link or Skirmish or SkirmishFight || HungryAllyShowcase.IsKnown(where);

    /// <summary>Places the wolf once it is spawned.</summary>
    public static void Begin(string where)
    {
        place = where;
        if (where == Link)
        {
            LinkJumpShowcase.Begin();
            return;
        }

        if (where is Squad or Miniboss or Skirmish or SkirmishFight || HungryAllyShowcase.IsKnown(where))
        {
            EnemySpawner.initialSpawnEvent += OnCreaturesPlaced;
            return;
        }

        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
    }

    /// <summary>Where the wolf would be put and which way it would face; false when the world has no such place (a skirmish only once the creatures are placed).</summary>
    public static bool TryFind(WorldData world, string where, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        if (where == Rock)
        {
            return TryFindRock(world, out position, out yaw);
        }

        if (where == Boss)
        {
            return TryFindBossZoneEntrance(world, out position, out yaw);
        }

        if (where == Conifers)
        {
            return TryFindConiferStand(world, out position, out yaw);
        }

        if (where is Skirmish or SkirmishFight)
        {
            return TryFindSkirmish(world, where == Skirmish ? SkirmishWatchBack : SkirmishFightBack, out position, out yaw);
        }

        WaterBodyData? lake = null;
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData water = world.WaterBodies[i];
            if (water.Kind == WaterBodyKind.Lake && (lake == null || (water.BoxSize.X * water.BoxSize.Y) > (lake.BoxSize.X * lake.BoxSize.Y)))
            {
                lake = water;
            }
        }

        if (lake == null)
        {
            return false;
        }

        var center = new Vector2(lake.BoxCenter.X, lake.BoxCenter.Y);
        if (where == Lake)
        {
            position = new Vector3(center.X, lake.SurfaceHeight + 30f, center.Y);
            return true;
        }

        // The outline point nearest the south, a few metres up the bank.
        Vector2 edge = lake.Outline[0];
        for (int i = 1; i < lake.Outline.Length; i++)
        {
            if (lake.Outline[i].Y < edge.Y)
            {
                edge = lake.Outline[i];
            }
        }

        Vector2 outward = Vector2.Normalize(edge - center);
        Vector2 spot = edge + (outward * ShoreBack);
        position = new Vector3(spot.X, world.SampleHeight(spot.X, spot.Y) + 30f, spot.Y);
        yaw = MathF.Atan2(-outward.X, -outward.Y) * Mathf.Rad2Deg;
        return true;
    }

    /// <summary>South of the mightiest squad record, the nearer the map's middle the better, facing north.</summary>
    private static bool TryFindSquad(WorldData world, out Vector3 position)
    {
        position = Vector3.Zero;
        EnemyPopulation? population = EnemySpawner.Exists ? EnemySpawner.Instance!.Population : null;
        if (population == null)
        {
            return false;
        }

        Vector2 middle = new(world.Origin.X + (world.Size * 0.5f), world.Origin.Z + (world.Size * 0.5f));
        float best = float.MaxValue;
        foreach (SquadSpawnData record in population.SpawnDatas)
        {
            if (!record.IsSimple || record.squadMembersData.Count == 0)
            {
                continue;
            }

            Vector3 member = record.squadMembersData[0].position;
            var spot = new Vector2(member.X, member.Z - SquadBack);
            float score = Vector2.Distance(new Vector2(member.X, member.Z), middle) - (40f * population.GetMight(record));
            if (score < best && world.WaterDepthAt(spot.X, spot.Y) <= 0f)
            {
                best = score;
                position = new Vector3(spot.X, world.SampleHeight(spot.X, spot.Y) + 30f, spot.Y);
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>Just outside the arena, in the gap nearest the boss's spawn point, facing the boss.</summary>
    private static bool TryFindBossZoneEntrance(WorldData world, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        BossZoneData? zone = world.BossZone;
        if (zone == null || zone.Entrances.Count == 0)
        {
            return false;
        }

        Vector3 entrance = zone.Entrances[0];
        for (int i = 1; i < zone.Entrances.Count; i++)
        {
            if (Vector3.DistanceSquared(zone.Entrances[i], zone.BossSpawnPoint) < Vector3.DistanceSquared(entrance, zone.BossSpawnPoint))
            {
                entrance = zone.Entrances[i];
            }
        }

        Vector3 toBoss = zone.BossSpawnPoint - entrance;
        position = new Vector3(entrance.X, world.SampleHeight(entrance.X, entrance.Z) + 30f, entrance.Z);
        yaw = MathF.Atan2(toBoss.X, toBoss.Z) * Mathf.Rad2Deg;
        return true;
    }

    /// <summary>South of the first miniboss of the map, facing north.</summary>
    private static bool TryFindMiniboss(WorldData world, out Vector3 position)
    {
        position = Vector3.Zero;
        EnemyPopulation? population = EnemySpawner.Exists ? EnemySpawner.Instance!.Population : null;
        if (population == null)
        {
            return false;
        }

        foreach (SquadSpawnData record in population.SpawnDatas)
        {
            for (int i = 0; i < record.squadMembersData.Count; i++)
            {
                NPCSpawnData member = record.squadMembersData[i];
                if (member.enemyScheme?.Rank != EnemyRank.MiniBoss)
                {
                    continue;
                }

                var spot = new Vector2(member.position.X, member.position.Z - MinibossBack);
                if (world.WaterDepthAt(spot.X, spot.Y) <= 0f)
                {
                    position = new Vector3(spot.X, world.SampleHeight(spot.X, spot.Y) + 30f, spot.Y);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Before the ally of the skirmish nearest the map's middle, facing it: watching along the camera's view, or right by it opposite its enemies.</summary>
    private static bool TryFindSkirmish(WorldData world, float back, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        AllySpawner? allies = AllySpawner.Exists ? AllySpawner.Instance : null;
        if (allies == null)
        {
            return false;
        }

        Vector2 middle = new(world.Origin.X + (world.Size * 0.5f), world.Origin.Z + (world.Size * 0.5f));
        float best = float.MaxValue;
        foreach (SquadSpawnData record in allies.SkirmishAllySpawnDatas)
        {
            SquadSpawnData? enemy = record.skirmishTarget;
            if (record.squadMembersData.Count == 0 || enemy == null || enemy.squadMembersData.Count == 0)
            {
                continue;
            }

            Vector3 ally = record.squadMembersData[0].position;
            Vector3 enemies = Vector3.Zero;
            for (int i = 0; i < enemy.squadMembersData.Count; i++)
            {
                enemies += enemy.squadMembersData[i].position;
            }

            enemies /= enemy.squadMembersData.Count;
            // Right by the ally, on its side away from the enemies, which face it and so hear the wolf;
            // watching, along the camera's view, so the fight is in sight at once.
            var away = new Vector2(ally.X - enemies.X, ally.Z - enemies.Z);
            Vector3 look = Camera.Main?.Transform.Forward ?? Vector3.Zero;
            if (back > SkirmishFightBack && (look.X * look.X) + (look.Z * look.Z) > 1e-4f)
            {
                away = new Vector2(-look.X, -look.Z);
            }

            away = away.LengthSquared() < 1e-6f ? -Vector2.UnitY : Vector2.Normalize(away);
            Vector2 spot = new Vector2(ally.X, ally.Z) + (away * back);
            float distance = Vector2.Distance(new Vector2(ally.X, ally.Z), middle);
            if (distance < best && world.WaterDepthAt(spot.X, spot.Y) <= 0f)
            {
                best = distance;
                position = new Vector3(spot.X, world.SampleHeight(spot.X, spot.Y) + 30f, spot.Y);
                yaw = MathF.Atan2(-away.X, -away.Y) * Mathf.Rad2Deg;
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>Just south of the square of the world that holds the most conifers, facing north into it.</summary>
    private static bool TryFindConiferStand(WorldData world, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        int side = Math.Max(1, (int)MathF.Ceiling(world.Size / StandCell));
        var counts = new int[side * side];
        for (int i = 0; i < world.Props.Count; i++)
        {
            PropPlacement prop = world.Props[i];
            if (prop.Kind != PropKind.Conifer)
            {
                continue;
            }

            int cx = Math.Clamp((int)((prop.Position.X - world.Origin.X) / StandCell), 0, side - 1);
            int cz = Math.Clamp((int)((prop.Position.Z - world.Origin.Z) / StandCell), 0, side - 1);
            counts[(cz * side) + cx]++;
        }

        int best = -1;
        for (int i = 0; i < counts.Length; i++)
        {
            // A stand with dry, walkable ground just south of it.
            float x = world.Origin.X + (((i % side) + 0.5f) * StandCell);
            float z = world.Origin.Z + ((i / side) * StandCell) - 2f;
            if (counts[i] > 0 && (best < 0 || counts[i] > counts[best]) && world.WaterDepthAt(x, z) <= 0f)
            {
                best = i;
            }
        }

        if (best < 0)
        {
            return false;
        }

        float bx = world.Origin.X + (((best % side) + 0.5f) * StandCell);
        float bz = world.Origin.Z + ((best / side) * StandCell) - 2f;
        position = new Vector3(bx, world.SampleHeight(bx, bz) + 0.5f, bz);
        return true;
    }

    private static bool TryFindRock(WorldData world, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        Vector2 middle = new(world.Origin.X + (world.Size * 0.5f), world.Origin.Z + (world.Size * 0.5f));
        float best = float.MaxValue;
        for (int j = 0; j < world.Cells; j += 2)
        {
            for (int i = 0; i < world.Cells; i += 2)
            {
                float x = world.Origin.X + ((i + 0.5f) * world.CellSize);
                float z = world.Origin.Z + ((j + 0.5f) * world.CellSize);
                if (world.GroundKindAt(x, z) != GroundKind.Rock)
                {
                    continue;
                }

                Vector3 normal = world.SampleNormal(x, z);
                float distance = Vector2.Distance(new Vector2(x, z), middle);
                if (VectorMath.Angle(normal, VectorMath.Up) >= SteepRock && distance < best)
                {
                    best = distance;
                    position = new Vector3(x, world.SampleHeight(x, z) + 30f, z);

                    // Facing down the slope.
                    yaw = MathF.Atan2(normal.X, normal.Z) * Mathf.Rad2Deg;
                }
            }
        }

        return best < float.MaxValue;
    }

    private static void OnCreaturesPlaced()
    {
        EnemySpawner.initialSpawnEvent -= OnCreaturesPlaced;
        Player? player = PlayerSpawner.Player;
        if (player?.Movement == null)
        {
            return;
        }

        if (place != null && HungryAllyShowcase.IsKnown(place))
        {
            if (!HungryAllyShowcase.Stage(place))
            {
                Log.Warning("No hungry ally to stand before; the wolf stays in its cave.");
            }

            return;
        }

        WorldData world = MainSceneBuilder.GetWorld();
        float yaw = 0f;
        Vector3 position;
        bool isFound = place switch
        {
            Miniboss => TryFindMiniboss(world, out position),
            Skirmish or SkirmishFight => TryFind(world, place, out position, out yaw),
            _ => TryFindSquad(world, out position),
        };
        if (!isFound)
        {
            string missing = place switch
            {
                Miniboss => "miniboss",
                Skirmish or SkirmishFight => "skirmish",
                _ => "creature squad",
            };
            Log.Warning($"No {missing} to stand beside; the wolf stays in its cave.");
            return;
        }

        player.Movement.TeleportAndGround(position, Quaternions.Euler(0f, yaw, 0f));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The wolf was put at {0:F1} ({1}).", player.Transform.Position, place));
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        Player? player = PlayerSpawner.Player;
        if (place == null || player?.Movement == null)
        {
            return;
        }

        if (place == Meadow)
        {
            // The butterflies settle on the same spawn, after this.
            MainThread.Post(PlaceBySwarm);
            return;
        }

        if (!TryFind(MainSceneBuilder.GetWorld(), place, out Vector3 position, out float yaw))
        {
            Log.Warning($"The world has no place of the kind '{place}'; the wolf stays in its cave.");
            return;
        }

        player.Movement.TeleportAndGround(position, Quaternions.Euler(0f, yaw, 0f));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The wolf was put at {0:F1} ({1}).", player.Transform.Position, place));
    }

    private static void PlaceBySwarm()
    {
        Player? player = PlayerSpawner.Player;
        if (player?.Movement == null || !ButterflySpawner.Exists || ButterflySpawner.Instance is not { } spawner)
        {
            return;
        }

        WorldData world = MainSceneBuilder.GetWorld();
        var middle = new Vector3(world.Origin.X + (world.Size * 0.5f), 0f, world.Origin.Z + (world.Size * 0.5f));
        ButterflySpawner.ButterflySpawnData? nearest = null;
        foreach (ButterflySpawner.ButterflySpawnData record in spawner.SpawnDatas)
        {
            if (nearest == null || Vector3.DistanceSquared(record.spawnPosition, middle) < Vector3.DistanceSquared(nearest.spawnPosition, middle))
            {
                nearest = record;
            }
        }

        if (nearest == null)
        {
            Log.Warning("No butterflies to stand beside; the wolf stays in its cave.");
            return;
        }

        Vector3 spot = nearest.spawnPosition - new Vector3(0f, 0f, SwarmBack);
        player.Movement.TeleportAndGround(new Vector3(spot.X, world.SampleHeight(spot.X, spot.Z) + 30f, spot.Z), Quaternion.Identity);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The wolf was put at {0:F1} ({1}).", player.Transform.Position, Meadow));
    }
}
