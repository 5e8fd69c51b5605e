using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Eats one food of an eat command: walks to the mesh point nearest the food, stopping further out
/// when someone already stands at it, turns to it and eats for the eating time. Only a meal eaten
/// to the end takes the food out of the world; the end callback says which it was.
/// </summary>
public sealed class FamilyMemberEatState : FamilyMemberState
{
    public const float EatTimeMult = 0.5f;
    public const float TimeoutTime = 30f;
    public const float TurnedAngle = 1f;

    private static readonly HashSet<IFood> delayedHold = new(ReferenceEqualityComparer.Instance);

    private readonly IFood foodToEat;
    private readonly Action<bool, IFood>? endCallback;
    private readonly Timer timeoutTimer = new(TimeoutTime, Timer.StartState.Full);
    private readonly NavMeshPath currentPath = new();
    private Vector3 nearestPositionToFood;
    private float eatNormalizedTime;
    private bool isReported;

    static FamilyMemberEatState()
    {
        StaticStateReset.Register(delayedHold.Clear);
    }

    public FamilyMemberEatState(IFood food, Action<bool, IFood>? endCallback)
    {
        foodToEat = food;
        this.endCallback = endCallback;
    }

    /// <summary>Foods an eat state goes for while its member does not hold them yet; the pack's food search passes them by.</summary>
    public static IReadOnlyCollection<IFood> DelayedHold => delayedHold;

    /// <summary>A member is on its way to this food without holding it yet: the pack is not fed with it again.</summary>
    public static bool IsDelayedHold(IFood food) => delayedHold.Contains(food);

    /// <summary>Seconds of eating: half the player's eat time.</summary>
    public static float EatTime => (Manager<PlayerManager>.InstanceOrNull?.eatTime.CurValue ?? 3f) * EatTimeMult;

    public IFood Food => foodToEat;

    public bool IsEatEnded { get; private set; }

    public float EatNormalizedTime => eatNormalizedTime;

    public Vector3 NearestPositionToFood => nearestPositionToFood;

    public float SpeedMaximum => Manager<PlayerManager>.InstanceOrNull?.SpeedMaximum ?? 8f;

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float Deceleration => Manager<FamilyManager>.InstanceOrNull?.Deceleration ?? 4f;

    public float EatDistanceOffset => FamilyMember.Scheme?.eatDistanceOffset ?? 0f;

    /// <summary>
    /// How near the member comes to the food: its radius plus the scheme's offset, and 1.5 times the
    /// deepest overlap of the wolf, another member or a companion with the food point on top.
    /// </summary>
    public float EatingDistance
    {
        get
        {
            float overlap = EatingSpot.DeepestOverlap(nearestPositionToFood, FamilyMember);
            return EatingSpot.EatingDistance(FamilyMember.NavAgentScaledRadius, EatDistanceOffset, overlap);
        }
    }

    /// <summary>Takes the food out of the world: a food item is counted as eaten, a food source loses a portion.</summary>
    public static void CountAsEaten(IFood food)
    {
        if (food is Food item)
        {
            item.CountAsEaten();
        }
        else if (food is FoodSource source)
        {
            source.ChangeFoodAmount(-1);
        }
    }

    /// <summary>How far a body of <paramref name="radius"/> at <paramref name="position"/> reaches over the point, horizontally.</summary>
    public static float OverlapWith(Vector3 position, float radius, Vector3 point) => EatingSpot.OverlapWith(position, radius, point);

    public override Id GetId() => Id.Eat;

    public override void OnEnter()
    {
        Holder? holder = FamilyMember.Holder;
        if (holder == null || !holder.CheckIsHeld(foodToEat))
        {
            delayedHold.Add(foodToEat);
        }

        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent != null && agent.PathPending)
        {
            agent.ResetPath();
        }

        if (NavMeshUtils.SamplePositionIterative(foodToEat.Position, out NavMeshHit hit, 2f, 20f, 4, NavMesh.AllAreas))
        {
            nearestPositionToFood = hit.Position;
        }
        else
        {
            IsEatEnded = true;
        }

        if (agent != null)
        {
            agent.Speed = SpeedMaximum;
            agent.StoppingDistance = 0f;
            agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        }
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.StoppingDistance = 0f;
            agent.ObstacleAvoidanceType = ObstacleAvoidanceType.HighQuality;
        }

        FamilyMember.AnimatorController?.StopEatAnimation();
        bool isEaten = IsAboutOne(eatNormalizedTime);
        if (isEaten)
        {
            CountAsEaten(foodToEat);
        }

        FamilyMember.Holder?.Unhold(foodToEat);
        delayedHold.Remove(foodToEat);
        if (!isReported)
        {
            isReported = true;
            endCallback?.Invoke(isEaten, foodToEat);
        }
    }

    /// <summary>The player fights: the meal counts as finished at once.</summary>
    public void CompleteEatingInstantly()
    {
        eatNormalizedTime = 1f;
        FamilyMember.AnimatorController?.StopEatAnimation();
    }

    public override void Update(float deltaTime)
    {
        if (IsEatEnded)
        {
            return;
        }

        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        if (IsAboutOne(eatNormalizedTime) || timeoutTimer.Expired)
        {
            animator?.StopEatAnimation();
            if (animator == null || !animator.IsEatingAnimation)
            {
                IsEatEnded = true;
            }

            return;
        }

        Holder? holder = FamilyMember.Holder;
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (holder == null || agent == null)
        {
            IsEatEnded = true;
            return;
        }

        bool isHeld = holder.CheckIsHeld(foodToEat);
        if (isHeld || holder.CanHold(foodToEat))
        {
            if (IsAtEatingDistance(agent, EatingDistance))
            {
                if (!isHeld)
                {
                    holder.Hold(foodToEat);
                }

                if (IsTurnedToFood())
                {
                    Eat(agent, deltaTime);
                }
                else
                {
                    TurnToFood(agent, deltaTime);
                }
            }
            else
            {
                MoveToFood(agent, deltaTime);
            }

            timeoutTimer.Tick(deltaTime);
            return;
        }

        // Someone else took the last slot.
        animator?.StopEatAnimation();
        IsEatEnded = true;
        agent.IsStopped = true;
        agent.ResetPath();
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        Vector3 offset = b - a;
        offset.Y = 0f;
        return offset.Length();
    }

    private static bool IsAboutOne(float value) => value.NearlyEqual(1f);

    private static void StopAgent(NavMeshAgent agent)
    {
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
    }

    private bool IsAtEatingDistance(NavMeshAgent agent, float eatingDistance)
    {
        Vector3 position = FamilyMember.Transform.Position;
        if (HorizontalDistance(position, nearestPositionToFood) < eatingDistance)
        {
            return true;
        }

        // A partial path ends as near as the member can get.
        if (agent.HasPath && !agent.PathPending && agent.PathStatus == NavMeshPathStatus.Partial)
        {
            agent.GetPath(currentPath);
            return currentPath.CornerCount > 0 && Vector3.Distance(currentPath.GetCorner(currentPath.CornerCount - 1), position) < eatingDistance;
        }

        return false;
    }

    private Vector3 DirectionToFood()
    {
        Vector3 direction = foodToEat.Position - FamilyMember.Transform.Position;
        direction.Y = 0f;
        return direction;
    }

    private bool IsTurnedToFood()
    {
        Vector3 forward = FamilyMember.Transform.Forward;
        Vector3 direction = DirectionToFood();
        if (forward.LengthSquared() < 1e-10f || direction.LengthSquared() < 1e-10f)
        {
            return true;
        }

        return VectorMath.Angle(forward, direction) < TurnedAngle;
    }

    private void Eat(NavMeshAgent agent, float deltaTime)
    {
        StopAgent(agent);
        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        animator?.PlayEatAnimation();
        float duration = EatTime;
        eatNormalizedTime = duration > 0f ? Mathf.Clamp01(eatNormalizedTime + (deltaTime / duration)) : 1f;
        if (IsAboutOne(eatNormalizedTime))
        {
            animator?.StopEatAnimation();
        }
    }

    private void TurnToFood(NavMeshAgent agent, float deltaTime) => TurnToward(FamilyMember, agent, DirectionToFood(), deltaTime);

    /// <summary>Stops the agent and turns the member about the vertical toward a horizontal direction at the agent's angular speed.</summary>
    public static void TurnToward(FamilyMember member, NavMeshAgent agent, Vector3 direction, float deltaTime)
        => EatingSpot.TurnToward(member.Transform, agent, direction, deltaTime);

    private void MoveToFood(NavMeshAgent agent, float deltaTime)
    {
        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        animator?.StopEatAnimation();
        if (animator != null && animator.IsEatingAnimation)
        {
            return;
        }

        if ((!agent.HasPath || agent.Destination != nearestPositionToFood) && !agent.PathPending && agent.IsOnNavMesh)
        {
            agent.SetDestination(nearestPositionToFood);
        }

        agent.IsStopped = false;
        NavMeshAgentUtils.UpdateSpeedCustom(agent, SpeedMaximum, Acceleration, Deceleration, deltaTime);
    }
}
