using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>The base of the states that keep the member where it is: the agent loses its path and stands.</summary>
public abstract class FamilyMemberStandState : FamilyMemberState
{
    public override void OnEnter() => Stand();

    public override void OnExit()
    {
    }

    public override void Update(float deltaTime) => Stand();

    protected void Stand()
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent != null && agent.HasPath && FamilyMember.IsSetPathAndWarpAllowed)
        {
            agent.ResetPath();
        }
    }
}
