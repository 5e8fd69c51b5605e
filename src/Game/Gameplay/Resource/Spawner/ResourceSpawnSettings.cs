using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>How many forest resources of one type lie in the world, and how fast they come back.</summary>
public sealed class ResourceSpawnSettings
{
    public ResourceType type;

    /// <summary>What an object of the type is built from; its box collider sizes the type's drops.</summary>
    public Prefab? template;

    /// <summary>Percent chance that a new forest resource asks for a hard-to-reach point.</summary>
    public float hardPlace = 10f;

    /// <summary>Below this many the spawner refills at once.</summary>
    public int minimum = 20;

    /// <summary>At most this many (keys: less a share of the keys held).</summary>
    public int maximum = 50;

    /// <summary>Seconds between spawns while at or above the minimum.</summary>
    public float cooldown = 15f;

    /// <summary>
    /// The limit of forest resources of the type. Keys lower it by the truncated share
    /// <paramref name="keysLimitByCurCount"/> percent of the keys held, so a full wallet finds fewer keys;
    /// it can reach 0 or below, and then no forest key spawns.
    /// </summary>
    public int CurLimitCount(int keysHeld, float keysLimitByCurCount)
        => type == ResourceType.Key ? maximum - (int)(keysLimitByCurCount / 100f * keysHeld) : maximum;

    /// <summary>How many to spawn this frame: up to the minimum at once, else one when the cooldown is over, never past the limit.</summary>
    public int CountToSpawn(int forestCount, int limit, bool isCooldownOver)
    {
        if (forestCount >= limit || (forestCount >= minimum && !isCooldownOver))
        {
            return 0;
        }

        return Math.Max(1, Math.Min(minimum, limit) - forestCount);
    }
}
