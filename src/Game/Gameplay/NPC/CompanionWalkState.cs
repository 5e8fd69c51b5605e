/*
 * Makes a companion wander between random points around the wolf, resting at each one. After a
 * random delay from OnEnter, Update alternates between walking and resting: arrival calls GoIdle,
 * and the end of the rest calls MoveToNewPoint. While it walks, IsStuck checks the speed and
 * positions that MeasureSpeed collects in a ring buffer, and MoveToUnstuckPoint chooses a way
 * round. The agent's IsStopped flag tells a rest that has begun from a fresh arrival.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A companion strolls around the wolf while the wolf stands or dawdles: it walks to a random point
/// of the walk space, rests, walks again, and steps aside when it makes no headway.
/// </summary>
public sealed class CompanionWalkState : SquadState
{
    public const int maxMySpeedMeasurements = 10;
    public const float stuckSpeed = 0.01f;

    // A ring one longer than the samples kept, so the sample dropped can still be read.
    private readonly float[] speeds = new float[maxMySpeedMeasurements + 1];
    /// <summary>
    /// Shares its slots with speeds: the same index in both belongs to one sample.
    /// </summary>
    private readonly Vector3[] positions = new Vector3[maxMySpeedMeasurements + 1];
    private readonly Timer startTimer = new(0f, Timer.StartState.Full);
    private int sampleStart;
    private int sampleCount;

    public Timer IdleTimer { get; } = new(0f, Timer.StartState.Expired);

    /// <summary>
    /// Restarted with every new walk and ticked only while walking. It gives a companion that has
    /// just set off, whose average still contains the standstill, three seconds before it can count
    /// as stuck.
    /// </summary>
    public Timer UnstuckCooldown { get; } = new(3f, Timer.StartState.Expired);

    public Timer SpeedMeasureTimer { get; } = new(0.5f, Timer.StartState.Expired);

    public float AverageSpeed { get; private set; }

    /// <summary>
    /// Position of the sample dropped last, or the place of entry until the ring is full. With a
    /// sample every half second it lies about five seconds back.
    /// </summary>
    public Vector3 StartSpeedMeasurementPos { get; private set; }

    public int SpeedMeasurementCount => sampleCount;

    /// <summary>The companion stands resting at a walk point.</summary>
    public override bool LetsMembersIdle => true;

    public override float GetIdleTimeLeft(NPC member) => IdleTimer.TimeLeft;

    public override Id GetId() => Id.WalkAroundPlayer;

    /// <summary>Nearest a walk point may be: the companion's body plus the larger of its and the wolf's.</summary>
    public static float MinimumDistance(NPC companion)
    {
        // With a companion radius of 0.5 and a wolf radius of 0.8 the result is 0.5 + 0.8 = 1.3.
        float radius = companion.NavAgentScaledRadius;
        return radius + MathF.Max(radius, Squad.Player?.NavObstacleScaledRadius ?? 0f);
    }

    public override void Update(float deltaTime, double time)
    {
        NPC? companion = Companion;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        if (companion == null || agent == null)
        {
            return;
        }

        // Until the delay is over nothing else runs, neither speed measurement nor speed control.
        if (!startTimer.Expired)
        {
            startTimer.Tick(deltaTime);
            if (!startTimer.Expired)
            {
                return;
            }

            MoveToNewPoint(companion, agent);
        }
        else if (NavMeshAgentUtils.HasReachedDestination(agent))
        {
            // GoIdle sets IsStopped, so the rest time is drawn once per arrival and not again each
            // frame.
            if (!agent.IsStopped)
            {
                GoIdle(agent);
            }

            IdleTimer.Tick(deltaTime);
            if (IdleTimer.Expired)
            {
                MoveToNewPoint(companion, agent);
            }
        }
        else
        {
            // Being stuck matters only once the cooldown is over; the new point restarts it, so
            // attempts are spaced out.
            if (IsStuck(agent) && UnstuckCooldown.Expired)
            {
                MoveToUnstuckPoint(companion, agent);
            }

            UnstuckCooldown.Tick(deltaTime);
        }

        MeasureSpeed(agent, deltaTime);
        UpdateSpeed(companion, agent, deltaTime);
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        startTimer.Restart(GameRandom.Range(0f, 3f));
        if (Companion is { NavMeshAgent: { } agent } companion)
        {
            // The agent counts as arrived well before the point itself: a minimum distance of 1.3
            // gives a stopping distance of 1.95.
            agent.StoppingDistance = 1.5f * MinimumDistance(companion);
            agent.AreaMask = Squad.MoveNavAreaMask;
            StartSpeedMeasurementPos = agent.Transform.Position;
        }
    }

    protected override void OnExit()
    {
        if (Companion?.NavMeshAgent is { } agent)
        {
            agent.StoppingDistance = 0f;
        }
    }

    private NPC? Companion => Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;

    /// <summary>
    /// Without a wolf the companion strolls around its own position.
    /// </summary>
    private static Vector3 PlayerPosition(NavMeshAgent agent) => Squad.Player?.Transform.Position ?? agent.Transform.Position;

    private static bool Sample(Vector3 point, out NavMeshHit hit) => NavMeshUtils.SamplePositionIterative(point, out hit, 2f, 20f, 4, NavMesh.AllAreas);

    /// <summary>
    /// Either sign is enough: hardly any average speed, or hardly any distance from the old
    /// position, which also catches a companion that moves but ends up where it was.
    /// </summary>
    private bool IsStuck(NavMeshAgent agent)
        => AverageSpeed <= stuckSpeed || Vector3.Distance(agent.Transform.Position, StartSpeedMeasurementPos) <= stuckSpeed;

    private void GoIdle(NavMeshAgent agent)
    {
        NPCManager? tuning = NPCManager.InstanceOrNull;
        agent.ResetPath();
        agent.IsStopped = true;
        IdleTimer.Restart(GameRandom.Range(tuning?._idleTimeMin ?? 5f, tuning?._idleTimeMax ?? 15f));
    }

    private void MoveToNewPoint(NPC companion, NavMeshAgent agent)
    {
        var direction = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f));
        // A draw too close to zero cannot be normalized, so a fixed direction replaces it.
        direction = direction.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(direction);
        // The upper bound is raised to the minimum when the walk space is smaller, so the range is
        // never inverted.
        float distance = GameRandom.Range(MinimumDistance(companion), MathF.Max(MinimumDistance(companion), Squad.CompanionWalkSpace));
        if (Sample(PlayerPosition(agent) + (direction * distance), out NavMeshHit hit))
        {
            agent.SetDestination(hit.Position);
        }

        agent.IsStopped = false;
        UnstuckCooldown.Restart();
    }

    /// <summary>Steps off to one side of the line to the wolf, at least three obstacle radii out.</summary>
    private void MoveToUnstuckPoint(NPC companion, NavMeshAgent agent)
    {
        Vector3 player = PlayerPosition(agent);
        // The cross product with the up axis gives a horizontal direction at right angles to the
        // line to the wolf; it vanishes when the two stand on the same spot, hence the fallback.
        Vector3 side = Vector3.Cross(player - agent.Transform.Position, Vector3.UnitY);
        side = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
        if (GameRandom.Value < 0.5f)
        {
            side = -side;
        }

        float least = 3f * (PlayerManager.InstanceOrNull?.ObstacleRadius ?? 0f);
        float distance = GameRandom.Range(least, MathF.Max(least, Squad.CompanionWalkSpace));
        // Restarted before sampling, so a failed search also waits for the cooldown before the
        // next try.
        UnstuckCooldown.Restart();
        if (Sample(player + (side * distance), out NavMeshHit hit))
        {
            agent.SetDestination(hit.Position);
        }
    }

    private void MeasureSpeed(NavMeshAgent agent, float deltaTime)
    {
        SpeedMeasureTimer.Tick(deltaTime);
        if (!SpeedMeasureTimer.Expired)
        {
            return;
        }

        // No sample is taken on an off-mesh link, but the timer still restarts.
        if (!agent.IsOnOffMeshLink)
        {
            int at = (sampleStart + sampleCount) % speeds.Length;
            speeds[at] = agent.Velocity.Length();
            positions[at] = agent.Transform.Position;
            sampleCount++;
            // On the 11th sample, written to slot 10, the position in slot 0 becomes the start
            // position, sampleStart moves to 1 and the count returns to 10. The 12th then
            // overwrites slot 0.
            while (sampleCount > maxMySpeedMeasurements)
            {
                StartSpeedMeasurementPos = positions[sampleStart];
                sampleStart = (sampleStart + 1) % speeds.Length;
                sampleCount--;
            }

            float sum = 0f;
            for (int i = 0; i < sampleCount; i++)
            {
                sum += speeds[(sampleStart + i) % speeds.Length];
            }

            // At least the sample just added is counted, so this does not divide by zero.
            AverageSpeed = sum / sampleCount;
        }

        SpeedMeasureTimer.Restart();
    }

    private static void UpdateSpeed(NPC companion, NavMeshAgent agent, float deltaTime)
    {
        // Speed drops to zero at once on arrival and during an extra idle animation, so the
        // companion does not slide while it plays.
        if (NavMeshAgentUtils.HasReachedDestination(agent) || (companion.AnimatorController?.IsInExtraIdle ?? false))
        {
            agent.Speed = 0f;
            return;
        }

        FamilyManager? family = FamilyManager.InstanceOrNull;
        NavMeshAgentUtils.UpdateSpeedCustom(agent, companion.SpeedMinimum, family?.Acceleration ?? 4f, family?.Deceleration ?? 4f, deltaTime);
    }
}
