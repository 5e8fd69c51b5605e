namespace Howlwood.Game;

/// <summary>A companion's time ran out, or the player sent it away.</summary>
public sealed class CompanionTimerExpiredEventArgs : SquadEventArgs
{
    public CompanionTimerExpiredEventArgs(Squad squad)
        : base(squad)
    {
    }
}
