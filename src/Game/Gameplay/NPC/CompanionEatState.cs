/*
 * Takes one companion through a meal: walk to the food, hold it, turn to it, eat. OnEnter takes
 * the food and callback from the nested StateEnterArgs, finds the mesh point nearest the food and
 * saves the agent settings it changes. Update picks the step afresh each frame from distance and
 * facing, so a companion that is pushed away walks back and goes on eating. IsEatEnded signals
 * that the state can be left; OnExit then restores the agent, releases the food and reports the
 * result.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A companion eats one food the pack was given: it walks to the food, standing back from the wolf
/// and the other eaters, takes hold of it, turns to it and eats for the creatures' eating time. The
/// end callback says whether the food was eaten; a meal not done within the timeout is given up.
/// </summary>
public sealed class CompanionEatState : SquadState
{
    public const float timeout = 30f;
    public const float facingAngle = 1f;

    private readonly NavMeshPath partialPath = new();
    private Action<bool, IFood>? endCallback;
    private float prevAcceleration;
    private ObstacleAvoidanceType prevObstacleAvoidanceType;
    /// <summary>
    /// Progress from 0 to 1. Reaching 1 is what makes OnExit treat the food as eaten; walking or
    /// turning in between does not reduce it.
    /// </summary>
    private float eatNormalizedTime;
    /// <summary>
    /// Set only once OnEnter has saved the previous agent settings, so OnExit does not restore
    /// values that were never read.
    /// </summary>
    private bool isSetUp;

    public IFood? FoodToEat { get; private set; }

    /// <summary>
    /// Found once in OnEnter and used as the walking goal, whereas turning reads the food's current
    /// position.
    /// </summary>
    public Vector3 NearestPositionToFood { get; private set; }

    public float EatNormalizedTime => eatNormalizedTime;

    public Timer TimeoutTimer { get; } = new(timeout, Timer.StartState.Full);

    /// <summary>The meal is over: eaten, failed or timed out.</summary>
    public bool IsEatEnded { get; private set; }

    public override Id GetId() => Id.Eat;

    /// <summary>Eating is done at once; the exit counts the food as eaten.</summary>
    public void CompleteEatingInstantly()
    {
        // Full progress makes the next Update take its finishing branch, which still waits for the
        // eating animation to end.
        eatNormalizedTime = 1f;
        Companion?.AnimatorController?.StopEatAnimation();
    }

    /// <summary>How far from the food the companion eats, standing back from the wolf, the family and other companions.</summary>
    public float EatDistance(NPC companion)
        => EatingSpot.EatingDistance(companion.NavAgentScaledRadius, companion.AllyScheme?.eatDistanceOffset ?? 0f, EatingSpot.DeepestOverlap(NearestPositionToFood, companion));

    public override void Update(float deltaTime, double time)
    {
        NPC? companion = Companion;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        IFood? food = FoodToEat;
        if (IsEatEnded || companion == null || agent == null || food == null)
        {
            return;
        }

        NPCAnimator? animator = companion.AnimatorController;
        if (eatNormalizedTime.NearlyEqual(1f) || TimeoutTimer.Expired)
        {
            animator?.StopEatAnimation();
            // The meal is over only when the animation has really stopped, so the state is not
            // ended in mid-bite; a companion without an animator ends at once.
            if (!(animator?.IsEatingAnimation ?? false))
            {
                IsEatEnded = true;
            }

            return;
        }

        Holder? holder = companion.Holder;
        // A companion without a holder counts as holding the food, which is why holder is not null
        // wherever isHeld is false.
        bool isHeld = holder == null || holder.CheckIsHeld(food);
        // The food can no longer be taken, so the meal ends at once without waiting for the
        // animation.
        if (!isHeld && !holder!.CanHold(food))
        {
            animator?.StopEatAnimation();
            IsEatEnded = true;
            agent.IsStopped = true;
            agent.ResetPath();
            return;
        }

        if (IsAtEatDistance(companion, agent))
        {
            // The food is taken hold of only on arrival; until then the check above runs again
            // each update.
            if (!isHeld)
            {
                holder!.Hold(food);
            }

            if (IsFacingFood(companion))
            {
                Eat(companion, agent, deltaTime);
            }
            else
            {
                TurnToFood(companion, agent, deltaTime);
            }
        }
        else
        {
            MoveToFood(animator, agent);
        }

        // Walking, turning and eating all draw on the same 30 seconds.
        TimeoutTimer.Tick(deltaTime);
    }

    protected override void OnEnter(SquadState.StateEnterArgs enterArgs)
    {
        // The pattern matches the nested type, not the base one in the signature; other arguments
        // leave the food and callback unchanged.
        if (enterArgs is StateEnterArgs args)
        {
            FoodToEat = args.foodToEat;
            endCallback = args.endCallback;
        }

        NPC? companion = Companion;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        // MoveToFood sets no destination while a path is pending, so an old request would delay
        // the walk.
        if (agent != null && agent.PathPending)
        {
            agent.ResetPath();
        }

        // Without food, companion, agent or a mesh point the meal ends before it starts. If there
        // was food, OnExit still calls back, with false.
        if (FoodToEat == null || companion == null || agent == null
            || !NavMeshUtils.SamplePositionIterative(FoodToEat.Position, out NavMeshHit hit, 2f, 20f, 4, Squad.MoveNavAreaMask))
        {
            IsEatEnded = true;
            return;
        }

        NearestPositionToFood = hit.Position;
        agent.Speed = companion.SpeedMaximum;
        prevAcceleration = agent.Acceleration;
        agent.Acceleration = NPCManager.InstanceOrNull?.GetAcceleration(Squad.Level) ?? agent.Acceleration;
        // IsAtEatDistance decides where to stop, so the agent itself must not halt earlier.
        agent.StoppingDistance = 0f;
        agent.AutoBraking = true;
        prevObstacleAvoidanceType = agent.ObstacleAvoidanceType;
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        isSetUp = true;
    }

    protected override void OnExit()
    {
        NPC? companion = Companion;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        if (agent != null && isSetUp)
        {
            agent.StoppingDistance = 0f;
            agent.Acceleration = prevAcceleration;
            agent.ObstacleAvoidanceType = prevObstacleAvoidanceType;
        }

        companion?.AnimatorController?.StopEatAnimation();
        IFood? food = FoodToEat;
        if (food == null)
        {
            return;
        }

        // Judged by progress alone: a meal that timed out or was interrupted below 1 is reported
        // as not eaten.
        bool isEaten = eatNormalizedTime.NearlyEqual(1f);
        if (isEaten)
        {
            FamilyMemberEatState.CountAsEaten(food);
        }

        // The food is released before the callback runs, so the callback gets food this companion
        // no longer holds.
        companion?.Holder?.Unhold(food);
        endCallback?.Invoke(isEaten, food);
    }

    private NPC? Companion => Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private bool IsAtEatDistance(NPC companion, NavMeshAgent agent)
    {
        float eatDistance = EatDistance(companion);
        Vector3 position = companion.Transform.Position;
        // Height is ignored, so food lying above or below the mesh point does not keep the
        // companion away.
        if (Flat(NearestPositionToFood - position).Length() < eatDistance)
        {
            return true;
        }

        // When the mesh does not lead all the way to the food, standing near the end of the
        // partial path is accepted as arrival.
        if (agent.HasPath && agent.PathStatus == NavMeshPathStatus.Partial && !agent.PathPending)
        {
            agent.GetPath(partialPath);
            return partialPath.CornerCount > 0 && Vector3.Distance(position, partialPath.GetCorner(partialPath.CornerCount - 1)) < eatDistance;
        }

        return false;
    }

    private bool IsFacingFood(NPC companion)
    {
        Vector3 toFood = Flat(FoodToEat!.Position - companion.Transform.Position);
        // Directly over the food there is no direction to turn to, so it counts as facing.
        if (toFood.LengthSquared() < 1e-10f)
        {
            return true;
        }

        Vector3 forward = Flat(companion.Transform.Forward);
        return forward.LengthSquared() < 1e-10f || VectorMath.Angle(forward, toFood) < facingAngle;
    }

    private void Eat(NPC companion, NavMeshAgent agent, float deltaTime)
    {
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
        NPCAnimator? animator = companion.AnimatorController;
        animator?.PlayEatAnimation();
        float eatTime = NPCManager.InstanceOrNull?.EatTime ?? 1.5f;
        // With an eating time of 1.5 s and a deltaTime of 0.03, each update adds 0.02, so a meal
        // takes 50 updates. An eating time of zero finishes at once.
        eatNormalizedTime = eatTime > 0f ? Mathf.Clamp01(eatNormalizedTime + (deltaTime / eatTime)) : 1f;
        if (eatNormalizedTime.NearlyEqual(1f))
        {
            animator?.StopEatAnimation();
        }
    }

    private void TurnToFood(NPC companion, NavMeshAgent agent, float deltaTime)
        => EatingSpot.TurnToward(companion.Transform, agent, FoodToEat!.Position - companion.Transform.Position, deltaTime);

    private void MoveToFood(NPCAnimator? animator, NavMeshAgent agent)
    {
        animator?.StopEatAnimation();
        // The companion does not set off until the eating animation has ended.
        if (animator != null && animator.IsEatingAnimation)
        {
            return;
        }

        // Asks for a path only when the current one leads elsewhere, so the path is not requested
        // anew each frame.
        bool isHeadingThere = agent.HasPath && Vector3.DistanceSquared(agent.Destination, NearestPositionToFood) < 1e-6f;
        if (!isHeadingThere && !agent.PathPending)
        {
            agent.SetDestination(NearestPositionToFood);
        }

        agent.IsStopped = false;
    }

    /// <summary>The food to eat and who to tell when the meal is over.</summary>
    public new sealed class StateEnterArgs : SquadState.StateEnterArgs
    {
        public readonly IFood foodToEat;
        public readonly Action<bool, IFood>? endCallback;

        public StateEnterArgs(IFood foodToEat, Action<bool, IFood>? endCallback)
        {
            this.foodToEat = foodToEat;
            this.endCallback = endCallback;
        }
    }
}
