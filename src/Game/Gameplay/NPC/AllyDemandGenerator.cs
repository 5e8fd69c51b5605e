using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Chooses the food kind each hungry ally asks for: mostly the kind that lies around it in the
/// greatest numbers. A demand lives from the record's creation to the gift or the record's release.
/// </summary>
public class AllyDemandGenerator : Singleton<AllyDemandGenerator>
{
    // Kinds in the order they were first counted during one choice, with their counts; cleared after it.
    private readonly List<KindCount> itemCountBuffer = new();
    private EventHandler<AllySpawner.DataSpawnedEventArgs>? onAllyDataSpawned;
    private EventHandler<AllySpawner.DataUnspawnedEventArgs>? onAllyDataUnspawned;
    private EventHandler<PlayerGiftGiver.GiftEventArgs>? onGaveGift;

    static AllyDemandGenerator()
    {
        StaticStateReset.Register(() => DemandChanged = null);
    }

    /// <summary>A demand was set or removed (then with <see cref="ItemTypeId.None"/>).</summary>
    public static event EventHandler<DemandChangedArgs>? DemandChanged;

    /// <summary>The demanded food kind of every hungry-ally record that has one.</summary>
    public Dictionary<SquadSpawnData, ItemTypeId> AllyToDemand { get; } = new();

    /// <summary>The record's demand; <see cref="ItemTypeId.None"/> without one.</summary>
    public ItemTypeId GetDemand(SquadSpawnData? record)
        => record != null && AllyToDemand.TryGetValue(record, out ItemTypeId demand) ? demand : ItemTypeId.None;

    /// <summary>Chooses and stores the ally's demand and announces it.</summary>
    public bool GenerateDemand(SquadSpawnData allySpawnData, bool isAllySpawnWithExcludeInGraphicRange)
    {
        AllyManager? allies = Manager<AllyManager>.InstanceOrNull;
        List<ItemTypeId> demands = allies?.Demands ?? new List<ItemTypeId>();
        if (demands.Count == 0)
        {
            return false;
        }

        Vector3 allyPosition = AllyPosition(allySpawnData);
        float radius = allies!.DemandRadius;
        float radiusSquared = radius * radius;
        if (FoodSpawner.Exists)
        {
            foreach (FoodSpawner.ItemSpawnData food in FoodSpawner.Instance!.SpawnDatas)
            {
                if (demands.Contains(food.id) && Vector3.DistanceSquared(food.spawnPosition, allyPosition) < radiusSquared)
                {
                    Count(food.id);
                }
            }
        }

        ItemTypeId demand;
        if (itemCountBuffer.Count > 0 && GameRandom.Range(0f, 100f) < allies.DemandMaxFoodChance)
        {
            int best = 0;
            for (int i = 1; i < itemCountBuffer.Count; i++)
            {
                if (itemCountBuffer[i].Count > itemCountBuffer[best].Count)
                {
                    best = i;
                }
            }

            demand = itemCountBuffer[best].Kind;
        }
        else if (itemCountBuffer.Count > 0)
        {
            demand = itemCountBuffer[GameRandom.Range(0, itemCountBuffer.Count)].Kind;
        }
        else
        {
            demand = demands[GameRandom.Range(0, demands.Count)];
        }

        AllyToDemand[allySpawnData] = demand;
        itemCountBuffer.Clear();
        DemandChanged?.Invoke(this, new DemandChangedArgs(allySpawnData, demand, isAllySpawnWithExcludeInGraphicRange));
        return true;
    }

    /// <summary>Drops the record's demand, announced with <see cref="ItemTypeId.None"/>; nothing without one.</summary>
    public void RemoveDemand(SquadSpawnData allySpawnData)
    {
        if (AllyToDemand.Remove(allySpawnData))
        {
            DemandChanged?.Invoke(this, new DemandChangedArgs(allySpawnData, ItemTypeId.None, false));
        }
    }

    /// <summary>Where the ally stands as its record has it: its first member.</summary>
    public static Vector3 AllyPosition(SquadSpawnData record)
        => record.squadMembersData.Count > 0 ? record.squadMembersData[0].position : Vector3.Zero;

    protected override void OnSingletonInitialize()
    {
        if (AllySpawner.Exists)
        {
            foreach (SquadSpawnData record in AllySpawner.Instance!.HungryAllySpawnDatas)
            {
                if (!AllyToDemand.ContainsKey(record))
                {
                    GenerateDemand(record, false);
                }
            }
        }

        onAllyDataSpawned ??= OnAllyDataSpawned;
        onAllyDataUnspawned ??= OnAllyDataUnspawned;
        onGaveGift ??= OnGaveGift;
        Subscribe(AddHandlers, RemoveHandlers);
    }

    // Undone by the ledger when the generator is destroyed.
    protected override void OnSingletonDestroy()
    {
    }

    private void AddHandlers()
    {
        AllySpawner.AllySquadDataSpawned += onAllyDataSpawned;
        AllySpawner.AllySquadDataUnspawned += onAllyDataUnspawned;
        PlayerGiftGiver.GaveGift += onGaveGift;
    }

    private void RemoveHandlers()
    {
        AllySpawner.AllySquadDataSpawned -= onAllyDataSpawned;
        AllySpawner.AllySquadDataUnspawned -= onAllyDataUnspawned;
        PlayerGiftGiver.GaveGift -= onGaveGift;
    }


    private void Count(ItemTypeId kind)
    {
        for (int i = 0; i < itemCountBuffer.Count; i++)
        {
            if (itemCountBuffer[i].Kind == kind)
            {
                itemCountBuffer[i] = new KindCount(kind, itemCountBuffer[i].Count + 1);
                return;
            }
        }

        itemCountBuffer.Add(new KindCount(kind, 1));
    }

    private void OnAllyDataSpawned(object? sender, AllySpawner.DataSpawnedEventArgs args)
    {
        SquadSpawnData? record = args.squadSpawnData;
        if (record != null && AllySpawner.Exists && AllySpawner.Instance!.HungryAllySpawnDatas.Contains(record))
        {
            GenerateDemand(record, args.excludeInGraphicRange);
        }
    }

    private void OnAllyDataUnspawned(object? sender, AllySpawner.DataUnspawnedEventArgs args)
    {
        if (args.squadSpawnData != null)
        {
            RemoveDemand(args.squadSpawnData);
        }
    }

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args)
    {
        SquadSpawnData? record = (sender as Squad)?.SquadSpawnData ?? args.npc.Squad?.SquadSpawnData;
        if (record != null)
        {
            RemoveDemand(record);
        }
    }

    /// <summary>Arguments of <see cref="DemandChanged"/>.</summary>
    public sealed class DemandChangedArgs : EventArgs
    {
        public readonly SquadSpawnData allySpawnData;

        /// <summary>The new demand; <see cref="ItemTypeId.None"/> when it was removed.</summary>
        public readonly ItemTypeId demand;

        /// <summary>The record was made with the graphic-range exclusion; false on removal.</summary>
        public readonly bool isAllySpawnWithExcludeInGraphicRange;

        public DemandChangedArgs(SquadSpawnData allySpawnData, ItemTypeId demand, bool isAllySpawnWithExcludeInGraphicRange)
        {
            this.allySpawnData = allySpawnData;
            this.demand = demand;
            this.isAllySpawnWithExcludeInGraphicRange = isAllySpawnWithExcludeInGraphicRange;
        }
    }

    private readonly record struct KindCount(ItemTypeId Kind, int Count);
}
