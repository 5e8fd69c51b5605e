/*
 * Drives the game from start-up to a posed scene for screenshots. Begin stores the stage name and
 * hooks three static events; the scene events press Play once, and the first player spawn then
 * picks StageLake or StageFood by the stored name. Both work out a standing point and a target
 * from the world's data and hand them to Face, which moves the wolf. When something needed is
 * absent, a warning is logged and the wolf stays where it spawned.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// Sets up a scene to look at in the running game (screenshots of the world's objects): starts the
/// game as Play does, then, once the wolf is there, puts it beside growing food ("food") or on a
/// lake's shore with a mushroom floating in front of it ("lake").
/// </summary>
public static class WorldStage
{
    public const string Food = "food";
    public const string Lake = "lake";

    private static string stage = Food;
    /// <summary>
    /// Shared by both scene handlers, so whichever runs first starts the game. It is never cleared,
    /// so a later return to the menu does not press Play again.
    /// </summary>
    private static bool isPlayPressed;

    public static bool IsKnown(string name) => name is Food or Lake;

    public static void Begin(string name)
    {
        stage = name;
        SceneChanger.initializeEvent += PressPlay;
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
    }

    private static void PressPlay()
    {
        if (!isPlayPressed)
        {
            isPlayPressed = true;
            Input.OnStartGamePressed();
        }
    }

    private static void OnActiveSceneChanged(SceneId scene)
    {
        if (scene == SceneId.Menu)
        {
            PressPlay();
        }
    }

    private static void OnPlayerSpawned()
    {
        // Unhooked before the checks, so only the first spawn is staged: a respawn leaves the wolf
        // alone, and a failed attempt is not repeated.
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        Player? wolf = PlayerSpawner.Player;
        if (wolf?.Movement == null)
        {
            Log.Warning("World stage: no wolf to place.");
            return;
        }

        WorldData world = MainSceneBuilder.GetWorld();
        if (stage == Lake)
        {
            StageLake(world, wolf);
        }
        else
        {
            StageFood(world, wolf);
        }
    }

    // Beside the food marker with the most markers around it, facing it.
    private static void StageFood(WorldData world, Player wolf)
    {
        FoodSpawnPoint? best = null;
        int bestCount = -1;
        List<FoodSpawnPoint> points = FoodSpawnPoint.Instances;
        for (int i = 0; i < points.Count; i++)
        {
            // Each point counts itself, so a lone marker scores 1. Only a strictly higher count
            // replaces the best, so the earliest point wins a tie.
            int count = 0;
            for (int j = 0; j < points.Count; j++)
            {
                if (Vector3.DistanceSquared(points[i].Position, points[j].Position) < 30f * 30f)
                {
                    count++;
                }
            }

            if (count > bestCount)
            {
                bestCount = count;
                best = points[i];
            }
        }

        if (best == null)
        {
            Log.Warning("World stage: the world has no food points.");
            return;
        }

        Vector3 target = best.Position;
        Vector3 stand = target + new Vector3(-7f, 0f, -7f);
        Face(wolf, world, stand, target);
    }

    // On the shore of the largest lake, a mushroom dropped on the water before the wolf.
    private static void StageLake(WorldData world, Player wolf)
    {
        WaterBodyData? lake = null;
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData water = world.WaterBodies[i];
            // Size is the area of the bounding box, not of the outline; BoxSize.Y is the extent
            // along world Z.
            if (water.Kind == WaterBodyKind.Lake && (lake == null || water.BoxSize.X * water.BoxSize.Y > lake.BoxSize.X * lake.BoxSize.Y))
            {
                lake = water;
            }
        }

        if (lake == null || FoodSpawner.Instance is not { } spawner)
        {
            Log.Warning("World stage: no lake or no food spawner.");
            return;
        }

        var center = new Vector3(lake.BoxCenter.X, lake.SurfaceHeight, lake.BoxCenter.Y);
        Vector3 outward = Vector3.UnitX;
        float edge = 0f;
        // Walks along +X from the box centre in half-unit steps to the first point outside the
        // outline. With edge at 40, the mushroom goes to 37 and the wolf to 44, 7 units apart.
        for (float r = 0f; r < 400f; r += 0.5f)
        {
            if (!lake.Contains(center.X + r, center.Z))
            {
                edge = r;
                break;
            }
        }

        Vector3 floatAt = center + (outward * (edge - 3f));
        Vector3 stand = center + (outward * (edge + 4f));
        Face(wolf, world, stand, floatAt);
        if (spawner.SpawnAtPosition(ItemTypeId.Mushroom, floatAt, Quaternion.Identity) is { } mushroom)
        {
            mushroom.Drop(floatAt, Quaternion.Identity);
            Log.Info($"World stage: a mushroom dropped on {lake.Name}, floating {mushroom.IsSwimming}.");
        }
    }

    private static void Face(Player wolf, WorldData world, Vector3 stand, Vector3 target)
    {
        // Replaces the caller's height with the terrain's plus 2, so callers need only choose X
        // and Z. Flattening the look direction keeps the wolf from pitching towards the target.
        stand.Y = world.SampleHeight(stand.X, stand.Z) + 2f;
        Vector3 look = target - stand;
        look.Y = 0f;
        wolf.Movement!.TeleportAndGround(stand, Quaternions.LookRotation(look));
    }
}
