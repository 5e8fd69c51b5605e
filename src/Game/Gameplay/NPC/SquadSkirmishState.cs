using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Both sides of a staged fight between an ally and an enemy squad. The members close in on one
/// opponent and play strikes that land nothing, so the fight looks under way until the wolf joins;
/// <see cref="NeedCombat"/> tells the squad when it has to turn real.
/// </summary>
public class SquadSkirmishState : SquadState
{
    public const int defaultAvoidancePriority = SquadCombatState.defaultAvoidancePriority;
    public const int minAvoidancePriority = SquadCombatState.minAvoidancePriority;

    private const float MinDirectionLength = 1e-5f;
    private const float GoalSlack = 0.1f;
    private const float SameGoal = 0.01f;

    private readonly Dictionary<NPC, double> squadMemberToLastAttackTime = new();
    private readonly Dictionary<NPC, Timer> squadMemberToAttackDelay = new();
    private readonly Squad.RemoveSquadMemberHandler onMemberRemoved;
    private DamageTaker? skirmishTarget;

    public SquadSkirmishState()
    {
        onMemberRemoved = OnMemberRemoved;
    }

    public Squad? AllySquad { get; private set; }

    public Squad? EnemySquad { get; private set; }

    /// <summary>The one body every member of this squad fakes its strikes at; null when the other side has nobody.</summary>
    public DamageTaker? SkirmishTarget => skirmishTarget;

    public IReadOnlyDictionary<NPC, double> LastAttackTimes => squadMemberToLastAttackTime;

    /// <summary>
    /// The fight must turn real: for the ally, as soon as its enemy fights; for either side, once the
    /// enemy notices the wolf within the skirmish radius of the ally and can reach it. Seeing counts
    /// as noticing: a squad that sees the wolf stops hearing it by facing, and enemies that face the
    /// ally see a wolf coming up to it well before they could hear it. An enemy must also stand within
    /// the target distribution's reach of the wolf, or the ally would find nobody to fight in its
    /// first real frame and give its skirmish up.
    /// </summary>
    public bool NeedCombat
    {
        get
        {
            Squad? enemy = EnemySquad;
            if (enemy == null)
            {
                return false;
            }

            if (Squad == AllySquad && enemy.IsInCombat)
            {
                return true;
            }

            float reach = NPCManager.InstanceOrNull?.TargetDistributionRadius ?? float.MaxValue;
            return (enemy.HearsPlayer || enemy.SeesPlayer)
                && enemy.IsInSkirmishRadius
                && enemy.SqrDistanceToPlayer <= reach * reach
                && enemy.IsPlayerReachableForEnemy();
        }
    }

    public override Id GetId() => Id.Skirmish;

    public override void Update(float deltaTime, double time)
    {
        List<NPC> members = Squad.AliveMembers;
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

    /// <summary>The speed a member needs: its own, or more while the wolf backs away, to keep up with it.</summary>
    public static float GetNeededSpeed(NPC member)
    {
        float speed = member.SpeedMaximum;
        float forward = Squad.Player?.Movement?.CurForwardMoveSpeed ?? 0f;
        return forward < 0f ? MathF.Max(speed, -forward + 1f) : speed;
    }

    /// <summary>Among the enemy's members, the one nearest to the middle of the group as seen from <paramref name="from"/> (the first of equals).</summary>
    public static NPC? ChooseFacedMember(Vector3 from, List<NPC> enemies)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < enemies.Count; i++)
        {
            sum += Direction(from, enemies[i].Transform.Position);
        }

        Vector3 middle = sum / MathF.Max(enemies.Count, 1);
        NPC? best = null;
        float bestAngle = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            float angle = VectorMath.Angle(Direction(from, enemies[i].Transform.Position), middle);
            if (angle < bestAngle)
            {
                best = enemies[i];
                bestAngle = angle;
            }
        }

        return best;
    }

    protected override void OnEnter(SquadState.StateEnterArgs enterArgs)
    {
        var args = enterArgs as StateEnterArgs;
        AllySquad = args?.AllySquad;
        EnemySquad = args?.EnemySquad;
        skirmishTarget = ChooseTarget();
        double now = Time.GameTime;
        Vector2 delays = NPCManager.InstanceOrNull?.attackDelayRange ?? new Vector2(0f, 0.3f);
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent != null)
            {
                agent.Speed = GetNeededSpeed(member);
                agent.StoppingDistance = 0f;
            }

            squadMemberToLastAttackTime[member] = now;
            squadMemberToAttackDelay[member] = new Timer(GameRandom.Range(delays.X, delays.Y), Timer.StartState.Full);
        }

        Squad.removeSquadMemberEvent += onMemberRemoved;
    }

    protected override void OnExit()
    {
        Squad.removeSquadMemberEvent -= onMemberRemoved;
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            Release(members[i]);
        }
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        Vector3 offset = to - from;
        float length = offset.Length();
        return length < MinDirectionLength ? Vector3.Zero : offset / length;
    }

    private static void Release(NPC member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent != null)
        {
            agent.AutoBraking = true;
            agent.AvoidancePriority = defaultAvoidancePriority;
        }
    }

    private static bool CanAttack(NPC member, NPCDamageDealer dealer)
        => member.IsVisible && member.WaterFinder is not { IsSwimming: true } && dealer.CanAttack;

    /// <summary>The ally faces the middle of the enemy group; each enemy member goes for the ally.</summary>
    private NPCDamageTaker? ChooseTarget()
    {
        if (Squad == AllySquad)
        {
            List<NPC> own = Squad.AliveMembers;
            List<NPC>? enemies = EnemySquad?.AliveMembers;
            if (own.Count == 0 || enemies == null || enemies.Count == 0)
            {
                return null;
            }

            return ChooseFacedMember(own[0].Transform.Position, enemies)?.DamageTaker;
        }

        List<NPC>? allies = AllySquad?.AliveMembers;
        return allies == null || allies.Count == 0 ? null : allies[GameRandom.Range(0, allies.Count)].DamageTaker;
    }

    private void StepMember(NPC member, float deltaTime, double time)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        NPCDamageDealer? dealer = member.DamageDealer;
        if (member.StunController is { IsStunned: true })
        {
            if (agent != null && agent.HasPath)
            {
                agent.ResetPath();
            }

            return;
        }

        DamageTaker? target = skirmishTarget;
        if (target == null || agent == null || dealer == null)
        {
            return;
        }

        float reach = SquadCombatState.GetAttackRange(member, target);
        bool isInRange = Vector3.DistanceSquared(member.Transform.Position, target.Transform.Position) < reach * reach;
        if (isInRange && CanAttack(member, dealer))
        {
            if (!squadMemberToAttackDelay.TryGetValue(member, out Timer? delay))
            {
                delay = new Timer(0f, Timer.StartState.Expired);
                squadMemberToAttackDelay[member] = delay;
            }

            delay.Tick(deltaTime);
            if (delay.Expired)
            {
                delay.Restart();
                dealer.FakeAttack(target, DamageTaker.DamageTypes.Physical);
                agent.IsStopped = true;
                squadMemberToLastAttackTime[member] = time;
            }
            else
            {
                SquadCombatState.TurnTowards(member, agent, target.Transform.Position, deltaTime);
            }
        }
        else if (isInRange || dealer.IsAttackAnimationPlaying)
        {
            SquadCombatState.TurnTowards(member, agent, target.Transform.Position, deltaTime);
        }
        else
        {
            MoveTowards(member, agent, target, reach);
        }

        double lastAttack = squadMemberToLastAttackTime.TryGetValue(member, out double last) ? last : time;
        float attackSpeed = dealer.AttackSpeed > 0f ? dealer.AttackSpeed : 1f;
        float priority = Math.Clamp((float)(lastAttack - time) + defaultAvoidancePriority + (1f / attackSpeed), minAvoidancePriority, defaultAvoidancePriority);
        agent.AvoidancePriority = (int)priority;
        agent.AutoBraking = target is not PlayerDamageTaker;
    }

    /// <summary>To the near side of the target, just inside reach, on the mesh the squad may use now.</summary>
    private void MoveTowards(NPC member, NavMeshAgent agent, DamageTaker target, float reach)
    {
        if (agent.PathPending || !member.IsSetPathAndWarpAllowed)
        {
            return;
        }

        Vector3 targetPosition = target.Transform.Position;
        Vector3 goal = targetPosition - (Direction(member.Transform.Position, targetPosition) * (reach - GoalSlack));
        int mask = Squad.MoveNavAreaMask;
        if (!NavMeshUtils.SamplePositionIterative(goal, out NavMeshHit hit, 1f, 20f, 5, mask))
        {
            return;
        }

        agent.AreaMask = mask;
        if (!agent.HasPath || Vector3.DistanceSquared(agent.Destination, hit.Position) > SameGoal)
        {
            agent.SetDestination(hit.Position);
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

        if (member.Animator is { } animator && ExtraIdleChecker.IsInExtraIdle(animator))
        {
            agent.Speed = 0f;
            return;
        }

        NavMeshAgentUtils.UpdateSpeedCustom(agent, GetNeededSpeed(member), acceleration, acceleration, deltaTime);
    }

    private void OnMemberRemoved(NPC removedSquadMember)
    {
        Release(removedSquadMember);
        squadMemberToLastAttackTime.Remove(removedSquadMember);
        squadMemberToAttackDelay.Remove(removedSquadMember);
    }

    /// <summary>The two sides of the skirmish.</summary>
    public new sealed class StateEnterArgs : SquadState.StateEnterArgs
    {
        public StateEnterArgs(Squad? enemySquad, Squad? allySquad)
        {
            EnemySquad = enemySquad;
            AllySquad = allySquad;
        }

        public Squad? EnemySquad { get; }

        public Squad? AllySquad { get; }
    }
}
