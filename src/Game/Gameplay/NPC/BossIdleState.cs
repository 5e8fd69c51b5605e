using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>A boss or its convoy waits at its place: members stand still. The boss's own behaviour comes with the boss sequence.</summary>
public class BossIdleState : SquadState
{
    public override Id GetId() => Id.BossIdle;

    public override void Update(float deltaTime, float time)
    {
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null && agent.IsOnNavMesh)
            {
                agent.ResetPath();
            }
        }
    }

    protected override void OnExit()
    {
    }
}
