/*
 * Runs a squad's fight while it is in combat. Squad.Step calls Update, which goes over the living
 * members in three passes: it stores the target each is given, has StepMember choose one act
 * (strike, turn on the spot or walk), then sets agent speeds. Dictionaries keyed by creature carry
 * target, last strike time, path cooldown and path from frame to frame; OnEnter fills them and
 * OnMemberRemoved drops a leaver's entries. OnExit and OnMemberRemoved both go through Release to
 * undo the braking and avoidance settings made on the navigation agents.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The squad fights. Targets come from the target distribution each frame; this state only carries
/// them out: every living member closes to its attack range, faces its target and strikes whenever
/// its dealer allows. Members that have waited longest push past those that have just struck.
/// </summary>
public class SquadCombatState : SquadState
{
    /// <summary>
    /// A lower number wins when agents avoid one another, so 50 is the weakest rank a fighter gets
    /// here and 40 the strongest.
    /// </summary>
    public const int defaultAvoidancePriority = 50;
    public const int minAvoidancePriority = 40;
    /// <summary>
    /// Seconds a member stands and only turns after its path proved partial, before it may look for
    /// a way again.
    /// </summary>
    public const float recalcPartialPathTime = 2f;

    private const float MinDirectionLength = 1e-5f;

    /// <summary>
    /// Rewritten each frame for living members only; a dying one keeps its last entry until the
    /// squad removes it.
    /// </summary>
    private readonly Dictionary<NPC, DamageTaker?> targets = new();
    private readonly Dictionary<NPC, double> lastAttackTimes = new();
    private readonly Dictionary<NPC, Timer> pathCooldowns = new();
    private readonly Dictionary<NPC, NavMeshPath> paths = new();
    private Squad.RemoveSquadMemberHandler? onMemberRemoved;

    public override Id GetId() => Id.Combat;

    /// <summary>The damage taker each member fights, or null.</summary>
    public IReadOnlyDictionary<NPC, DamageTaker?> Targets => targets;

    /// <summary>
    /// Game time of each member's last strike, seeded with the time combat began so that waiting is
    /// counted from there.
    /// </summary>
    public IReadOnlyDictionary<NPC, double> LastAttackTimes => lastAttackTimes;

    /// <summary>How near a member must be to strike: the longer reach of the two, plus both bodies.</summary>
    public static float GetAttackRange(NPC squadMember, DamageTaker? target)
    {
        // With reach 1.5 against a creature of reach 2.5, and radii 0.4 and 0.5, the result is 2.5
        // + 0.5 + 0.4 = 3.4. The player's own reach is not consulted.
        float range = squadMember.DamageDealer?.AttackRange ?? 1f;
        if (target is NPCDamageTaker { Npc: { } targetNpc } && targetNpc.DamageDealer is { } targetDealer && targetDealer.AttackRange > range)
        {
            range = targetDealer.AttackRange;
        }

        return range + GetObstacleRadius(target) + ScaledAgentRadius(squadMember);
    }

    /// <summary>How much room the target's body takes.</summary>
    public static float GetObstacleRadius(DamageTaker? target) => target switch
    {
        PlayerDamageTaker => PlayerSpawner.Player?.ObstacleController?.ScaledNavObstacleRadius ?? 0f,
        FamilyMemberDamageTaker family => FamilyRadius(family),
        NPCDamageTaker { Npc: { } npc } => ScaledAgentRadius(npc),
        _ => 0f,
    };

    public override void Update(float deltaTime, double time)
    {
        List<NPC> members = Squad.AliveMembers;
        TargetDistributionSystem? system = TargetDistributionSystem.Exists ? TargetDistributionSystem.Instance : null;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            // Null, for want of a system or a dealer, makes StepMember leave the member alone this
            // frame.
            targets[member] = system != null && member.DamageDealer is { } dealer ? system.GetTarget(dealer) : null;
        }

        for (int i = 0; i < members.Count; i++)
        {
            StepMember(members[i], deltaTime, time);
        }

        float acceleration = NPCManager.InstanceOrNull?.GetAcceleration(Squad.Level) ?? 13f;
        for (int i = 0; i < members.Count; i++)
        {
            UpdateSpeed(members[i], acceleration, deltaTime);
        }
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        double now = Time.GameTime;
        bool isEnemy = Squad.IsEnemy;
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent != null)
            {
                agent.Speed = member.SpeedMaximum;
                // MoveTowards already picks a goal short of the target, so the agent walks right
                // up to it.
                agent.StoppingDistance = 0f;
                if (isEnemy)
                {
                    // A starting value: UpdateSpeed goes on to set braking by the kind of target.
                    agent.AutoBraking = false;
                }
            }

            targets[member] = null;
            lastAttackTimes[member] = now;
            // Starts expired so that the member may walk on its first frame.
            pathCooldowns[member] = new Timer(recalcPartialPathTime, Timer.StartState.Expired);
            paths[member] = new NavMeshPath();
        }

        onMemberRemoved = OnMemberRemoved;
        Squad.removeSquadMemberEvent += onMemberRemoved;
    }

    protected override void OnExit()
    {
        if (onMemberRemoved != null)
        {
            Squad.removeSquadMemberEvent -= onMemberRemoved;
            onMemberRemoved = null;
        }

        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            Release(members[i]);
        }
    }

    private static float ScaledAgentRadius(NPC npc)
    {
        NPCController? controller = npc.StateController;
        return controller != null ? controller.ScaledNavAgentRadius : npc.NavAgentScaledRadius;
    }

    private static float FamilyRadius(FamilyMemberDamageTaker taker)
    {
        NavMeshAgent? agent = taker.GetComponentInParent<FamilyMember>(true)?.NavMeshAgent;
        if (agent == null)
        {
            return 0f;
        }

        Vector3 scale = agent.Transform.LossyScale;
        // The wider horizontal scale counts: radius 0.5 at scale (1, 2, 1.5) gives 0.75, height
        // being ignored.
        return agent.Radius * MathF.Max(scale.X, scale.Z);
    }

    /// <summary>
    /// Used both when combat ends and when one member leaves, so the agent does not carry combat's
    /// braking and priority into what follows.
    /// </summary>
    private static void Release(NPC member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent != null)
        {
            agent.AutoBraking = true;
            agent.AvoidancePriority = defaultAvoidancePriority;
        }
    }

    /// <summary>
    /// True when the player's attack box currently holds this member, which StepMember accepts as
    /// being in range whatever the measured distance.
    /// </summary>
    private static bool IsAnAttackBoxTarget(NPC member)
    {
        List<PlayerDamageDealer.TargetInfo>? infos = PlayerSpawner.Player?.DamageDealer?.AttackBoxTargetInfos;
        if (infos == null)
        {
            return false;
        }

        for (int i = 0; i < infos.Count; i++)
        {
            if (ReferenceEquals(infos[i].NPC, member))
            {
                return true;
            }
        }

        return false;
    }

    private void StepMember(NPC member, float deltaTime, double time)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        NPCDamageDealer? dealer = member.DamageDealer;
        // A stunned member loses its path, and returning here also freezes its cooldown and
        // avoidance priority until the stun ends.
        if (member.StunController is { IsStunned: true })
        {
            if (agent != null && agent.HasPath)
            {
                agent.ResetPath();
            }

            return;
        }

        if (!targets.TryGetValue(member, out DamageTaker? target) || target == null || agent == null || dealer == null)
        {
            return;
        }

        float range = GetAttackRange(member, target);
        bool isInRange = Vector3.DistanceSquared(member.Transform.Position, target.Transform.Position) < range * range
            || (target is PlayerDamageTaker && IsAnAttackBoxTarget(member));
        bool canAttack = member.WaterFinder is not { IsSwimming: true } && dealer.CanAttack;
        // AddMember can bring in a creature after OnEnter has run, so a missing timer is made
        // here.
        Timer cooldown = pathCooldowns.TryGetValue(member, out Timer? found) ? found : pathCooldowns[member] = new Timer(recalcPartialPathTime, Timer.StartState.Expired);
        if (isInRange && canAttack)
        {
            dealer.Attack(target, DamageTaker.DamageTypes.Physical);
            agent.IsStopped = true;
            lastAttackTimes[member] = time;
        }
        else if (isInRange || dealer.IsAttackAnimationPlaying || !cooldown.Expired)
        {
            TurnTowards(member, agent, target.Transform.Position, deltaTime);
        }
        else
        {
            MoveTowards(member, agent, target, range, cooldown, deltaTime);
        }

        cooldown.Tick(deltaTime);
        double lastAttack = lastAttackTimes.TryGetValue(member, out double last) ? last : time;
        float attackSpeed = dealer.AttackSpeed > 0f ? dealer.AttackSpeed : 1f;
        // Each second of waiting lowers the number by one. With attack speed 2, four seconds after
        // a strike: -4 + 50 + 0.5 = 46.5, cut to 46. Just after a strike the sum exceeds 50 and is
        // clamped to it; a long wait stops at 40.
        int priority = (int)((float)(lastAttack - time) + defaultAvoidancePriority + (1f / attackSpeed));
        agent.AvoidancePriority = Math.Clamp(priority, minAvoidancePriority, defaultAvoidancePriority);
    }

    /// <summary>Turns the member on the spot toward a point, flat, by at most its agent's angular speed; the agent stands.</summary>
    public static void TurnTowards(NPC member, NavMeshAgent agent, Vector3 targetPosition, float deltaTime)
    {
        Vector3 position = agent.Transform.Position;
        Vector3 toTarget = targetPosition - position;
        toTarget.Y = 0f;
        float length = toTarget.Length();
        Vector3 direction = length < MinDirectionLength ? Vector3.Zero : toTarget / length;
        Vector3 forward = member.Transform.Forward;
        // AngularSpeed is in degrees per second: 120 over a 0.02 s frame allows a turn of 2.4
        // degrees.
        Vector3 turned = VectorMath.RotateTowards(forward, direction, agent.AngularSpeed * (MathF.PI / 180f) * deltaTime, 0f);
        turned.Y = 0f;
        // A direction with almost no flat length cannot be normalised into a facing, so the old
        // rotation stays.
        if (turned.LengthSquared() > MinDirectionLength * MinDirectionLength)
        {
            member.Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(turned), Vector3.UnitY);
        }

        agent.IsStopped = true;
    }

    private void MoveTowards(NPC member, NavMeshAgent agent, DamageTaker target, float range, Timer cooldown, float deltaTime)
    {
        if (agent.PathPending || !member.IsSetPathAndWarpAllowed)
        {
            return;
        }

        // The path set on an earlier frame ends short of the target. Dropping it and starting the
        // cooldown keeps the member from searching again each frame.
        if (agent.HasPath && agent.PathStatus == NavMeshPathStatus.Partial)
        {
            agent.ResetPath();
            cooldown.Restart(recalcPartialPathTime);
            TurnTowards(member, agent, target.Transform.Position, deltaTime);
            return;
        }

        Vector3 position = member.Transform.Position;
        Vector3 targetPosition = target.Transform.Position;
        Vector3 toTarget = targetPosition - position;
        float length = toTarget.Length();
        // Aims half the range short of the target, along the straight line: with range 3 and a
        // target 10 away, the goal is 8.5 ahead. Stopping well inside the range leaves room for
        // the target to shift.
        Vector3 goal = length < MinDirectionLength ? targetPosition : targetPosition - (toTarget / length * (range * 0.5f));
        int mask = Squad.MoveNavAreaMask;
        if (!NavMeshUtils.SamplePositionIterative(goal, out NavMeshHit hit, 1f, 20f, 5, mask))
        {
            return;
        }

        Vector3 point = hit.Position;
        // The nearest walkable point can lie too far off to strike from, for instance beside an
        // obstacle; then a point around the target itself is tried, on ground areas only.
        if (Vector3.Distance(point, targetPosition) > range)
        {
            int ground = NPCManager.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;
            if (!NavMeshUtils.SamplePositionIterative(targetPosition, out hit, 2f, 20f, 4, ground))
            {
                return;
            }

            point = hit.Position;
        }

        agent.AreaMask = mask;
        // One path object per member is refilled on each search, sparing an allocation per frame.
        NavMeshPath path = paths.TryGetValue(member, out NavMeshPath? reused) ? reused : paths[member] = new NavMeshPath();
        if (NavMesh.CalculatePath(agent.Transform.Position, point, mask, path))
        {
            agent.SetPath(path);
        }

        agent.IsStopped = false;
    }

    private void UpdateSpeed(NPC member, float acceleration, float deltaTime)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        Engine.Animation.Animator? animator = member.Animator;
        if (animator != null && ExtraIdleChecker.IsInExtraIdle(animator))
        {
            // Holds the member in place while the extra idle plays; a later frame without it sets
            // the speed again below.
            agent.Speed = 0f;
            return;
        }

        if (targets.TryGetValue(member, out DamageTaker? target) && target is PlayerDamageTaker)
        {
            // Against the player the member runs at full speed at once and does not slow near its
            // goal; for other targets, or none, speed changes gradually by the acceleration given.
            agent.AutoBraking = false;
            agent.Speed = member.SpeedMaximum;
            return;
        }

        agent.AutoBraking = true;
        NavMeshAgentUtils.UpdateSpeedCustom(agent, member.SpeedMaximum, acceleration, acceleration, deltaTime);
    }

    private void OnMemberRemoved(NPC removedSquadMember)
    {
        // RemoveMember has already taken the creature off the living list, so OnExit would no
        // longer reach it.
        Release(removedSquadMember);
        targets.Remove(removedSquadMember);
        lastAttackTimes.Remove(removedSquadMember);
        pathCooldowns.Remove(removedSquadMember);
        paths.Remove(removedSquadMember);
    }
}
