/*
 * Event data for an unspawn, holding the record concerned in a read-only field.
 */
namespace Howlwood.Game;

public sealed class FoodDataUnspawnedArgs : EventArgs
{
    public FoodDataUnspawnedArgs(FoodSpawner.ItemSpawnData foodSpawnData)
    {
        this.foodSpawnData = foodSpawnData;
    }

    public readonly FoodSpawner.ItemSpawnData foodSpawnData;
}
