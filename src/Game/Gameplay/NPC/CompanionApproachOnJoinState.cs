/*
 * Walks a newly joined companion up to the wolf and turns it to face the wolf while a greeting
 * timer runs down. OnEnter starts the timer and sets the agent's speed and areas. Each Update
 * either keeps the walk going, with ComputePath renewing the shared path when the wolf has moved
 * away from its end, or hands over to TurnToPlayer. The state does not leave by itself:
 * IsGreetingOver only reports that the timer has expired.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A companion that has just joined walks up to the wolf and greets it, facing it; the greeting ends
/// after the approach time whether or not it got there.
/// </summary>
public sealed class CompanionApproachOnJoinState : SquadState
{
    /// <summary>
    /// Kept between updates so that its last corner can be compared with where the wolf is now.
    /// </summary>
    private readonly NavMeshPath path = new();
    private Timer? greetingTimer;

    public Timer? GreetingTimer => greetingTimer;

    /// <summary>
    /// False until OnEnter has created the timer.
    /// </summary>
    public bool IsGreetingOver => greetingTimer != null && greetingTimer.Expired;

    public override Id GetId() => Id.ApproachPlayerOnJoin;

    /// <summary>How near the companion comes: the greeting range plus both bodies.</summary>
    public static float ReachDistance(NPC companion, Player player)
        => (AllyManager.InstanceOrNull?.CompanionApproachRange ?? 1f) + companion.NavAgentScaledRadius + player.NavObstacleScaledRadius;

    public override void Update(float deltaTime, double time)
    {
        NPC? companion = Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        Player? player = Squad.Player;
        if (companion == null || agent == null || player == null)
        {
            // The timer ticks once on every way through Update, so the greeting ends even when the
            // companion, its agent or the wolf is missing.
            greetingTimer?.Tick(deltaTime);
            return;
        }

        Vector3 playerPosition = player.Transform.Position;
        float reach = ReachDistance(companion, player);
        if (Vector3.Distance(agent.Transform.Position, playerPosition) > reach)
        {
            // A path is still good while its end lies within reach of the wolf, so small movements
            // of the wolf cause no recalculation.
            bool isNewPathWanted = path.CornerCount == 0 || Vector3.Distance(path.GetCorner(path.CornerCount - 1), playerPosition) > reach;
            // Puts the agent back on the stored path if it was stopped or given another
            // destination, before a newer path is looked for.
            if (path.CornerCount > 0 && (agent.IsStopped || !IsFollowing(agent)))
            {
                agent.SetPath(path);
            }

            if (isNewPathWanted)
            {
                ComputePath(companion, agent, playerPosition, reach);
            }

            // An agent that has reached its destination but is still out of reach falls through
            // and greets from there.
            if (!NavMeshAgentUtils.HasReachedDestination(agent))
            {
                greetingTimer?.Tick(deltaTime);
                return;
            }
        }

        TurnToPlayer(companion, agent, playerPosition, deltaTime);
        greetingTimer?.Tick(deltaTime);
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        greetingTimer = new Timer(AllyManager.InstanceOrNull?.CompanionApproachTime ?? 2f, Timer.StartState.Full);
        NPC? companion = Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;
        if (companion?.NavMeshAgent is { } agent)
        {
            agent.AreaMask = Squad.MoveNavAreaMask;
            agent.Speed = companion.SpeedMaximum;
        }
    }

    protected override void OnExit()
    {
    }

    /// <summary>Turns in place toward the wolf once it stands still, at most the agent's turning speed.</summary>
    public static void TurnToPlayer(NPC companion, NavMeshAgent agent, Vector3 playerPosition, float deltaTime)
    {
        agent.IsStopped = true;
        // Turning waits until the agent has lost all its speed.
        if (agent.Velocity.LengthSquared() > 0f)
        {
            return;
        }

        Vector3 toPlayer = playerPosition - companion.Transform.Position;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() < 1e-10f)
        {
            return;
        }

        // The angular speed is in degrees and this call takes radians, hence the conversion: 120
        // degrees per second over 0.02 s is 2.4 degrees, about 0.042 radians.
        Vector3 forward = VectorMath.RotateTowards(companion.Transform.Forward, Vector3.Normalize(toPlayer), agent.AngularSpeed * deltaTime * Mathf.Deg2Rad, 0f);
        if (forward.LengthSquared() > 1e-10f)
        {
            companion.Transform.Rotation = Quaternions.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>
    /// The limit is a squared distance, so the two ends must lie within 0.001 units of each other.
    /// </summary>
    private bool IsFollowing(NavMeshAgent agent)
        => agent.HasPath && path.CornerCount > 0 && Vector3.DistanceSquared(agent.Destination, path.GetCorner(path.CornerCount - 1)) < 1e-6f;

    private void ComputePath(NPC companion, NavMeshAgent agent, Vector3 playerPosition, float reach)
    {
        Vector3 toPlayer = playerPosition - companion.Transform.Position;
        Vector3 direction = toPlayer.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(toPlayer);
        float range = AllyManager.InstanceOrNull?.CompanionApproachRange ?? 1f;
        // Aims a little inside the reach so that arriving satisfies the distance test in Update.
        // With a range of 1 and radii adding up to 0.9, reach is 1.9 and the goal lies 1.75 from
        // the wolf.
        float back = (0.85f * range) + (reach - range);
        int mask = Squad.MoveNavAreaMask;
        if (!FollowPath.SampleAbove(playerPosition - (direction * back), mask, out NavMeshHit hit))
        {
            return;
        }

        // The goal is closer than the stopping distance, so walking would gain nothing; the agent
        // is halted instead.
        if (Vector3.Distance(agent.Transform.Position, hit.Position) < agent.StoppingDistance)
        {
            agent.IsStopped = true;
            agent.ResetPath();
            return;
        }

        if (agent.CalculatePath(hit.Position, path))
        {
            agent.IsStopped = false;
            agent.AreaMask = mask;
            agent.SetPath(path);
        }
    }
}
