/*
 * Hands event listeners the squad concerned, fixed at construction.
 */
namespace Howlwood.Game;

public class SquadEventArgs : EventArgs
{
    public readonly Squad squad;

    public SquadEventArgs(Squad squad)
    {
        this.squad = squad;
    }
}
