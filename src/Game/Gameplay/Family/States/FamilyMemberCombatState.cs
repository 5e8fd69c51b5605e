/*
 * Runs the member's behaviour for as long as the controller keeps it in combat; when to leave is
 * decided there. Each Update takes one of two paths by the scheme's canAttack flag: StepFighter
 * works on the target assigned to its damage dealer, StepWatcher on one it picks itself about once
 * a second. Both steer through the same helpers: ClearPathAndStop halts the agent, TurnTo rotates
 * it once it has come to rest, and MoveNear releases it with a new path. The speed update follows
 * either path, even when the step returned early.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The member's part in the wolf's fight. A member that can attack closes on the target the target
/// distribution gives it, turns to face it and strikes once it faces it closely; a cub that cannot
/// attack keeps a watching distance from an enemy of the wolf and growls at it now and then.
/// </summary>
public sealed class FamilyMemberCombatState : FamilyMemberState
{
    public const float yOffsetForSample = 2f;
    public const float rotationSpeedInCombat = 300f;
    public const float maxAttackAngle = 5f;
    public const int defaultAvoidancePriority = 50;
    public const int minAvoidancePriority = 40;

    /// <summary>The cub stops this share of its watching distance short of the enemy.</summary>
    public const float lookOffsetPart = 0.85f;

    private const float MinDirectionLength = 1e-5f;
    private const float StoppedSpeedSquared = 1e-6f;

    private readonly List<DamageDealer> playerAttackers = new();
    /// <summary>
    /// Starts expired, so a watcher picks a target in its first step instead of waiting out a
    /// second.
    /// </summary>
    private readonly Timer childTargetUpdateTimer = new(1f, Timer.StartState.Expired);
    private DamageTaker? growingChildTarget;
    private double lastAttackTime;
    private Timer warningTimer = new(0f, Timer.StartState.Full);
    private NavMeshPath path = new();

    /// <summary>The damage taker a cub that cannot attack watches; none while no enemy is about.</summary>
    public DamageTaker? GrowingChildTarget => growingChildTarget;

    public double LastAttackTime => lastAttackTime;

    /// <summary>Time left before the cub's next growl.</summary>
    public float WarningTimeLeft => warningTimer.TimeLeft;

    public float Speed => Manager<PlayerManager>.InstanceOrNull?.speedMaximum.CurValue ?? 8f;

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float Deceleration => Manager<FamilyManager>.InstanceOrNull?.Deceleration ?? 8f;

    public int GroundNavArea => Manager<NPCManager>.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;

    public Vector2 DangerGrowlFrequency
        => Manager<FamilyManager>.InstanceOrNull is { } family
            ? new Vector2(family._dangerGrowlFrequencyMin, family._dangerGrowlFrequencyMax)
            : new Vector2(2f, 5f);

    public float ChildTeachTargetDistance => Manager<FamilyManager>.InstanceOrNull?.childTeachTargetDistance ?? 5f;

    /// <summary>
    /// A missing scheme counts as adult here, while CanAttackInCombat takes it as unable to attack;
    /// Update goes by the latter.
    /// </summary>
    public bool IsGrowingChild => !(FamilyMember.Scheme?.IsAdult ?? true);

    private bool CanAttackInCombat => FamilyMember.Scheme?.canAttack ?? false;

    public override Id GetId() => Id.Combat;

    public override void OnEnter()
    {
        path = new NavMeshPath();
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.StoppingDistance = 0f;
            agent.AutoBraking = true;
            agent.AreaMask = NavMesh.AllAreas;
        }

        // Entering counts as an attack, so the avoidance priority starts at 50; a time left at
        // zero would soon put it at 40.
        lastAttackTime = Time.GameTime;
        // The first wait may be anything up to the maximum, 0 to 5 seconds with the fallback,
        // while later ones run from 2 to 5. Cubs that enter together thus seldom growl together.
        warningTimer = new Timer(GameRandom.Range(0f, DangerGrowlFrequency.Y), Timer.StartState.Full);
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            // StepFighter may have lowered the priority as far as 40, and the agent would carry
            // that into the next state.
            agent.AvoidancePriority = defaultAvoidancePriority;
        }
    }

    public override void Update(float deltaTime)
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        if (CanAttackInCombat)
        {
            StepFighter(agent, deltaTime);
        }
        else
        {
            StepWatcher(agent, deltaTime);
        }

        NavMeshAgentUtils.UpdateSpeedCustom(agent, Speed, Acceleration, Deceleration, deltaTime);
    }

    /// <summary>The avoidance priority some seconds after the last attack: 50 at once, one less each further second, 40 at least.</summary>
    public static int AvoidancePriorityAfter(float secondsSinceAttack, float attackSpeed)
    {
        // The reload time delays the fall. An attack speed of 0.5 gives a reload of 2 seconds:
        // after 1 second 51 is clamped to 50, after 5 seconds the result is 47, and from 12
        // seconds on it stays at 40. The cast drops the fraction, so 49.5 becomes 49. A speed of
        // zero or less counts as a reload of 1 second.
        float reload = attackSpeed > 0f ? 1f / attackSpeed : 1f;
        float value = Math.Clamp(-secondsSinceAttack + defaultAvoidancePriority + reload, minAvoidancePriority, defaultAvoidancePriority);
        return (int)value;
    }

    /// <summary>The angle in degrees between a forward direction and the level direction to a point; 0 when either is degenerate.</summary>
    public static float FacingAngle(Vector3 forward, Vector3 from, Vector3 to)
    {
        Vector3 toTarget = to - from;
        toTarget.Y = 0f;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        if (toTarget.LengthSquared() < MinDirectionLength * MinDirectionLength || flatForward.LengthSquared() < MinDirectionLength * MinDirectionLength)
        {
            // Zero passes the angle test in StepFighter, so a member standing right on its target
            // can strike without turning.
            return 0f;
        }

        return VectorMath.Angle(flatForward, toTarget);
    }

    private static float ObstacleRadius(DamageTaker? target) => SquadCombatState.GetObstacleRadius(target);

    private void StepFighter(NavMeshAgent agent, float deltaTime)
    {
        FamilyMemberDamageDealer? dealer = FamilyMember.DamageDealer;
        DamageTaker? target = dealer != null && TargetDistributionSystem.Exists && TargetDistributionSystem.Instance is { } targets
            ? targets.GetTarget(dealer)
            : null;
        if (dealer == null || target == null)
        {
            return;
        }

        Vector3 position = FamilyMember.Transform.Position;
        Vector3 targetPosition = target.Transform.Position;
        // Measured from centre to centre: two radii of 0.5 and a range of 1.5 allow a strike
        // closer than 2.5, and MoveNear then aims 1.25 short of the target, well inside that.
        // Height counts in this distance but not in the facing angle.
        float attackDistance = ObstacleRadius(target) + dealer.AttackRange + FamilyMember.NavAgentScaledRadius;
        float angle = FacingAngle(FamilyMember.Transform.Forward, position, targetPosition);
        bool isInRange = Vector3.Distance(position, targetPosition) < attackDistance;
        bool isAble = !(FamilyMember.WaterFinder?.IsSwimming ?? false) && dealer.CanAttack;
        double now = Time.GameTime;
        if (isInRange && angle <= maxAttackAngle && isAble)
        {
            ClearPathAndStop(agent);
            dealer.Attack(target, DamageTaker.DamageTypes.Physical);
            lastAttackTime = now;
        }
        else if (isInRange || dealer.IsAttackAnimationPlaying)
        {
            // In reach but not yet facing, or not able to strike now: stay and turn. A playing
            // attack animation holds the member here too, even when the target has moved out of
            // reach.
            TurnTo(agent, targetPosition, deltaTime);
        }
        else
        {
            MoveNear(agent, targetPosition, attackDistance * 0.5f, attackDistance);
        }

        agent.AvoidancePriority = AvoidancePriorityAfter((float)(now - lastAttackTime), dealer.AttackSpeed);
    }

    private void StepWatcher(NavMeshAgent agent, float deltaTime)
    {
        childTargetUpdateTimer.Tick(deltaTime);
        if (childTargetUpdateTimer.Expired)
        {
            childTargetUpdateTimer.Restart();
            growingChildTarget = ChooseWatchedTarget();
        }

        if (growingChildTarget == null)
        {
            return;
        }

        Vector3 position = FamilyMember.Transform.Position;
        Vector3 targetPosition = growingChildTarget.Transform.Position;
        var flat = new Vector2(targetPosition.X - position.X, targetPosition.Z - position.Z);
        float distance = ChildTeachTargetDistance;
        if (flat.Length() < distance)
        {
            ClearPathAndStop(agent);
            // The growl timer runs only while the cub stands still within its watching distance,
            // so time spent walking does not bring the next growl nearer.
            if (IsStandingStill(agent))
            {
                TurnTo(agent, targetPosition, deltaTime);
                warningTimer.Tick(deltaTime);
                if (warningTimer.Expired)
                {
                    Vector2 frequency = DangerGrowlFrequency;
                    warningTimer.Restart(GameRandom.Range(frequency.X, frequency.Y));
                    FamilyMember.AnimatorController?.PlayChildWarning();
                }
            }
        }
        else
        {
            // Aims inside the watching distance, 4.25 of the fallback 5, so that the cub gets near
            // enough for the standing branch. The infinite limit accepts whatever point is found.
            MoveNear(agent, targetPosition, lookOffsetPart * distance, float.PositiveInfinity);
        }
    }

    // The attacker of the wolf it fights, else its first attacker, else the nearest enemy of a fight.
    private DamageTaker? ChooseWatchedTarget()
    {
        if (TargetDistributionSystem.Exists && TargetDistributionSystem.Instance is { } targets)
        {
            targets.GetPlayerAttackers(playerAttackers);
        }
        else
        {
            playerAttackers.Clear();
        }

        DamageTaker? chosen = null;
        DamageTaker? playerTarget = PlayerSpawner.Player?.DamageDealer?.LastAttackTarget;
        // A target of the wolf that is not among its attackers leaves chosen null and leads
        // straight to the nearest fighting enemy; the first attacker is used only when the wolf
        // has no last target.
        if (playerTarget != null)
        {
            for (int i = 0; i < playerAttackers.Count && chosen == null; i++)
            {
                DamageTaker? taker = TakerOf(playerAttackers[i]);
                if (ReferenceEquals(taker, playerTarget))
                {
                    chosen = taker;
                }
            }
        }
        else if (playerAttackers.Count > 0)
        {
            chosen = TakerOf(playerAttackers[0]);
        }

        playerAttackers.Clear();
        return chosen ?? NearestFightingEnemy();
    }

    private static NPCDamageTaker? TakerOf(DamageDealer dealer) => dealer is NPCDamageDealer { Npc: { } npc } ? npc.DamageTaker : null;

    private DamageTaker? NearestFightingEnemy()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance is not { } spawner)
        {
            return null;
        }

        Vector3 position = FamilyMember.Transform.Position;
        DamageTaker? nearest = null;
        float best = float.MaxValue;
        foreach (Squad squad in spawner.SpawnedSquads)
        {
            // Squads on the wolf's side can be in combat too, but must not be picked as enemies.
            if (!squad.IsInCombat || squad.IsCompanion || squad.IsAlly)
            {
                continue;
            }

            List<NPC> members = squad.AliveMembers;
            for (int i = 0; i < members.Count; i++)
            {
                NPCDamageTaker? taker = members[i].DamageTaker;
                if (taker == null || taker.CurLifeState != DamageTaker.LifeState.Alive)
                {
                    continue;
                }

                float distance = Vector3.DistanceSquared(position, taker.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    nearest = taker;
                }
            }
        }

        return nearest;
    }

    private void ClearPathAndStop(NavMeshAgent agent)
    {
        path.ClearCorners();
        if (agent.HasPath)
        {
            agent.ResetPath();
        }

        agent.IsStopped = true;
    }

    private static bool IsStandingStill(NavMeshAgent agent) => agent.Velocity.LengthSquared() < StoppedSpeedSquared;

    private void TurnTo(NavMeshAgent agent, Vector3 targetPosition, float deltaTime)
    {
        ClearPathAndStop(agent);
        // The agent may still be moving after the stop, so for some frames this only halts it, and
        // the turn waits until it rests.
        if (!IsStandingStill(agent))
        {
            return;
        }

        Transform transform = FamilyMember.Transform;
        Vector3 forward = transform.Forward;
        Vector3 toTarget = targetPosition - transform.Position;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < MinDirectionLength * MinDirectionLength)
        {
            return;
        }

        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        // At 300 degrees a second, a frame of 0.02 seconds turns at most 6 degrees and a half turn
        // takes 0.6 seconds.
        Quaternion turn = QuaternionUtils.GetRotation(flatForward, toTarget, rotationSpeedInCombat * deltaTime, Vector3.UnitY);
        // With the turn on the left it is applied after the present rotation, about the world's
        // axes; normalising keeps rounding errors from building up over many frames.
        transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
    }

    // Heads for a point short of the target by the offset; a point found farther than the limit gives way to one by the target.
    private void MoveNear(NavMeshAgent agent, Vector3 targetPosition, float offset, float limit)
    {
        if (agent.PathPending || !FamilyMember.IsSetPathAndWarpAllowed)
        {
            return;
        }

        Vector3 toTarget = targetPosition - FamilyMember.Transform.Position;
        float length = toTarget.Length();
        // Almost on top of the target there is no usable direction, and zero makes the target
        // itself the point to sample around.
        Vector3 direction = length < MinDirectionLength ? Vector3.Zero : toTarget / length;
        Vector3 up = new(0f, yOffsetForSample, 0f);
        int ground = GroundNavArea;
        if (!NavMeshUtils.SamplePositionIterative(targetPosition - (direction * offset) + up, out NavMeshHit hit, 4f, 20f, 4, ground))
        {
            return;
        }

        // The second search overwrites hit, and its point is not held to the limit again. A
        // fighter needs it when the ground found for its chosen spot lies out of striking
        // distance.
        if (Vector3.Distance(hit.Position, targetPosition) > limit
            && !NavMeshUtils.SamplePositionIterative(targetPosition + up, out hit, 4f, 20f, 4, ground))
        {
            return;
        }

        agent.AreaMask = NavMesh.AllAreas;
        // The end point was sampled on ground only, but the way there may cross any area.
        if (NavMesh.CalculatePath(FamilyMember.Transform.Position, hit.Position, NavMesh.AllAreas, path))
        {
            agent.SetPath(path);
        }

        agent.IsStopped = false;
    }
}
