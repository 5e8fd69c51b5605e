using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>A companion squad left; it may have no living member any more.</summary>
public sealed class CompanionLeftEventArgs : SquadEventArgs
{
    public readonly Timer timer;

    public CompanionLeftEventArgs(Squad squad, Timer timer)
        : base(squad)
    {
        this.timer = timer;
    }
}
