using System.Numerics;

namespace Howlwood.Game;

/// <summary>Food of a demanded kind never lies at the hungry ally's feet: it is moved out to the demand's minimum radius.</summary>
public partial class AllySpawner
{
    private EventHandler<AllyDemandGenerator.DemandChangedArgs>? onDemandChanged;
    private EventHandler<FoodDataSpawnedArgs>? onFoodDataSpawned;

    /// <summary>
    /// Moves the food record away from the ally when it lies within the minimum demand radius, along
    /// the flat direction from the ally, so that it ends about that far away. Food straight above or
    /// below the ally has no direction and keeps its place.
    /// </summary>
    public static void MoveFoodAwayFromAlly(FoodSpawner.ItemSpawnData foodSpawnData, SquadSpawnData allySpawnData, bool excludeInGraphicRange)
    {
        AllyManager? allies = AllyManager.InstanceOrNull;
        FoodSpawner? food = FoodSpawner.Exists ? FoodSpawner.Instance : null;
        if (allies == null || food == null)
        {
            return;
        }

        float radius = allies.MinDemandRadius;
        Vector3 ally = AllyDemandGenerator.AllyPosition(allySpawnData);
        Vector3 offset = foodSpawnData.spawnPosition - ally;
        float distanceSquared = offset.LengthSquared();
        if (!(distanceSquared < radius * radius))
        {
            return;
        }

        offset.Y = 0f;
        Vector3 direction = offset.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
        food.MoveFood(foodSpawnData, direction, radius - MathF.Sqrt(distanceSquared), excludeInGraphicRange);
    }

    private void SubscribeFoodMoving()
    {
        onDemandChanged ??= OnDemandChanged;
        onFoodDataSpawned ??= OnFoodDataSpawned;
        AllyDemandGenerator.DemandChanged += onDemandChanged;
        FoodSpawner.DataSpawned += onFoodDataSpawned;
    }

    private void UnsubscribeFoodMoving()
    {
        AllyDemandGenerator.DemandChanged -= onDemandChanged;
        FoodSpawner.DataSpawned -= onFoodDataSpawned;
    }

    private void OnDemandChanged(object? sender, AllyDemandGenerator.DemandChangedArgs args)
    {
        if (args.demand == ItemTypeId.None || !FoodSpawner.Exists)
        {
            return;
        }

        foreach (FoodSpawner.ItemSpawnData food in FoodSpawner.Instance!.SpawnDatas)
        {
            if (food.id == args.demand)
            {
                MoveFoodAwayFromAlly(food, args.allySpawnData, args.isAllySpawnWithExcludeInGraphicRange);
            }
        }
    }

    private void OnFoodDataSpawned(object? sender, FoodDataSpawnedArgs args)
    {
        if (!AllyDemandGenerator.Exists)
        {
            return;
        }

        AllyDemandGenerator demands = AllyDemandGenerator.Instance!;
        foreach (SquadSpawnData record in HungryAllySpawnDatas)
        {
            if (demands.GetDemand(record) == args.foodSpawnData.id)
            {
                MoveFoodAwayFromAlly(args.foodSpawnData, record, true);
            }
        }
    }
}
