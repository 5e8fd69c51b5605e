using Howlwood.Engine.Navigation;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A helped ally that does not join stands facing the wolf while its gratitude bag is on its way,
/// waits a moment after the bag has arrived, and then lets the squad leave. Entering marks the
/// squad's record for destruction, so the ally is gone for good once it has left.
/// </summary>
public class ExpressGratitudeState : SquadState
{
    private const float DefaultEndWait = 0.3f;

    private readonly Timer gratitudeEndWaitTimer = new(1f, Timer.StartState.Full);
    private bool isGratitudeEndWaitStarted;

    /// <summary>The bag has been handed over and the wait after it is done: the squad may leave.</summary>
    public bool IsGratitudeExpressed => isGratitudeEndWaitStarted && gratitudeEndWaitTimer.Expired;

    public override Id GetId() => Id.ExpressGratitudeState;

    public override void Update(float deltaTime, double time)
    {
        Player? player = Squad.Player;
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent == null)
            {
                continue;
            }

            if (player != null)
            {
                SquadCombatState.TurnTowards(member, agent, player.Transform.Position, deltaTime);
            }

            agent.IsStopped = true;
        }

        if (!isGratitudeEndWaitStarted)
        {
            if (Squad.IsTransferingGratitude)
            {
                return;
            }

            gratitudeEndWaitTimer.Restart(AllyManager.InstanceOrNull?.GratitudeEndWait ?? DefaultEndWait);
            isGratitudeEndWaitStarted = true;
        }

        gratitudeEndWaitTimer.Tick(deltaTime);
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null)
            {
                agent.IsStopped = true;
            }
        }

        if (Squad.SquadSpawnData != null)
        {
            Squad.SquadSpawnData.needDestroy = true;
        }
    }

    protected override void OnExit()
    {
    }
}
