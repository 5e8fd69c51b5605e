using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Walks to a water point and drinks for the player's drink time. On the way it yields to others
/// less the farther it still has to go, so a crowd at the shore lets the late comers through. The
/// callback gets the progress made, unless the point proved unreachable.
/// </summary>
public sealed class FamilyMemberDrinkState : FamilyMemberState
{
    public const int defaultAvoidancePriority = 50;
    public const int minAvoidancePriority = 10;
    public const float TimeoutTime = 9f;
    public const float ArrivalDistance = 0.1f;
    public const float PriorityRiseDistance = 4f;

    private readonly Vector3 drinkPosition;
    private readonly Action<float>? endCallback;
    private readonly Timer timeoutTimer = new(TimeoutTime, Timer.StartState.Full);
    private float drinkNormalizedTime;
    private float prevStoppingDistance;
    private bool isDestinationSet;

    public FamilyMemberDrinkState(Vector3 drinkPosition, Action<float>? drinkEndCallback)
    {
        this.drinkPosition = drinkPosition;
        endCallback = drinkEndCallback;
    }

    public bool IsDrinkEnded { get; private set; }

    public float DrinkNormalizedTime => drinkNormalizedTime;

    public Vector3 DrinkPosition => drinkPosition;

    public float SpeedMaximum => Manager<PlayerManager>.InstanceOrNull?.SpeedMedium ?? 6f;

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float Deceleration => Manager<FamilyManager>.InstanceOrNull?.Deceleration ?? 4f;

    public float DrinkDuration => Manager<FamilyManager>.InstanceOrNull?.DrinkTime ?? 3f;

    /// <summary>10 at 4 m or more from the point, rising to 50 at it; lower numbers go first.</summary>
    public static int AvoidancePriorityAt(float remainingDistance)
    {
        float part = Mathf.Clamp01(remainingDistance / PriorityRiseDistance);
        return (int)MathF.Round(defaultAvoidancePriority - ((defaultAvoidancePriority - minAvoidancePriority) * part));
    }

    public override Id GetId() => Id.Drink;

    public override void OnEnter()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.AreaMask = NavMesh.AllAreas;
            agent.Speed = SpeedMaximum;
            prevStoppingDistance = agent.StoppingDistance;
            agent.StoppingDistance = 0f;
        }
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.AvoidancePriority = defaultAvoidancePriority;
            agent.StoppingDistance = prevStoppingDistance;
        }

        if (!IsDrinkEnded)
        {
            FamilyMember.AnimatorController?.StopDrinkAnimation();
            End();
        }
    }

    public override void Update(float deltaTime)
    {
        if (IsDrinkEnded)
        {
            return;
        }

        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        if (drinkNormalizedTime.NearlyEqual(1f) || timeoutTimer.Expired || agent == null)
        {
            animator?.StopDrinkAnimation();
            if (animator == null || !animator.IsDrinkingAnimation)
            {
                End();
            }

            return;
        }

        if (IsUnreachable(agent))
        {
            IsDrinkEnded = true;
            return;
        }

        if (isDestinationSet && !agent.PathPending && agent.RemainingDistance < ArrivalDistance)
        {
            Drink(agent, animator, deltaTime);
        }
        else if (agent.Destination == drinkPosition && agent.RemainingDistance < ArrivalDistance)
        {
            FamilyMemberEatState.TurnToward(FamilyMember, agent, drinkPosition - FamilyMember.Transform.Position, deltaTime);
        }
        else
        {
            MoveToDrinkPoint(agent, animator, deltaTime);
        }

        timeoutTimer.Tick(deltaTime);
    }

    // A point the agent cannot reach completely ends the drink without a report; a path still being
    // worked out is no verdict yet, and an invalid one has no remaining distance to be mistaken for arrival.
    private bool IsUnreachable(NavMeshAgent agent) => isDestinationSet && !agent.PathPending && agent.PathStatus != NavMeshPathStatus.Complete;

    private void End()
    {
        IsDrinkEnded = true;
        endCallback?.Invoke(drinkNormalizedTime);
    }

    private void Drink(NavMeshAgent agent, FamilyMemberAnimator? animator, float deltaTime)
    {
        agent.ResetPath();
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
        animator?.PlayDrinkAnimation();
        float duration = DrinkDuration;
        drinkNormalizedTime = duration > 0f ? Mathf.Clamp01(drinkNormalizedTime + (deltaTime / duration)) : 1f;
        if (drinkNormalizedTime.NearlyEqual(1f))
        {
            animator?.StopDrinkAnimation();
        }

        // The timeout only runs out while no progress is made.
        timeoutTimer.Restart();
        agent.AvoidancePriority = defaultAvoidancePriority;
    }

    private void MoveToDrinkPoint(NavMeshAgent agent, FamilyMemberAnimator? animator, float deltaTime)
    {
        animator?.StopDrinkAnimation();
        if (animator == null || !animator.IsDrinkingAnimation)
        {
            if ((!agent.HasPath || agent.Destination != drinkPosition) && agent.IsOnNavMesh && !agent.PathPending)
            {
                agent.SetDestination(drinkPosition);
                isDestinationSet = true;
            }

            agent.IsStopped = false;
            NavMeshAgentUtils.UpdateSpeedCustom(agent, SpeedMaximum, Acceleration, Deceleration, deltaTime);
        }

        if (IsUnreachable(agent))
        {
            IsDrinkEnded = true;
        }

        agent.AvoidancePriority = AvoidancePriorityAt(agent.RemainingDistance);
    }
}
