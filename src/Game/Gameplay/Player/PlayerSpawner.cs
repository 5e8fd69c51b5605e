using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Owner of the one player object, through which every part reaches the player.</summary>
public class PlayerSpawner : Behaviour
{
#pragma warning disable CS0067 // raised by the spawning, which comes with the player character
    /// <summary>Raised once the player and its camera have been created, initialised and placed.</summary>
    public static event Action? PlayerSpawned;
#pragma warning restore CS0067

    /// <summary>The player's root component; null until spawned.</summary>
    public static Player? Player { get; private set; }

    /// <summary>True once the player has been spawned and while its object exists.</summary>
    public static bool IsPlayerSpawned => Player;
}
