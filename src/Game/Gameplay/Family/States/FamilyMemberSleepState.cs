using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Walks to its sleeping place beside the wolf and lies down until it is woken.</summary>
public sealed class FamilyMemberSleepState : FamilyMemberState
{
    private const float SleepReach = 0.5f;

    private readonly Vector3 positionToSleep;

    public FamilyMemberSleepState(Vector3 positionToSleep)
    {
        this.positionToSleep = positionToSleep;
    }

    public bool IsAsleep { get; private set; }

    public bool TimeToExitState { get; private set; }

    public override Id GetId() => Id.Sleep;

    public override void OnEnter()
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent != null && agent.IsOnNavMesh && FamilyMember.IsSetPathAndWarpAllowed)
        {
            agent.Speed = Manager<FamilyManager>.InstanceOrNull?.WalkSpeed ?? 1.5f;
            agent.SetDestination(positionToSleep);
        }
    }

    public override void OnExit() => FamilyMember.AnimatorController?.StopSleepAnimation();

    public void Wake()
    {
        FamilyMember.AnimatorController?.StopSleepAnimation();
        IsAsleep = false;
        TimeToExitState = true;
    }

    public override void Update(float deltaTime)
    {
        if (IsAsleep || TimeToExitState)
        {
            return;
        }

        Vector3 offset = positionToSleep - FamilyMember.Transform.Position;
        offset.Y = 0f;
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (offset.Length() > FamilyMember.NavAgentScaledRadius + SleepReach && agent != null && !NavMeshAgentUtils.HasReachedDestination(agent))
        {
            return;
        }

        agent?.ResetPath();
        FamilyMember.AnimatorController?.PlaySleepAnimation();
        IsAsleep = true;
    }
}
