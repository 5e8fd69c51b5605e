namespace Howlwood.Game;

/// <summary>Makes the state object for a state id.</summary>
public static class SquadStates
{
    /// <summary>A new state of that id; null for ids that no state class serves (the rules naming them then change nothing).</summary>
    public static SquadState? Create(SquadState.Id id) => id switch
    {
        SquadState.Id.Patrol => new SquadPatrolState(),
        SquadState.Id.Combat => new SquadCombatState(),
        SquadState.Id.BossIdle => new BossIdleState(),
        SquadState.Id.BossPrepareEscape => new BossPrepareEscapeState(),
        SquadState.Id.BossDeath => new BossDeathState(),
        SquadState.Id.Disappear => new SquadDisappearState(),
        SquadState.Id.ExpressGratitudeState => new ExpressGratitudeState(),
        SquadState.Id.FollowPlayer => new CompanionFollowState(),
        SquadState.Id.WalkAroundPlayer => new CompanionWalkState(),
        SquadState.Id.ApproachPlayerOnJoin => new CompanionApproachOnJoinState(),
        _ => null,
    };
}
