using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Goes to a water point and drinks for the player's drink time; the callback gets the progress made.</summary>
public sealed class FamilyMemberDrinkState : FamilyMemberState
{
    private const float DrinkReach = 0.5f;

    private readonly Vector3 drinkPosition;
    private readonly Action<float>? drinkEndCallback;
    private float progress;
    private bool isDrinking;

    public FamilyMemberDrinkState(Vector3 drinkPosition, Action<float>? drinkEndCallback)
    {
        this.drinkPosition = drinkPosition;
        this.drinkEndCallback = drinkEndCallback;
    }

    public bool IsDrinkEnded { get; private set; }

    public override Id GetId() => Id.Drink;

    public override void OnEnter()
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent != null && agent.IsOnNavMesh && FamilyMember.IsSetPathAndWarpAllowed)
        {
            agent.Speed = Manager<FamilyManager>.InstanceOrNull?.WalkSpeed ?? 1.5f;
            agent.SetDestination(drinkPosition);
        }
    }

    public override void OnExit()
    {
        FamilyMember.AnimatorController?.StopDrinkAnimation();
        drinkEndCallback?.Invoke(progress);
    }

    public override void Update(float deltaTime)
    {
        if (IsDrinkEnded)
        {
            return;
        }

        if (!isDrinking)
        {
            Vector3 offset = drinkPosition - FamilyMember.Transform.Position;
            offset.Y = 0f;
            NavMeshAgent? agent = FamilyMember.NavMeshAgent;
            if (offset.Length() > FamilyMember.NavAgentScaledRadius + DrinkReach && agent != null && !NavMeshAgentUtils.HasReachedDestination(agent))
            {
                return;
            }

            isDrinking = true;
            agent?.ResetPath();
            FamilyMember.AnimatorController?.PlayDrinkAnimation();
        }

        float drinkTime = Manager<FamilyManager>.InstanceOrNull?.DrinkTime ?? 3f;
        progress = drinkTime > 0f ? Math.Clamp(progress + (deltaTime / drinkTime), 0f, 1f) : 1f;
        IsDrinkEnded = progress >= 1f;
    }
}
