using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Spawns food around the player.</summary>
public class FoodSpawner : Behaviour
{
    static FoodSpawner()
    {
        Quorvin.StaticStateReset.Register(() => Unspawned = null);
    }

#pragma warning disable CS0067, CS0414 // raised by the spawning, which comes with the world objects
    /// <summary>Raised when a spawned food item is unspawned, before it returns to the pool.</summary>
    public static event ItemSpawnHandler? Unspawned;
#pragma warning restore CS0067, CS0414
}
