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
        });
    }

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

    /// <summary>An allied squad becomes the player's companion for the timer's time.</summary>
    public void AddCompanion(Squad squad, Timer timer)
    {
        if (CompanionSquadTimers.ContainsKey(squad))
        {
            return;
        }

        AllySquads.Add(squad);
        CompanionSquadTimers[squad] = timer;
        CompanionJoined?.Invoke(this, new SquadEventArgs(squad));
    }

    /// <summary>A companion squad leaves the player.</summary>
    public void RemoveCompanion(Squad squad)
    {
        if (!CompanionSquadTimers.TryGetValue(squad, out Timer? timer))
        {
            return;
        }

        CompanionSquadTimers.Remove(squad);
        CompanionLeft?.Invoke(this, new CompanionLeftEventArgs(squad, timer));
    }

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
    }

    protected override void OnSingletonDestroy()
    {
    }

    private static bool IsGone(SquadSpawnData record)
        => !EnemySpawner.Exists || EnemySpawner.Instance!.IsInPool(record);
}
