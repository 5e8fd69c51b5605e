using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>Spawns the allied squads and keeps the player's companions.</summary>
public partial class AllySpawner : Singleton<AllySpawner>
{
    static AllySpawner()
    {
        StaticStateReset.Register(() =>
        {
            CompanionJoined = null;
            CompanionLeft = null;
            AllySquadSpawned = null;
            AllySquadUnspawned = null;
            AllySquadDataSpawned = null;
            AllySquadDataUnspawned = null;
            CompanionTimerExpired = null;
        });
    }

    /// <summary>An ally squad (a hungry ally, or the ally of a skirmish pair) was registered after spawning.</summary>
    public static event EventHandler<SquadEventArgs>? AllySquadSpawned;

    /// <summary>A registered ally squad went back to the pool, or became a companion.</summary>
    public static event EventHandler<SquadEventArgs>? AllySquadUnspawned;

    /// <summary>A hungry or skirmish ally record was made.</summary>
    public static event EventHandler<DataSpawnedEventArgs>? AllySquadDataSpawned;

    /// <summary>An ally record was released.</summary>
    public static event EventHandler<DataUnspawnedEventArgs>? AllySquadDataUnspawned;

    public static event EventHandler<SquadEventArgs>? CompanionJoined;

    /// <summary>Raised when a companion squad leaves; it may then have no living member.</summary>
    public static event EventHandler<CompanionLeftEventArgs>? CompanionLeft;

    /// <summary>Most hungry allies and skirmishes at once.</summary>
    public int hungryCountMax = 6;
    public int skirmishCountMax = 2;

    /// <summary>How near the player must come to join a skirmish.</summary>
    public float skirmishRadius = 10f;

    /// <summary>Each current companion squad with its companion timer.</summary>
    public Dictionary<Squad, Timer> CompanionSquadTimers { get; } = new();

    public HashSet<Squad> AllySquads { get; } = new();

    /// <summary>Live records of hungry allies, skirmish allies and skirmish enemies.</summary>
    public HashSet<SquadSpawnData> HungryAllyRecords { get; } = new();

    public HashSet<SquadSpawnData> SkirmishAllyRecords { get; } = new();

    public HashSet<SquadSpawnData> SkirmishEnemyRecords { get; } = new();

    /// <summary>Habitats the enemies leave free for allies still to come.</summary>
    public int HabitatCountReserved => hungryCountMax + skirmishCountMax - HungryAllyRecords.Count - SkirmishAllyRecords.Count;

    /// <summary>Records that are not simple enemy squads: allies and skirmish enemies.</summary>
    public int AllyRecordsCount => HungryAllyRecords.Count + SkirmishAllyRecords.Count + SkirmishEnemyRecords.Count;

    /// <summary>
    /// The allies' part of a full respawn: the enemy side has already ended every unspawned record, so
    /// only records that are gone are forgotten; companions taken out with the
    /// rest lose their companionship.
    /// </summary>
    public void FullRespawn(bool withCompanions)
    {
        HungryAllyRecords.RemoveWhere(IsGone);
        SkirmishAllyRecords.RemoveWhere(IsGone);
        SkirmishEnemyRecords.RemoveWhere(IsGone);
        FullRespawnSkirmishes();
        if (!withCompanions)
        {
            return;
        }

        foreach (Squad squad in new List<Squad>(CompanionSquadTimers.Keys))
        {
            if (squad.SquadSpawnData == null)
            {
                RemoveCompanion(squad);
                AllySquads.Remove(squad);
            }
        }
    }

    protected override void OnSingletonInitialize()
    {
        InitializeSkirmishes();
    }

    protected override void OnSingletonDestroy()
    {
        DestroySkirmishes();
    }

    /// <summary>Nothing comes before the creatures' first placement.</summary>
    protected override void Update()
    {
        if (!IsSingletonInitialized || !EnemySpawner.Exists || !EnemySpawner.Instance!.InitialSpawnCompleted)
        {
            return;
        }

        UpdateSkirmishes(Time.DeltaTime);
        UpdateCompanions(Time.DeltaTime);
    }

    private void RaiseAllySquadSpawned(Squad squad) => AllySquadSpawned?.Invoke(this, squad.EventArgs);

    private void RaiseAllySquadUnspawned(Squad squad) => AllySquadUnspawned?.Invoke(this, squad.EventArgs);

    private void RaiseAllySquadDataSpawned(SquadSpawnData record, bool excludeInGraphicRange)
        => AllySquadDataSpawned?.Invoke(this, new DataSpawnedEventArgs { squadSpawnData = record, excludeInGraphicRange = excludeInGraphicRange });

    private void RaiseAllySquadDataUnspawned(SquadSpawnData record)
        => AllySquadDataUnspawned?.Invoke(this, new DataUnspawnedEventArgs { squadSpawnData = record });

    private static bool IsGone(SquadSpawnData record)
        => !EnemySpawner.Exists || EnemySpawner.Instance!.IsInPool(record);

    /// <summary>Arguments of <see cref="AllySquadDataSpawned"/>.</summary>
    public sealed class DataSpawnedEventArgs : EventArgs
    {
        public SquadSpawnData? squadSpawnData;
        public bool excludeInGraphicRange;
    }

    /// <summary>Arguments of <see cref="AllySquadDataUnspawned"/>.</summary>
    public sealed class DataUnspawnedEventArgs : EventArgs
    {
        public SquadSpawnData? squadSpawnData;
    }
}
