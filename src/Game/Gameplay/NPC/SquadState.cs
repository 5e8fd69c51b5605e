namespace Howlwood.Game;

/// <summary>A state of a squad's state machine.</summary>
public abstract class SquadState
{
    public enum Id
    {
        Disappear = 6,
        BossPrepareEscape = 12,
        BossDeath = 14,
    }
}
