using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>Spawns the allied squads and keeps the player's companions.</summary>
public class AllySpawner : Singleton<AllySpawner>
{
#pragma warning disable CS0067 // raised by the companion logic, which comes with the creatures
    public static event EventHandler<SquadEventArgs>? CompanionJoined;

    public static event EventHandler<CompanionLeftEventArgs>? CompanionLeft;
#pragma warning restore CS0067

    /// <summary>Each current companion squad with its companion timer.</summary>
    public Dictionary<Squad, Timer> CompanionSquadTimers { get; } = new();

    public HashSet<Squad> AllySquads { get; } = new();

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
