namespace Howlwood.Game;

/// <summary>A beaten boss that is not the last plays its defeat before it runs off; meanwhile it takes no damage and no stun.</summary>
public class BossPrepareEscapeState : SquadState
{
    private readonly DefeatAnimationWatch defeat = new();
    private NPC? boss;

    public bool IsDefeatAnimationStarted => defeat.IsStarted;

    /// <summary>The defeat has played: the squad may disappear.</summary>
    public bool ReadyToEscape => defeat.IsFinished;

    public override Id GetId() => Id.BossPrepareEscape;

    public override void Update(float deltaTime, double time) => defeat.Update(boss);

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        boss = Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;
        if (boss?.NavMeshAgent is { IsOnNavMesh: true } agent)
        {
            agent.IsStopped = true;
        }

        defeat.Start(boss);
    }

    protected override void OnExit()
    {
    }
}
