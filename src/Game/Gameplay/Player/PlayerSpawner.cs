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
        });
    }

    /// <summary>Raised once the player and its camera have been created, initialised and placed.</summary>
    public static event Action? PlayerSpawned;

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
}
