/*
 * Runs a squad's peaceful routine on per-member timers and one timer for the whole patch. Entry
 * rebuilds the timers, agent settings and walking priorities, and each Update first changes the
 * patch if its time is up. Then every member either faces the player or goes through a cycle:
 * walk, arrive, rest until its timer expires, and get a new point from SendToNewPoint. The
 * candidate list is static and shared by all squads, so point choices must not overlap.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The ordinary life of a squad that is not fighting: members stroll inside a patch of ground picked in
/// one of the habitat's zones, rest between strolls, move to a new patch every couple of minutes, and
/// stop to watch the player when the squad hears it.
/// </summary>
public class SquadPatrolState : SquadState
{
    /// <summary>Avoidance priority of a resting member and the base of the walking order.</summary>
    public const int RestingPriority = 50;

    private const int PointTries = 3;

    /// <summary>
    /// Scratch space for ChoosePoint, empty between calls. Being static, it does not allow nested
    /// calls or calls from two threads.
    /// </summary>
    private static readonly List<(Vector3 Point, float Slope)> candidates = new();

    private readonly Dictionary<NPC, Timer> memberToIdleTimer = new();
    /// <summary>
    /// Set by ChangeArea and cleared once the member has come to a stop, so that the short idle is
    /// considered once per change of patch.
    /// </summary>
    private readonly Dictionary<NPC, bool> movingToNewArea = new();
    private readonly Dictionary<NPC, int> avoidancePriorities = new();

    // A squad keeps its patrol state over its lives in the pool; the members' timers and the sort are reused with it.
    private readonly Stack<Timer> spareTimers = new();
    private readonly List<(NPC Member, float Size)> walkingOrder = new();
    private bool wasWatching;

    static SquadPatrolState()
    {
        // A static event holds its subscribers beyond the life of any squad, so the reset has to
        // drop them along with the scratch list.
        StaticStateReset.Register(() =>
        {
            AllyStartedLookingAtPlayer = null;
            candidates.Clear();
        });
    }

    /// <summary>An ally squad turned to watch the player.</summary>
    public static event EventHandler? AllyStartedLookingAtPlayer;

    /// <summary>Each member's rest; when it expires the member walks to a new point.</summary>
    public IReadOnlyDictionary<NPC, Timer> SquadMemberToIdleTimer => memberToIdleTimer;

    /// <summary>
    /// Starts expired so that the first Update picks a patch and sends everybody walking.
    /// </summary>
    public Timer ChangePatrolAreaTimer { get; } = new(120f, Timer.StartState.Expired);

    /// <summary>The patch of ground the members stroll in (height 0), turned by <see cref="PatrolAreaRotation"/>.</summary>
    public Bounds PatrolArea { get; private set; }

    public Quaternion PatrolAreaRotation { get; private set; } = Quaternion.Identity;

    public IReadOnlyDictionary<NPC, int> AvoidancePriorities => avoidancePriorities;

    public override Id GetId() => Id.Patrol;

    /// <summary>Resting members may idle while the squad does not watch the player.</summary>
    public override bool LetsMembersIdle => !wasWatching;

    /// <summary>
    /// A member without a timer has no rest left.
    /// </summary>
    public override float GetIdleTimeLeft(NPC member) => memberToIdleTimer.TryGetValue(member, out Timer? timer) ? timer.TimeLeft : 0f;

    /// <summary>
    /// The patch for a zone: about <paramref name="size"/> squared of ground, a square where the zone
    /// is wide enough, else stretched along its longer side, then moved inside the zone.
    /// </summary>
    public static Bounds FitArea(NPCPatrolZone zone, Vector3 centre, float size)
    {
        float zoneWidth = zone.Scale.X;
        float zoneDepth = zone.Scale.Z;
        // The patch stays 0.01 short of a zone side it would otherwise fill, which leaves
        // BoundByParent some room.
        float width = size >= zoneWidth ? zoneWidth - 0.01f : size;
        float depth = size >= zoneDepth ? zoneDepth - 0.01f : size;
        float smaller = MathF.Min(zoneWidth, zoneDepth);
        // Spreads the ground lost on the short side along the long one. For size 17 in a 10 by 40
        // zone the width is 9.99 and the depth 17; the missing 289 - 169.83 = 119.17 divided by 10
        // adds 11.92, so the depth becomes about 28.91 and the patch again covers nearly 289. The
        // total is capped at the zone's own ground, and a zone side of zero adds nothing.
        float extra = smaller > 0f ? (MathF.Min(size * size, zoneWidth * zoneDepth) - (width * depth)) / smaller : 0f;
        if (zoneWidth <= zoneDepth || zoneWidth.NearlyEqual(smaller))
        {
            depth = MathF.Min(depth + extra, zoneDepth) - 0.01f;
        }
        else
        {
            width = MathF.Min(width + extra, zoneWidth) - 0.01f;
        }

        var area = new Bounds(centre, new Vector3(width, 0f, depth));
        var zoneBox = new Bounds(zone.Position, zone.Scale);
        BoundsUtils.BoundByParent(ref area, zoneBox, zone.Rotation);
        return area;
    }

    /// <summary>
    /// A walkable point inside the area on ground flatter than the limit; after three tries the
    /// flattest candidate, or the fallback when no try reached the mesh.
    /// </summary>
    public static Vector3 ChoosePoint(Bounds area, Quaternion rotation, int areaMask, float slopeMaximum, int colliderMask, Vector3 fallback)
    {
        candidates.Clear();
        // No ground is flatter than a limit of zero, so the tries are skipped.
        if (slopeMaximum.NearlyEqual(0f))
        {
            return fallback;
        }

        for (int i = 0; i < PointTries; i++)
        {
            Vector3 point = BoundsUtils.RandomPoint(area, rotation);
            if (!NavMeshUtils.SamplePositionIterative(point, out NavMeshHit hit, 4f, 20f, 5, areaMask))
            {
                continue;
            }

            float slope = SlopeAt(hit.Position, colliderMask);
            // The first point under the limit wins at once. With a limit of 25 and slopes of 40,
            // 31 and 36, all three are kept and the loop below returns the one at 31.
            if (slope < slopeMaximum)
            {
                candidates.Clear();
                return hit.Position;
            }

            candidates.Add((hit.Position, slope));
        }

        Vector3 best = fallback;
        float bestSlope = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Slope < bestSlope)
            {
                best = candidates[i].Point;
                bestSlope = candidates[i].Slope;
            }
        }

        candidates.Clear();
        return best;
    }

    public override void Update(float deltaTime, double time)
    {
        ChangePatrolAreaTimer.Tick(deltaTime);
        if (ChangePatrolAreaTimer.Expired)
        {
            ChangeArea();
        }

        List<NPC> members = Squad.AliveMembers;
        // Decided once for the squad before the loop, so all members act on the same answer within
        // a frame.
        bool isWatching = IsWatchingPlayer();
        bool isAlly = Squad.IsAlly;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent == null || !memberToIdleTimer.TryGetValue(member, out Timer? idleTimer))
            {
                continue;
            }

            if (isWatching)
            {
                // A member in the middle of an extra idle is left to finish it, while the others
                // turn.
                if (!IsInExtraIdle(member))
                {
                    TurnTowardsPlayer(member, agent, deltaTime);
                }

                // wasWatching changes only after the loop, so the event belongs to the first frame
                // of watching and is raised for each member that gets this far.
                if (isAlly && !wasWatching)
                {
                    AllyStartedLookingAtPlayer?.Invoke(this, EventArgs.Empty);
                }

                continue;
            }

            // Members still walking stop here, so rest time is counted only after arrival.
            if (!HasReachedDestination(member, agent))
            {
                continue;
            }

            bool isMoving = movingToNewArea.GetValueOrDefault(member);
            // Arrival takes two steps. In the first, the timer is still zero from SendToNewPoint
            // and the agent is not stopped, so the branch below starts a rest; in a later frame
            // the timer runs and the agent stands still, and this branch handles the end of the
            // move.
            if ((!idleTimer.Expired || agent.IsStopped) && isMoving && agent.Velocity.LengthSquared() < 1e-10f)
            {
                // A lone member has nobody to settle the direction with. Without tuning the
                // comparison with null is false, so no short idle is played.
                if (members.Count >= 2 && GameRandom.Value < Tuning?._resolvePatrolDirectionChance)
                {
                    PlayShortIdle(member, agent, idleTimer);
                }

                movingToNewArea[member] = false;
            }
            else if (idleTimer.Expired && !agent.IsStopped)
            {
                Rest(agent, idleTimer);
            }

            idleTimer.Tick(deltaTime);
            if (idleTimer.Expired)
            {
                SendToNewPoint(member, agent, idleTimer);
            }
        }

        wasWatching = isWatching;
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        // Entered again, the state starts as a new one would.
        foreach (Timer timer in memberToIdleTimer.Values)
        {
            spareTimers.Push(timer);
        }

        memberToIdleTimer.Clear();
        movingToNewArea.Clear();
        avoidancePriorities.Clear();
        wasWatching = false;
        PatrolArea = default;
        PatrolAreaRotation = Quaternion.Identity;
        // Done before the check for an empty squad, so that even then nothing remains from the
        // previous life.
        ChangePatrolAreaTimer.Reset(120f, Timer.StartState.Expired);
        List<NPC> members = Squad.AliveMembers;
        if (members.Count == 0)
        {
            return;
        }

        NPCManager? tuning = Tuning;
        float idleMin = tuning?._idleTimeMin ?? 5f;
        float idleMax = tuning?._idleTimeMax ?? 15f;
        float radius = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            Timer idle = spareTimers.Count > 0 ? spareTimers.Pop() : new Timer();
            idle.Reset(GameRandom.Range(idleMin, idleMax), Timer.StartState.Expired);
            memberToIdleTimer[members[i]] = idle;
            // The widest member sets the stopping distance for everyone, which is why the agents
            // are set up in a second loop, after the maximum is known.
            radius = MathF.Max(radius, Squad.ScaledAgentRadius(members[i]));
        }

        int mask = Squad.MoveNavAreaMask;
        float speed = tuning?.SpeedMinimum ?? 5f;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null)
            {
                agent.StoppingDistance = 2f * radius;
                agent.AreaMask = mask;
                agent.Speed = speed * (members[i].EnemyScheme?.speedMult ?? 1f);
            }

            movingToNewArea[members[i]] = false;
        }

        AssignAvoidancePriorities(members);
        ChangePatrolAreaTimer.Reset(tuning?._changePatrolAreaFrequency ?? 120f, Timer.StartState.Expired);
        // Gives the squad a patch before its first Update; the expired timer then replaces it
        // there.
        ChooseArea();
    }

    protected override void OnExit()
    {
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null)
            {
                // Puts the agents back to neutral values so that the next state does not inherit
                // the patrol's stopping distance or walking order.
                agent.AutoBraking = true;
                agent.StoppingDistance = 0f;
                agent.AvoidancePriority = RestingPriority;
            }
        }
    }

    private static NPCManager? Tuning => NPCManager.InstanceOrNull;

    private static float SlopeAt(Vector3 point, int colliderMask)
    {
        // The ray starts 1 above the point and is 2 long, so it finds ground down to 1 below. A
        // miss counts as flat and passes any positive limit.
        if (!Physics.Raycast(point + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, 2f, colliderMask))
        {
            return 0f;
        }

        // The angle between the ground's normal and straight up: a cosine of 0.866 gives 30
        // degrees. Clamping keeps rounding errors from making Acos return NaN.
        float cosine = Math.Clamp(Vector3.Dot(Vector3.Normalize(hit.Normal), Vector3.UnitY), -1f, 1f);
        return MathF.Acos(cosine) * (180f / MathF.PI);
    }

    private static bool IsInExtraIdle(NPC member) => member.Animator is { } animator && ExtraIdleChecker.IsInExtraIdle(animator);

    private void AssignAvoidancePriorities(List<NPC> members)
    {
        // Largest first: the largest member gets the lowest number and the others give way to it.
        List<(NPC Member, float Size)> order = walkingOrder;
        order.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            order.Add((members[i], SizeOf(members[i])));
        }

        order.Sort(static (a, b) => b.Size.CompareTo(a.Size));
        for (int i = 0; i < order.Count; i++)
        {
            // Three members get 47, 48 and 49, largest first. All stay below RestingPriority, so
            // those at rest give way to those walking.
            avoidancePriorities[order[i].Member] = i - order.Count + RestingPriority;
        }

        order.Clear();
    }

    private static float SizeOf(NPC member)
    {
        MeshRenderer? renderer = member.GetComponentInChildren<MeshRenderer>();
        if (renderer?.Mesh == null)
        {
            float radius = Squad.ScaledAgentRadius(member);
            // Squared to match the squared length returned for a mesh, so both kinds of size can
            // be sorted together.
            return radius * radius;
        }

        Vector3 extents = renderer.Mesh.Bounds.Extents * renderer.Transform.LossyScale;
        return extents.LengthSquared();
    }

    private bool IsWatchingPlayer()
    {
        // A player in the safe zone is ignored by all but ally squads. Past this check, one member
        // free of an extra idle is enough for the squad to watch.
        if (!Squad.HearsPlayer || (Squad.IsPlayerInSafeZone && !Squad.IsAlly))
        {
            return false;
        }

        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            if (!IsInExtraIdle(members[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void ChooseArea()
    {
        HabitatArea? habitat = Squad.Habitat;
        if (habitat == null || habitat.PatrolZones.Count == 0)
        {
            // Without a zone the patch shrinks to the squad's centre, so every random point starts
            // from there.
            PatrolArea = new Bounds(Squad.Center, Vector3.Zero);
            PatrolAreaRotation = Quaternion.Identity;
            return;
        }

        NPCPatrolZone zone = habitat.PatrolZones[GameRandom.Range(0, habitat.PatrolZones.Count)];
        // The offset is taken along the zone's own axes and then rotated: a zone 20 wide gives -10
        // to 10 on that axis. A patch that sticks out is moved in by FitArea.
        Vector3 centre = zone.Position + Vector3.Transform(
            new Vector3(GameRandom.Range(-0.5f, 0.5f) * zone.Scale.X, 0f, GameRandom.Range(-0.5f, 0.5f) * zone.Scale.Z), zone.Rotation);
        PatrolArea = FitArea(zone, centre, Tuning?._patrolRectSize ?? 17f);
        PatrolAreaRotation = zone.Rotation;
    }

    private void ChangeArea()
    {
        ChooseArea();
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null && memberToIdleTimer.TryGetValue(members[i], out Timer? idleTimer))
            {
                movingToNewArea[members[i]] = true;
                SendToNewPoint(members[i], agent, idleTimer);
            }
        }

        // The timer restarts only if every entry is marked as moving; otherwise it stays expired
        // and the next Update picks a patch again.
        bool isEveryoneMoving = true;
        foreach (bool isMoving in movingToNewArea.Values)
        {
            isEveryoneMoving &= isMoving;
        }

        if (isEveryoneMoving && ChangePatrolAreaTimer.Expired)
        {
            ChangePatrolAreaTimer.Restart();
        }
    }

    private void SendToNewPoint(NPC member, NavMeshAgent agent, Timer idleTimer)
    {
        NPCManager? tuning = Tuning;
        int mask = Squad.MoveNavAreaMask;
        int colliders = PlayerManager.InstanceOrNull?.ColliderLayerMask ?? Physics.DefaultRaycastLayers;
        // The current destination is the fallback, so a member for whom no point is found keeps
        // its old goal.
        Vector3 point = ChoosePoint(PatrolArea, PatrolAreaRotation, mask, tuning?._patrolNormalAngleMaximum ?? 25f, colliders, agent.Destination);
        agent.IsStopped = false;
        agent.AvoidancePriority = avoidancePriorities.GetValueOrDefault(member, RestingPriority);
        agent.AreaMask = mask;
        agent.SetDestination(point);
        // Zero while walking is what lets Update recognise the arrival and start a rest.
        idleTimer.SetToZero();
    }

    private bool HasReachedDestination(NPC member, NavMeshAgent agent)
    {
        if (Squad.IsVisible)
        {
            return NavMeshAgentUtils.HasReachedDestination(agent);
        }

        // Out of view the test is almost exact, within 0.00001 in all three axes, and does not ask
        // the agent.
        return Vector3.DistanceSquared(member.Transform.Position, agent.Destination) < 1e-10f;
    }

    private static void TurnTowardsPlayer(NPC member, NavMeshAgent agent, float deltaTime)
    {
        Player? player = Squad.Player;
        if (player == null)
        {
            return;
        }

        Vector3 position = agent.Transform.Position;
        Vector3 target = player.Transform.Position;
        // Levelled to the member's own height so that it turns without tilting.
        target.Y = position.Y;
        Vector3 direction = target - position;
        direction = direction.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(direction);
        Vector3 forward = agent.Transform.Forward;
        if (direction != Vector3.Zero)
        {
            // AngularSpeed is in degrees per second while the rotation takes radians: 120 over
            // 0.05 seconds is 6 degrees, about 0.105.
            float maxRadians = agent.AngularSpeed * deltaTime * (MathF.PI / 180f);
            forward = VectorMath.RotateTowards(forward, direction, maxRadians, 0f);
            if (forward.LengthSquared() > 1e-10f)
            {
                member.Transform.Rotation = Quaternions.LookRotation(forward, Vector3.UnitY);
            }
        }

        // Stops the member even if it stands exactly at the player's spot and has no direction to
        // turn to.
        agent.IsStopped = true;
    }

    private static void Rest(NavMeshAgent agent, Timer idleTimer)
    {
        NPCManager? tuning = Tuning;
        // Clearing the path and stopping the agent go together: the stopped flag keeps Update from
        // starting this rest again in the next frame.
        agent.ResetPath();
        agent.AvoidancePriority = RestingPriority;
        agent.IsStopped = true;
        idleTimer.Restart(GameRandom.Range(tuning?._idleTimeMin ?? 5f, tuning?._idleTimeMax ?? 15f));
    }

    private static void PlayShortIdle(NPC member, NavMeshAgent agent, Timer idleTimer)
    {
        agent.ResetPath();
        agent.IsStopped = true;
        NPCAnimator? animator = member.AnimatorController;
        if (animator != null && animator.PlayShortIdle())
        {
            // The rest lasts as long as the animation has left, so the member does not walk off in
            // the middle of it. If no short idle starts, 3 to 4 seconds are used instead.
            idleTimer.Restart(animator.IdleTimer.TimeLeft);
            return;
        }

        animator?.PlayStandardIdle();
        idleTimer.Restart(GameRandom.Range(3f, 4f));
    }
}
