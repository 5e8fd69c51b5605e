using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The member roams around a dawdling player: it walks to random points inside the walk space,
/// plays a weighted idle at each, and takes a side step when it has made no progress for a while.
/// It leaves once it is outside the walk space, a fight starts or a squad watches the player, but
/// never in the middle of an extra idle.
/// </summary>
public sealed class FamilyMemberWalkState : FamilyMemberState
{
    public const float MaxStartDelay = 3f;
    public const float UnstuckCooldownTime = 3f;
    public const float StuckSpeed = 0.01f;
    public const float StuckDistance = 0.01f;

    private readonly Timer idleTimer = new(0f, Timer.StartState.Expired);
    private readonly Timer unstuckCooldown = new(UnstuckCooldownTime, Timer.StartState.Expired);
    private Timer startTimer = new();
    private IdleAnimation? prevIdle;

    public float Speed => Manager<FamilyManager>.InstanceOrNull?.WalkSpeed ?? 1.5f;

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float Deceleration => Manager<FamilyManager>.InstanceOrNull?.Deceleration ?? 4f;

    public List<IdleAnimation>? IdleAnimations
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            return FamilyMember.IsAdult ? family?.AdultIdleAnimations : family?.ChildIdleAnimations;
        }
    }

    /// <summary>How close the member may come to the player: its own radius plus the wider of the two.</summary>
    public float MaxNavObstacleRadius
    {
        get
        {
            float own = FamilyMember.NavAgentScaledRadius;
            float player = PlayerSpawner.Player?.NavObstacleScaledRadius ?? 0f;
            return own + MathF.Max(own, player);
        }
    }

    public bool IsInWater => FamilyMember.WaterFinder?.IsInWater ?? false;

    /// <summary>The idle last started; none before the first.</summary>
    public IdleAnimation? PrevIdle => prevIdle;

    public bool NeedToExit
        => !Controller.IsInWalkSpace()
            || (FamilyMember.DamageDealer?.IsInCombat ?? false)
            || Controller.IsPlayerBeingWatched;

    /// <summary>Leaves only once an extra idle has played out.</summary>
    public bool ReadyToExit => NeedToExit && !(FamilyMember.AnimatorController?.IsInExtraIdle ?? false);

    /// <summary>Not yet at its point, and either standing still on average or where it stood about 5 s ago.</summary>
    public bool IsStuck
    {
        get
        {
            NavMeshAgent? agent = FamilyMember.NavMeshAgent;
            if (agent == null || NavMeshAgentUtils.HasReachedDestination(agent))
            {
                return false;
            }

            return Controller.MyAverageSpeed <= StuckSpeed
                || Vector3.Distance(FamilyMember.Transform.Position, Controller.StartSpeedMeasurementPos) < StuckDistance;
        }
    }

    /// <summary>
    /// The next idle: the first entry in water; on land a weighted draw by priority that skips the
    /// previous idle, unless it is the only entry of positive priority left. Null when nothing can play.
    /// </summary>
    public static IdleAnimation? ChooseIdle(List<IdleAnimation>? idles, IdleAnimation? previous, bool isInWater)
    {
        if (idles == null || idles.Count == 0)
        {
            return null;
        }

        if (isInWater)
        {
            return idles[0];
        }

        IdleAnimation? chosen = DrawIdle(idles, previous);

        // A list with a single positive entry would otherwise run dry after its first idle.
        return chosen ?? (previous != null && previous.priority > 0f && idles.Contains(previous) ? previous : null);
    }

    public override Id GetId() => Id.Walk;

    public override void OnEnter()
    {
        startTimer = new Timer(GameRandom.Range(0f, MaxStartDelay), Timer.StartState.Full);
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.StoppingDistance = MaxNavObstacleRadius;
            agent.AreaMask = NavMesh.AllAreas;
        }
    }

    public override void OnExit()
    {
        FamilyMember.AnimatorController?.SetIdleAnimation(0);
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.StoppingDistance = 0f;
        }
    }

    public override void Update(float deltaTime)
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        if (!startTimer.Expired)
        {
            startTimer.Tick(deltaTime);
            if (!startTimer.Expired)
            {
                return;
            }

            MoveToNextWalkPoint(agent);
        }

        bool hasReached = NavMeshAgentUtils.HasReachedDestination(agent);
        if (hasReached)
        {
            if (!agent.IsStopped)
            {
                StartIdle(agent);
            }

            idleTimer.Tick(deltaTime);
            if (idleTimer.Expired)
            {
                MoveToNextWalkPoint(agent);
            }
        }
        else
        {
            if (IsStuck && unstuckCooldown.Expired)
            {
                MoveToUnstuckPoint();
            }

            unstuckCooldown.Tick(deltaTime);
        }

        if (NeedToExit)
        {
            FamilyMember.AnimatorController?.SetIdleAnimation(0);
        }

        if (NavMeshAgentUtils.HasReachedDestination(agent))
        {
            agent.Speed = 0f;
        }
        else
        {
            NavMeshAgentUtils.UpdateSpeedCustom(agent, Speed, Acceleration, Deceleration, deltaTime);
        }
    }

    private static IdleAnimation? DrawIdle(List<IdleAnimation> idles, IdleAnimation? previous)
    {
        float total = 0f;
        for (int i = 0; i < idles.Count; i++)
        {
            total += WeightOf(idles[i], previous);
        }

        if (!(total > 0f))
        {
            return null;
        }

        float draw = GameRandom.Range(0f, total);
        float sum = 0f;
        IdleAnimation? last = null;
        for (int i = 0; i < idles.Count; i++)
        {
            float weight = WeightOf(idles[i], previous);
            if (weight <= 0f)
            {
                continue;
            }

            last = idles[i];
            float next = sum + weight;
            if (draw <= next)
            {
                return last;
            }

            sum = next;
        }

        return last;
    }

    private static float WeightOf(IdleAnimation idle, IdleAnimation? previous)
        => ReferenceEquals(idle, previous) || !(idle.priority > 0f) ? 0f : idle.priority;

    private void StartIdle(NavMeshAgent agent)
    {
        agent.ResetPath();
        agent.IsStopped = true;
        List<IdleAnimation>? idles = IdleAnimations;
        IdleAnimation? idle = ChooseIdle(idles, prevIdle, IsInWater);
        if (idle == null)
        {
            // Nothing to play: stand no longer than this frame and walk on.
            idleTimer.SetToZero();
            return;
        }

        float minimum = MathF.Min(idle.minDuration, idle.maxDuration);
        float maximum = MathF.Max(idle.minDuration, idle.maxDuration);
        idleTimer.Restart(GameRandom.Range(minimum, maximum));
        FamilyMember.AnimatorController?.SetIdleAnimation(idles!.IndexOf(idle));
        prevIdle = idle;
    }

    private void MoveToNextWalkPoint(NavMeshAgent agent)
    {
        FamilyMemberAnimator? animator = FamilyMember.AnimatorController;
        if (animator != null && animator.IsInExtraIdle)
        {
            animator.SetIdleAnimation(0);
            return;
        }

        animator?.SetIdleAnimation(0);
        Vector3 direction = new(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f));
        direction = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : VectorMath.Forward;
        float distance = RangeBetween(MaxNavObstacleRadius, Controller.CurWalkSpace);
        SetDestinationNear(agent, Controller.PlayerPosition + (direction * distance));
        agent.IsStopped = false;
        unstuckCooldown.Restart();
    }

    private void MoveToUnstuckPoint()
    {
        NavMeshAgent agent = FamilyMember.NavMeshAgent!;
        Vector3 player = Controller.PlayerPosition;
        Vector3 across = Vector3.Cross(player - FamilyMember.Transform.Position, VectorMath.Up);
        across.Y = 0f;
        across = across.LengthSquared() > 1e-10f ? Vector3.Normalize(across) : VectorMath.Right;
        float side = GameRandom.Value < 0.5f ? -1f : 1f;
        float playerRadius = Manager<PlayerManager>.InstanceOrNull?.ObstacleRadius ?? 0f;
        float distance = RangeBetween(3f * playerRadius, Controller.CurWalkSpace);
        unstuckCooldown.Restart();
        SetDestinationNear(agent, player + (side * across * distance));
    }

    private static float RangeBetween(float a, float b) => a <= b ? GameRandom.Range(a, b) : GameRandom.Range(b, a);

    private static void SetDestinationNear(NavMeshAgent agent, Vector3 point)
    {
        if (agent.IsOnNavMesh && NavMeshUtils.SamplePositionIterative(point, out NavMeshHit hit, 2f, 20f, 4, NavMesh.AllAreas))
        {
            agent.SetDestination(hit.Position);
        }
    }
}
