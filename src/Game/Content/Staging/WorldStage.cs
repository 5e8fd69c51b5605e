using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// Sets up a scene to look at in the running game (screenshots of the world's objects): starts the
/// game as Play does, then, once the wolf is there, puts it beside growing food ("food"), on a
/// lake's shore with a mushroom floating in front of it ("lake"), or before the nearest heap ("heap");
/// the family's views eat or sleep with the wolf beside the food.
/// </summary>
public static class WorldStage
{
    public const string Food = "food";
    public const string Lake = "lake";
    public const string Heap = "heap";

    private static string stage = Food;
    private static bool isPlayPressed;

    public static bool IsKnown(string name) => name is Food or Lake or Heap || FamilyStage.IsKnown(name);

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
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        Player? wolf = PlayerSpawner.Player;
        if (wolf?.Movement == null)
        {
            Log.Warning("World stage: no wolf to place.");
            return;
        }

        // A frame later, so that the food's first fill is done.
        wolf.GameObject.AddComponent<Director>();
    }

    private static void Direct(Player wolf)
    {
        WorldData world = MainSceneBuilder.GetWorld();
        if (FamilyStage.IsKnown(stage))
        {
            FamilyStage.Begin(wolf, stage);
        }

        if (stage == Lake)
        {
            StageLake(world, wolf);
        }
        else if (stage == Heap)
        {
            StageHeap(world, wolf);
        }
        else
        {
            StageFood(world, wolf);
        }
    }

    private sealed class Director : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            if (++frames < 3 || PlayerSpawner.Player is not { } wolf)
            {
                return;
            }

            Direct(wolf);
            Enabled = false;
        }
    }

    // Beside the piece of food with the most pieces around it, facing it; the first fill is done by then.
    private static void StageFood(WorldData world, Player wolf)
    {
        if (FoodSpawner.Instance is not { } spawner || !spawner.IsInitializeSpawnCompleted)
        {
            Log.Warning("World stage: the food is not placed yet.");
            return;
        }

        Vector3 best = wolf.Transform.Position;
        int bestCount = -1;
        foreach (FoodSpawner.ItemSpawnData record in spawner.SpawnDatas)
        {
            int count = 0;
            foreach (FoodSpawner.ItemSpawnData other in spawner.SpawnDatas)
            {
                if (Vector3.DistanceSquared(record.spawnPosition, other.spawnPosition) < 12f * 12f)
                {
                    count++;
                }
            }

            // Mushrooms first: the wolf's first errand is to fetch one.
            if (record.id == ItemTypeId.Mushroom)
            {
                count += 100;
            }

            if (count > bestCount)
            {
                bestCount = count;
                best = record.spawnPosition;
            }
        }

        Log.Info($"World stage: {bestCount} pieces of food (mushrooms counted 100 more) within 12 m of {best}.");
        // Looking a little past the piece, so the wolf's head does not hide it.
        Vector3 stand = best + new Vector3(-1.2f, 0f, -4f);
        FaceTowards(wolf, world, stand, best + new Vector3(-1.6f, 0f, 0f));
    }

    // On the shore of the largest lake, a mushroom dropped on the water before the wolf.
    private static void StageLake(WorldData world, Player wolf)
    {
        WaterBodyData? lake = null;
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData water = world.WaterBodies[i];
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
        for (float r = 0f; r < 400f; r += 0.5f)
        {
            if (!lake.Contains(center.X + r, center.Z))
            {
                edge = r;
                break;
            }
        }

        Vector3 floatAt = center + (outward * (edge - 5f));
        Vector3 stand = center + (outward * (edge + 1.5f));
        FaceTowards(wolf, world, stand, floatAt + new Vector3(0f, 0f, 1.5f));
        if (spawner.SpawnAtPosition(ItemTypeId.Mushroom, floatAt, Quaternion.Identity) is { } mushroom)
        {
            mushroom.Drop(floatAt, Quaternion.Identity);
            Log.Info($"World stage: a mushroom dropped on {lake.Name}, floating {mushroom.IsSwimming}.");
        }
    }

    // Before the heap record nearest the wolf, facing it, within digging reach; its heap shows up
    // as soon as the camera is near.
    private static void StageHeap(WorldData world, Player wolf)
    {
        HeapSpawner.HeapSpawnData? nearest = null;
        float best = float.MaxValue;
        if (HeapSpawner.Exists && HeapSpawner.Instance is { } spawner)
        {
            foreach (HeapSpawner.HeapSpawnData record in spawner.SpawnDatas)
            {
                float distance = Vector3.DistanceSquared(record.spawnPosition, wolf.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    nearest = record;
                }
            }
        }

        if (nearest == null)
        {
            Log.Warning("World stage: no heap in the world.");
            return;
        }

        Vector3 target = nearest.spawnPosition;
        Log.Info($"World stage: the wolf stands before a {nearest.heapType} heap at {target}.");
        FaceTowards(wolf, world, target + new Vector3(1.5f, 0f, -2f), target);
    }

    private static void FaceTowards(Player wolf, WorldData world, Vector3 stand, Vector3 target)
    {
        stand.Y = world.SampleHeight(stand.X, stand.Z) + 2f;
        Vector3 look = target - stand;
        look.Y = 0f;
        wolf.Movement!.TeleportAndGround(stand, Quaternions.LookRotation(look));
    }
}
