/*
 * Event data carrying one spawn record, set at construction and not reassigned afterwards.
 */
namespace Howlwood.Game;

public sealed class FoodDataSpawnedArgs : EventArgs
{
    public FoodDataSpawnedArgs(FoodSpawner.ItemSpawnData foodSpawnData)
    {
        this.foodSpawnData = foodSpawnData;
    }

    public readonly FoodSpawner.ItemSpawnData foodSpawnData;
}
