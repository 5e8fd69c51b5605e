/*
 * Hands event listeners the squad's record itself, not a copy; pooling may later refill it.
 */
namespace Howlwood.Game;

public class SquadSpawnDataEventArgs : EventArgs
{
    public readonly SquadSpawnData squadSpawnData;

    public SquadSpawnDataEventArgs(SquadSpawnData squadSpawnData)
    {
        this.squadSpawnData = squadSpawnData;
    }
}
