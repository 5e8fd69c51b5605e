namespace Howlwood.Game;

/// <summary>A state of a squad's state machine.</summary>
public abstract class SquadState
{
    public enum Id
    {
        Unspawned = 0,
        Patrol = 1,
        Disappear = 6,
        BossPrepareEscape = 12,
        BossDeath = 14,
    }

    /// <summary>Members standing still may play idles: patrolling unalarmed, or walking around the player.</summary>
    public virtual bool LetsMembersIdle => false;

    /// <summary>Seconds the state will still let the member stand; 0 when it does not know.</summary>
    public virtual float GetIdleTimeLeft(NPC member) => 0f;
}
