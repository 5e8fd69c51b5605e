/*
 * Takes the squad's first living member through a defeat in stages, each Update moving on only
 * when the stage before is done. OnEnter halts the agent and starts the defeat watch, which Update
 * polls until it finishes. MoveToDeathPoint then sends the boss off, and a later Update sees the
 * arrival and sets IsReadyToDie, after which Update does nothing more.
 */
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The last boss, beaten to its surrender health, plays its defeat, then walks to the boss death point;
/// there it is ready for the wolf's killing blow (at once, when the point has no navigation mesh near).
/// </summary>
public class BossDeathState : SquadState, IBossDeathState
{
    private readonly DefeatAnimationWatch defeat = new();
    private NPC? boss;
    private ObstacleAvoidanceType prevAvoidanceType;

    public bool IsDefeatAnimationStarted => defeat.IsStarted;

    public bool IsDefeatAnimationFinished => defeat.IsFinished;

    public bool IsMovingToDeathPoint { get; private set; }

    public bool IsReadyToDie { get; private set; }

    public override Id GetId() => Id.BossDeath;

    public override void Update(float deltaTime, double time)
    {
        NavMeshAgent? agent = boss?.NavMeshAgent;
        if (agent == null || !agent.Enabled || IsReadyToDie)
        {
            return;
        }

        defeat.Update(boss);
        if (!defeat.IsFinished)
        {
            return;
        }

        if (!IsMovingToDeathPoint)
        {
            MoveToDeathPoint(agent);
            return;
        }

        // While the path is pending, the remaining distance can't yet be relied on to describe the
        // new destination.
        if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance)
        {
            IsReadyToDie = true;
        }
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        boss = Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;
        defeat.Start(boss);
        NavMeshAgent? agent = boss?.NavMeshAgent;
        if (agent != null)
        {
            // Kept so that OnExit can give the agent its own avoidance back.
            prevAvoidanceType = agent.ObstacleAvoidanceType;
            agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
            if (agent.IsOnNavMesh)
            {
                agent.IsStopped = true;
            }
        }
    }

    protected override void OnExit()
    {
        NavMeshAgent? agent = boss?.NavMeshAgent;
        if (agent != null)
        {
            agent.ObstacleAvoidanceType = prevAvoidanceType;
        }
    }

    private void MoveToDeathPoint(NavMeshAgent agent)
    {
        int mask = Squad.MoveNavAreaMask;
        // With zero here, the arrival test in Update passes only once no distance remains.
        agent.StoppingDistance = 0f;
        agent.AreaMask = mask;
        agent.Speed = boss!.SpeedMaximum;
        agent.IsStopped = false;
        BossDeathPoint? point = BossDeathPoint.First;
        // Sampling uses the agent's own mask, so the hit lies on an area it may walk. A missing
        // point or a boss off the mesh also falls through to being ready at once.
        if (point != null && agent.IsOnNavMesh && NavMeshUtils.SamplePositionIterative(point.Position, out NavMeshHit hit, 1f, 20f, 4, mask))
        {
            Squad.AliveMembers[0].NavMeshAgent?.SetDestination(hit.Position);
            IsMovingToDeathPoint = true;
            return;
        }

        Log.Error(BossIdleState.NoNavMeshPointError);
        IsReadyToDie = true;
    }
}
