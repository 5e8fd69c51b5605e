using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Owner of the one player object, through which every part reaches the player.</summary>
public class PlayerSpawner : Behaviour
{
    private static Player? player;

    static PlayerSpawner()
    {
        StaticStateReset.Register(() =>
        {
            player = null;
            PlayerSpawned = null;
            PlayerRespawning = null;
            PlayerRespawned = null;
        });
    }

    /// <summary>Raised once the player and its camera have been created, initialised and placed.</summary>
    public static event Action? PlayerSpawned;

    /// <summary>Raised at the start of a respawn.</summary>
    public static event Action? PlayerRespawning;

    /// <summary>Raised once the player lives again, before the device save.</summary>
    public static event Action? PlayerRespawned;

    /// <summary>The player's root component; null until spawned.</summary>
    public static Player? Player => player ? player : null;

    /// <summary>True once the player has been spawned and while its object exists.</summary>
    public static bool IsPlayerSpawned => player;

    /// <summary>Takes a built and placed player as the one player, then announces it.</summary>
    public static void SetSpawned(Player spawnedPlayer)
    {
        if (player)
        {
            return;
        }

        player = spawnedPlayer;
        PlayerSpawned?.Invoke();
    }

    /// <summary>Revives the spawned player and writes the device save; nothing without a player.</summary>
    public static void Respawn()
    {
        if (!player)
        {
            return;
        }

        PlayerRespawning?.Invoke();
        player!.DamageTaker?.Respawn();
        PlayerRespawned?.Invoke();
        SaveManager.Instance?.SaveToLocal();
    }
}
