namespace Howlwood.Game;

/// <summary>
/// One state of a squad's state machine. A new object is made for every entry and dropped on exit,
/// so a state keeps only what belongs to that one visit.
/// </summary>
public abstract class SquadState
{
    /// <summary>The state ids; stored in one byte.</summary>
    public enum Id : byte
    {
        /// <summary>Reported while the squad has no state.</summary>
        Unspawned = 0,
        Patrol = 1,
        Combat = 2,
        Escape = 3,
        Watch = 4,
        FollowPlayer = 5,
        Disappear = 6,
        WalkAroundPlayer = 7,
        Skirmish = 8,
        Eat = 9,
        BossIdle = 10,
        ExpressGratitudeState = 11,
        BossPrepareEscape = 12,
        ApproachPlayerOnJoin = 13,
        BossDeath = 14,
    }

    /// <summary>The owning squad, set on entry.</summary>
    public Squad Squad { get; private set; } = null!;

    public StateEnterArgs EnterArgs { get; private set; } = StateEnterArgs.Empty;

    /// <summary>Members standing still may play idles: patrolling unalarmed, or walking around the player.</summary>
    public virtual bool LetsMembersIdle => false;

    /// <summary>Seconds the state will still let the member stand; 0 when it does not know.</summary>
    public virtual float GetIdleTimeLeft(NPC member) => 0f;

    /// <summary>One step, after the squad's transition rules.</summary>
    public abstract void Update(float deltaTime, double time);

    public abstract Id GetId();

    public void Enter(Squad squad, StateEnterArgs enterArgs)
    {
        Squad = squad;
        EnterArgs = enterArgs;
        OnEnter(enterArgs);
    }

    public void Exit() => OnExit();

    /// <summary>Set-up on entry; the squad still reports the previous state while this runs.</summary>
    protected abstract void OnEnter(StateEnterArgs enterArgs);

    protected abstract void OnExit();

    /// <summary>Base of the entry arguments; states that need more derive their own.</summary>
    public class StateEnterArgs
    {
        public static readonly StateEnterArgs Empty = new();
    }
}
