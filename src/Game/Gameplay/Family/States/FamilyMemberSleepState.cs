using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Walks to its place beside the sleeping wolf and lies down there, or where it stands once the
/// sleep timeout runs out; asleep while the animator is in its sleep cycle, and done once it has
/// got up again after being woken.
/// </summary>
public sealed class FamilyMemberSleepState : FamilyMemberState
{
    private readonly Vector3 positionToSleep;
    private Timer timeoutTimer = new();
    private bool needToExitSleep;

    public FamilyMemberSleepState(Vector3 positionToSleep)
    {
        this.positionToSleep = positionToSleep;
    }

    public Vector3 PositionToSleep => positionToSleep;

    public bool IsAsleep { get; private set; }

    public bool TimeToExitState { get; private set; }

    public override Id GetId() => Id.Sleep;

    public override void OnEnter()
    {
        timeoutTimer = new Timer(Manager<PlayerManager>.InstanceOrNull?.SleepTimeoutTime ?? 10f, Timer.StartState.Full);
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        agent.Speed = Manager<PlayerManager>.InstanceOrNull?.SpeedMedium ?? 6f;
        agent.IsStopped = false;
        agent.AreaMask = Manager<NPCManager>.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;
        if (NavMeshUtils.SamplePositionIterative(positionToSleep, out NavMeshHit hit, 1f, 20f, 3, agent.AreaMask) && agent.IsOnNavMesh)
        {
            agent.SetDestination(hit.Position);
        }
    }

    public override void OnExit()
    {
    }

    /// <summary>The wolf wakes the member: it gets up, and leaves once it is out of the sleep animations.</summary>
    public void ExitSleep()
    {
        needToExitSleep = true;
        FamilyMember.AnimatorController?.StopSleepAnimation();
    }

    public override void Update(float deltaTime)
    {
        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        bool isOutOfSleep = animator == null || animator.IsOutOfSleep;
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (!needToExitSleep && isOutOfSleep && (agent == null || NavMeshAgentUtils.HasReachedDestination(agent) || timeoutTimer.Expired))
        {
            animator?.PlaySleepAnimation();
            if (agent != null)
            {
                agent.IsStopped = true;
            }
        }
        else if (!IsAsleep && !needToExitSleep && animator != null && animator.IsInSleepCycle)
        {
            IsAsleep = true;
        }
        else if (isOutOfSleep && (IsAsleep || needToExitSleep))
        {
            // Woken before it ever fell asleep: it still has to leave, or it would lie there for good.
            IsAsleep = false;
            TimeToExitState = true;
        }

        timeoutTimer.Tick(deltaTime);
    }
}
