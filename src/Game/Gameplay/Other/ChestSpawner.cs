using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Spawns chests over the map.</summary>
public class ChestSpawner : Behaviour
{
    /// <summary>Moves the player above the nearest chest; nothing to do before chest spawn records exist.</summary>
    public void TeleportToChest()
    {
    }
}
