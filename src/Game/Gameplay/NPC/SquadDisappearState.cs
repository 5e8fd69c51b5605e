/*
 * Takes a squad out of the world, alone or as one side of a skirmish that breaks up. Entry picks a
 * cave, looks up an entrance point on the navigation mesh for each member and remembers both
 * skirmish sides. Update then removes members without a point, and either unspawns the unseen
 * squad or steps the run. A running member that comes within the cave's start radius swaps its
 * agent for a leap, and goes through RemoveMember when the curve ends. The enemy side also listens
 * to the ally's state changes, a subscription that must end with the state or the ally.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The squad leaves the world for good. Out of view it simply vanishes; in view its members run to the
/// nearest cave (a boss cave for a boss or its convoy) and leap in one by one along a curve. A member
/// that cannot reach the cave's mouth on the navigation mesh is taken off at once, as if out of view.
/// </summary>
public class SquadDisappearState : SquadState
{
    public const int DefaultNavPriority = 50;

    /// <summary>
    /// One below the default. The lower number has the right of way, so the enemy side yields to
    /// the ally when both run for the same cave.
    /// </summary>
    private const int AllyNavPriority = 49;

    private readonly Dictionary<NPC, Vector3> npcToCaveEntrancePoint = new();
    /// <summary>
    /// An entry here marks the member as leaping: its agent is switched off and only StepLeap moves
    /// it.
    /// </summary>
    private readonly Dictionary<NPC, Leap> npcToCaveEscapeAnimation = new();
    /// <summary>
    /// Members whose leap ended in this step; they are removed after the loop, since a removal may
    /// change the list of alive members being walked.
    /// </summary>
    private readonly List<NPC> removeScratch = new();
    private readonly List<NPC> withoutEntrance = new();
    private readonly Squad.ChangeStateHandler onAllyChangedState;
    private bool isLeavingSkirmish;
    private Squad? allySquad;
    private Squad? enemySquad;
    /// <summary>
    /// Also true when the ally was missing or had no state on entry; in each case the enemy side
    /// has nobody to chase.
    /// </summary>
    private bool allySquadWasUnspawned;

    public SquadDisappearState()
    {
        onAllyChangedState = OnAllyChangedState;
    }

    /// <summary>The cave the members run to; null when the map has none of the kind.</summary>
    public Cave? ChosenCave { get; private set; }

    /// <summary>Where each member heads: the cave's escape start on the navigation mesh.</summary>
    public IReadOnlyDictionary<NPC, Vector3> NpcToCaveEntrancePoint => npcToCaveEntrancePoint;

    /// <summary>Members already leaping into the cave.</summary>
    public int LeapingCount => npcToCaveEscapeAnimation.Count;

    public override Id GetId() => Id.Disappear;

    public override void Update(float deltaTime, double time)
    {
        if (withoutEntrance.Count > 0)
        {
            // Nowhere to run to: these go now rather than toward the world's origin. Done here, not on
            // entry, since a removal may hand the whole squad back.
            for (int i = 0; i < withoutEntrance.Count; i++)
            {
                RemoveMember(withoutEntrance[i]);
            }

            withoutEntrance.Clear();
            // The removals may have ended this state through the squad, and then the code below
            // would act on a squad that has already moved on.
            if (Squad.CurrentState != this)
            {
                return;
            }
        }

        if (!isLeavingSkirmish)
        {
            // Leaving alone, the squad needs both a viewer and a cave to bother running; lacking
            // either, it unspawns whole, even with leaps under way.
            if (!Squad.IsVisible || ChosenCave == null)
            {
                Squad.Unspawn();
                return;
            }

            EscapeToCave(deltaTime, null);
            return;
        }

        // The other side of the skirmish, falling back on the squads given on entry when the squad
        // no longer names a target.
        Squad? target = Squad.SkirmishTarget ?? (Squad == enemySquad ? allySquad : enemySquad);
        // While either side is in view both keep running, so one half of a visible chase does not
        // vanish early. A missing target counts as unseen.
        if (!Squad.IsVisible && (target == null || !target.IsVisible))
        {
            Squad.Unspawn();
            return;
        }

        // The enemy side runs after the ally's first living member for as long as there is one,
        // and heads for the cave itself afterwards. The ally side passes null and goes straight to
        // the cave.
        bool isChasingAlly = Squad == enemySquad && !allySquadWasUnspawned && allySquad != null && allySquad.AliveMembers.Count > 0;
        EscapeToCave(deltaTime, isChasingAlly ? allySquad!.AliveMembers[0] : null);
    }

    protected override void OnEnter(SquadState.StateEnterArgs enterArgs)
    {
        if (Squad.SquadSpawnData != null)
        {
            Squad.SquadSpawnData.needDestroy = true;
        }

        ChosenCave = ChooseCave();
        int mask = Squad.MoveNavAreaMask;
        withoutEntrance.Clear();
        List<NPC> members = Squad.AliveMembers;
        Transform? start = ChosenCave?.NPCEscapeStartPoint;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            // Without a cave the start is null, so the whole squad lands in withoutEntrance and is
            // removed by the next Update.
            if (start != null && NavMeshUtils.SamplePositionIterative(start.Position, out NavMeshHit hit, 1f, 20f, 4, mask))
            {
                npcToCaveEntrancePoint[member] = hit.Position;
            }
            else
            {
                withoutEntrance.Add(member);
            }
        }

        // Null or arguments of another type count as leaving alone.
        var args = enterArgs as StateEnterArgs ?? StateEnterArgs.SoloLeave;
        if (!args.IsSoloLeave)
        {
            isLeavingSkirmish = true;
            enemySquad = args.EnemySquad;
            Squad? ally = args.AllySquad;
            if (ally == null || ally.CurrentState == null)
            {
                allySquadWasUnspawned = true;
            }
            else
            {
                allySquad = ally;
                // Only the enemy side needs to know when the ally is gone, because only it chases.
                // OnExit repeats this condition to unsubscribe, so change the two together.
                if (Squad == enemySquad && ally != Squad)
                {
                    ally.changeStateEvent += onAllyChangedState;
                }
            }

            int priority = Squad == allySquad ? AllyNavPriority : DefaultNavPriority;
            for (int i = 0; i < members.Count; i++)
            {
                NavMeshAgent? agent = members[i].NavMeshAgent;
                if (agent != null)
                {
                    agent.Speed = members[i].SpeedMaximum;
                    agent.AreaMask = mask;
                    agent.IsStopped = false;
                    agent.AvoidancePriority = priority;
                }
            }
        }
    }

    protected override void OnExit()
    {
        // If the ally unspawned first, the handler has already unsubscribed and set allySquad to
        // null, and this is skipped.
        if (allySquad != null && Squad == enemySquad && allySquad != Squad)
        {
            allySquad.changeStateEvent -= onAllyChangedState;
        }

        npcToCaveEscapeAnimation.Clear();
    }

    /// <summary>The skirmish target's cave when it already leaves into one; else the nearest cave of the squad's kind.</summary>
    private Cave? ChooseCave()
    {
        Squad? target = Squad.SkirmishTarget;
        // Sharing the target's cave keeps both sides heading for one place, even if that cave is
        // not of this squad's own kind.
        if (target is { CurrentState: SquadDisappearState { ChosenCave: { } shared } })
        {
            return shared;
        }

        IReadOnlyList<Cave> caves = Squad.IsBoss || Squad.IsConvoy ? Cave.BossCaves : Cave.SimpleCaves;
        if (caves.Count == 0 || Squad.AliveMembers.Count == 0)
        {
            return null;
        }

        // The first living member stands for the whole squad. Squared distances are enough to
        // compare, and of equally near caves the earlier in the list wins.
        Vector3 from = Squad.AliveMembers[0].Transform.Position;
        Cave best = caves[0];
        float bestDistance = Vector3.DistanceSquared(from, best.Position);
        for (int i = 1; i < caves.Count; i++)
        {
            float distance = Vector3.DistanceSquared(from, caves[i].Position);
            if (distance < bestDistance)
            {
                best = caves[i];
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// Moves each member one step: a leaping one along its curve, a running one towards the chased
    /// member or the entrance, and one that has arrived into a new leap. Finished leaps are
    /// collected and removed at the end.
    /// </summary>
    private void EscapeToCave(float deltaTime, NPC? chased)
    {
        Transform? start = ChosenCave?.NPCEscapeStartPoint;
        Transform? end = ChosenCave?.NPCEscapeEndPoint;
        if (start == null)
        {
            return;
        }

        Vector3 scale = start.LossyScale;
        // Half the larger horizontal scale of the start point: a scale of (4, 1, 2) gives a radius
        // of 2. Absolute values keep a mirrored transform from giving a negative radius.
        float leapRadius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        removeScratch.Clear();
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            if (npcToCaveEscapeAnimation.TryGetValue(member, out Leap leap))
            {
                if (StepLeap(member, ref leap, start.Position, end?.Position ?? start.Position, deltaTime))
                {
                    removeScratch.Add(member);
                }
                else
                {
                    // Leap is a struct, so the advanced elapsed time exists only in this copy
                    // until it is stored back; without this the leap would never progress.
                    npcToCaveEscapeAnimation[member] = leap;
                }

                continue;
            }

            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent == null || !npcToCaveEntrancePoint.TryGetValue(member, out Vector3 entrance))
            {
                continue;
            }

            bool isAtStart = Vector3.Distance(member.Transform.Position, start.Position) <= leapRadius;
            // The chase ends at the cave: a pursuer inside the start radius falls through and
            // leaps instead of following further.
            if (chased != null && !isAtStart)
            {
                // A path still being worked out is left to finish, since a new destination each
                // frame would keep replacing it.
                if (agent.IsOnNavMesh && !agent.PathPending)
                {
                    agent.SetDestination(chased.Transform.Position);
                }

                continue;
            }

            // The destination is set again only if it is more than 0.01 away from the entrance, so
            // a path already leading there is kept.
            if (Vector3.DistanceSquared(agent.Destination, entrance) > 1e-4f && agent.IsOnNavMesh)
            {
                agent.AreaMask = Squad.MoveNavAreaMask;
                agent.SetDestination(entrance);
                agent.IsStopped = false;
                agent.Speed = member.SpeedMaximum;
                agent.AutoBraking = false;
            }

            if (isAtStart)
            {
                StartLeap(member, agent, start.Position, end?.Position ?? start.Position);
            }
        }

        for (int i = 0; i < removeScratch.Count; i++)
        {
            RemoveMember(removeScratch[i]);
        }

        removeScratch.Clear();
    }

    private void StartLeap(NPC member, NavMeshAgent agent, Vector3 start, Vector3 end)
    {
        Vector3 from = member.Transform.Position;
        // The start point is the middle point of the curve and the end point its finish. A length
        // of 6 at speed 3 gives a leap of 2 seconds; the lower limits on speed and duration
        // prevent a division by zero here and in StepLeap.
        float length = MathUtils.GetBezierCurveLength(from, start, end, 10);
        float speed = MathF.Max(member.SpeedMaximum, 0.1f);
        // The agent must be off while the curve writes the position, or both would move the
        // member.
        agent.Enabled = false;
        npcToCaveEscapeAnimation[member] = new Leap(from, MathF.Max(length / speed, 1e-3f), agent.AngularSpeed);
    }

    /// <summary>One step along the leap's curve; true once it has ended.</summary>
    private static bool StepLeap(NPC member, ref Leap leap, Vector3 start, Vector3 end, float deltaTime)
    {
        leap.Elapsed += deltaTime;
        // Clamped so that a long frame stops exactly on the end point: 1.2 seconds into a leap of
        // 1 second gives t = 1, which also reports the leap as ended.
        float t = Math.Clamp(leap.Elapsed / leap.Duration, 0f, 1f);
        Vector3 previous = member.Transform.Position;
        Vector3 point = MathUtils.GetBezierCurvePoint(leap.From, start, end, t);
        member.Transform.Position = point;
        Vector3 motion = point - previous;
        // Only the horizontal part of the motion steers, so the member turns without pitching up
        // or down; the length check avoids normalizing a zero vector.
        motion.Y = 0f;
        if (motion.LengthSquared() > 1e-10f)
        {
            Quaternion target = Quaternions.LookRotation(Vector3.Normalize(motion));
            member.Transform.Rotation = Quaternions.RotateTowards(member.Transform.Rotation, target, leap.AngularSpeed * deltaTime);
        }

        return t >= 1f;
    }

    private void RemoveMember(NPC member)
    {
        // The member's entries go first, and the agent settings this state changed are put back
        // before the member is handed over, so its next user does not inherit them.
        npcToCaveEscapeAnimation.Remove(member);
        npcToCaveEntrancePoint.Remove(member);
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent != null)
        {
            agent.AutoBraking = true;
            agent.AvoidancePriority = DefaultNavPriority;
        }

        NPCController? controller = member.StateController;
        if (controller != null)
        {
            controller.Unspawn();
        }
        else
        {
            // A creature without a controller has no release of its own: the squad lets it go.
            Squad.RemoveMember(member);
        }
    }

    private void OnAllyChangedState(Squad squad, Id prevState, Id nextState)
    {
        if (nextState != Id.Unspawned)
        {
            return;
        }

        // Dropping the reference makes Update stop the chase and judge visibility without the
        // ally. Unsubscribing here matters because OnExit can no longer reach that squad.
        squad.changeStateEvent -= onAllyChangedState;
        allySquad = null;
        allySquadWasUnspawned = true;
    }

    /// <summary>The two squads of a skirmish that leave together; <see cref="SoloLeave"/> for a squad that leaves alone.</summary>
    public new sealed class StateEnterArgs : SquadState.StateEnterArgs
    {
        /// <summary>
        /// The one instance with IsSoloLeave set, as the public constructor passes false. It has no
        /// setters, so squads can share it.
        /// </summary>
        public static readonly StateEnterArgs SoloLeave = new(null, null, true);

        public StateEnterArgs(Squad? enemySquad, Squad? allySquad)
            : this(enemySquad, allySquad, false)
        {
        }

        private StateEnterArgs(Squad? enemySquad, Squad? allySquad, bool isSoloLeave)
        {
            EnemySquad = enemySquad;
            AllySquad = allySquad;
            IsSoloLeave = isSoloLeave;
        }

        public bool IsSoloLeave { get; }

        public Squad? EnemySquad { get; }

        public Squad? AllySquad { get; }
    }

    /// <summary>A member's running leap: where it started, how long it takes, how fast it may turn.</summary>
    private struct Leap
    {
        public Leap(Vector3 from, float duration, float angularSpeed)
        {
            From = from;
            Duration = duration;
            AngularSpeed = angularSpeed;
            Elapsed = 0f;
        }

        public Vector3 From { get; }

        public float Duration { get; }

        public float AngularSpeed { get; }

        public float Elapsed { get; set; }
    }
}
