using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>Spawns the allied squads and keeps the player's companions.</summary>
public class AllySpawner : Singleton<AllySpawner>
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

    /// <summary>Each current companion squad with its companion timer.</summary>
    public Dictionary<Squad, Timer> CompanionSquadTimers { get; } = new();

    public HashSet<Squad> AllySquads { get; } = new();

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

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
