using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at the world's resources in the real game: once the forest is laid out it
/// puts the wolf by the nearest forest resource, facing it, and throws a boss reward of gems, keys
/// and scrolls beside it (the shot in docs/resources.png).
/// </summary>
public sealed class ResourceShowcase : Behaviour
{
    private const float WaitSeconds = 1f;

    private float waited;
    private bool isDone;

    /// <summary>Shows the resources once the player has spawned.</summary>
    public static void Begin() => PlayerSpawner.PlayerSpawned += OnPlayerSpawned;

    protected override void Update()
    {
        waited += Time.UnscaledDeltaTime;
        Player? player = PlayerSpawner.Player;
        if (isDone || waited < WaitSeconds || player == null || player.Movement == null || !ResourceSpawner.Exists)
        {
            return;
        }

        ResourceSpawner? spawner = ResourceSpawner.Instance;
        if (spawner == null || !spawner.IsInitializeSpawnCompleted)
        {
            return;
        }

        isDone = true;
        ResourceSpawner.ResourceSpawnData? nearest = null;
        float best = float.MaxValue;
        foreach (ResourceSpawner.ResourceSpawnData record in spawner.SpawnDatas)
        {
            float distance = Vector3.DistanceSquared(record.spawnPosition, player.Transform.Position);
            if (record.spawnPoint != null && distance < best)
            {
                best = distance;
                nearest = record;
            }
        }

        if (nearest == null)
        {
            return;
        }

        // A few steps short of it, looking at it, with the reward thrown beyond it, out of reach.
        Vector3 target = nearest.spawnPosition;
        Vector3 away = player.Transform.Position - target;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        Vector3 stand = target + (away * 7f);
        player.Movement.TeleportAndGround(stand + (Vector3.UnitY * 10f), Quaternions.LookRotation(-away));
        Vector3 side = Vector3.Cross(Vector3.UnitY, away);
        var reward = new Dictionary<ResourceType, int>
        {
            [ResourceType.Gem] = 6,
            [ResourceType.Key] = 2,
            [ResourceType.Scroll] = 3,
        };
        spawner.DropResourcesFromCenter(reward, target + (side * 4f) - (away * 3f), ResourceOrigin.Cheat, 1f, 3f, 2f, true);
        Log.Info($"Resource showcase: the wolf stands by a forest {nearest.type} at {target}.");
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(ResourceShowcase)).AddComponent<ResourceShowcase>();
    }
}
