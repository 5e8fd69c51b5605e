/*
 * Controls an agent's speed and velocity by hand and tells when it needs no more travel.
 * UpdateSpeedCustom sets the speed limit and notes the frame; ShedExcessSpeed acts only while that
 * note is fresh, so the two belong together in a running state. UpdateSpeedWithCustomBrake sets
 * the speed without a note. UpdateVelocity works apart from these: the caller keeps the velocity
 * and speed between frames and hands them back by reference, and MovementUtils does the speed
 * arithmetic.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Quorvin;

/// <summary>Speed and arrival helpers for navigation agents that states drive by hand.</summary>
public static class NavMeshAgentUtils
{
    /// <summary>
    /// Frame of the latest UpdateSpeedCustom call for each agent, keyed by object identity,
    /// whatever equality the agent type defines.
    /// </summary>
    private static readonly Dictionary<NavMeshAgent, int> agentMaxSpeedUpdateFrame = new(ReferenceEqualityComparer.Instance);

    static NavMeshAgentUtils()
    {
        StaticStateReset.Register(agentMaxSpeedUpdateFrame.Clear);
    }

    /// <summary>Accelerates toward a maximum and brakes linearly before the destination; records the frame.</summary>
    public static void UpdateSpeedCustom(NavMeshAgent agent, float speedMaximum, float acceleration, float deceleration, float deltaTime)
    {
        agentMaxSpeedUpdateFrame[agent] = Time.FrameCount;
        // Distance needed to stop from full speed, v²/2a: a maximum of 6 with deceleration 12
        // gives 1.5.
        float brakeDistance = speedMaximum * (speedMaximum / deceleration) * 0.5f;
        float remaining = agent.RemainingDistance;
        if (float.IsPositiveInfinity(remaining))
        {
            remaining = float.MaxValue;
        }

        float d = MovementUtils.Clamp(remaining - agent.StoppingDistance, 0f, float.MaxValue);
        float v;
        if (d > brakeDistance)
        {
            v = Mathf.MoveTowards(agent.Speed, speedMaximum, acceleration * deltaTime);
        }
        else
        {
            // Inside the braking distance the speed follows the distance alone, not the previous
            // speed: with a maximum of 6 and a braking distance of 1.5, 0.75 left gives 3.
            float t = MovementUtils.Clamp(1f - (d / brakeDistance), 0f, 1f);
            v = speedMaximum * (1f - t);
        }

        // The floor of 0.1 keeps the agent creeping over the last stretch, where the linear fall
        // would approach 0 without arriving; only d = 0 stops it.
        v = MovementUtils.Clamp(v, 0.1f, speedMaximum);
        agent.Speed = d > 0f ? v : 0f;
    }

    /// <summary>True when <see cref="UpdateSpeedCustom"/> set this agent's speed in this frame or the previous one.</summary>
    public static bool CheckForCustomSpeedControl(NavMeshAgent agent)
        => agentMaxSpeedUpdateFrame.TryGetValue(agent, out int frame) && frame >= Time.FrameCount - 1;

    /// <summary>
    /// When a state drove the agent's speed (<see cref="UpdateSpeedCustom"/>) and the agent moves
    /// faster than that, sheds the excess at the faster of exponential damping and the agent's own
    /// linear acceleration. An agent no state drives is left alone.
    /// </summary>
    public static void ShedExcessSpeed(NavMeshAgent agent, float stopDeceleration, float deltaTime)
    {
        if (deltaTime <= 0f || !CheckForCustomSpeedControl(agent))
        {
            return;
        }

        Vector3 velocity = agent.Velocity;
        float v = velocity.Length();
        float s = agent.Speed;
        // Written as a negation so that a NaN speed also leaves here.
        if (!(v > s))
        {
            return;
        }

        float damped = MathUtils.Damp(v, s, stopDeceleration, deltaTime);
        // Whichever loses more speed this frame wins. From 5 toward 3 in 0.1 s, damping to 4.5 is
        // a rate of 5; with an acceleration of 8 the linear step replaces it and gives 4.2.
        if (MathF.Abs((damped - v) / deltaTime) < agent.Acceleration)
        {
            damped = Mathf.MoveTowards(v, s, agent.Acceleration * deltaTime);
        }

        // Only the length changes, the direction stays; the tiny-speed case avoids dividing by
        // almost zero.
        agent.Velocity = v <= 1e-5f ? Vector3.Zero : velocity / v * damped;
    }

    /// <summary>
    /// True means there is nothing left to wait for, not only arrival: an agent that is stopped,
    /// off the mesh and its links, or without a valid path also counts.
    /// </summary>
    public static bool HasReachedDestination(NavMeshAgent navAgent)
    {
        if ((!navAgent.IsOnNavMesh && !navAgent.IsOnOffMeshLink) || navAgent.IsStopped || navAgent.PathStatus == NavMeshPathStatus.Invalid)
        {
            return true;
        }

        // The path length counts only when no path is pending; otherwise the straight-line tests
        // below decide.
        if (!navAgent.PathPending && navAgent.RemainingDistance < navAgent.StoppingDistance)
        {
            return true;
        }

        Vector3 offset = navAgent.Destination - navAgent.Transform.Position;
        if (offset.LengthSquared() < 1e-10f)
        {
            return true;
        }

        // The minimum of 0.01 leaves some tolerance when the stopping distance is 0.
        return offset.IsShorter(MathF.Max(navAgent.StoppingDistance, 0.01f));
    }

    /// <summary>
    /// The speed reaches 0 at the stopping distance, with no creeping floor. A maximum of 4 and a
    /// brake time of 1 brake over 2 units, so 1 unit left gives 2.
    /// </summary>
    public static void UpdateSpeedWithCustomBrake(NavMeshAgent agent, float speedMaximum, float preferredBrakeTime)
    {
        float d = agent.RemainingDistance - agent.StoppingDistance;
        agent.Speed = MovementUtils.CalculateSpeedWithCustomBrake(d < 0f ? 0f : d, speedMaximum, preferredBrakeTime);
    }

    /// <summary>Turns a kept velocity toward the desired one at a limited rate, slowing in turns.</summary>
    public static void UpdateVelocity(NavMeshAgent navAgent, ref Vector3 curVelocity, ref float curSpeed, float deltaTime, float rotationSpeed, float corneringSlowingPerc, bool clampSpeedOnCloseDistance = true)
    {
        if (deltaTime.NearlyEqual(0f))
        {
            return;
        }

        if (navAgent.Acceleration.NearlyEqual(0f) || rotationSpeed.NearlyEqual(0f))
        {
            Log.Error("CalculateVelocity невалидные аргументы");
            return;
        }

        // The agent is standing although the kept speed says otherwise, for instance when
        // something blocked it, so acceleration starts again from rest.
        if (navAgent.Velocity.LengthSquared() < 1e-10f && curSpeed > 0f)
        {
            curSpeed = 0f;
            curVelocity = Vector3.Zero;
        }

        Vector3 desired = navAgent.DesiredVelocity;
        if ((curVelocity - desired).LengthSquared() < 1e-10f)
        {
            navAgent.Velocity = curVelocity;
            return;
        }

        float targetSpeed = desired.Length();
        // From rest there is no direction to turn, so the turn starts from where the agent faces.
        Vector3 dir = curVelocity.LengthSquared() < 1e-10f ? VectorMath.SafeNormalize(navAgent.Transform.Forward) : curVelocity;
        bool isAligned = false;
        if (desired.LengthSquared() >= 1e-10f)
        {
            // The last argument of 0 allows no change of length, only of direction; 180 degrees
            // per second over 0.02 s turns at most 3.6 degrees.
            dir = VectorMath.RotateTowards(dir, desired, rotationSpeed * deltaTime * Mathf.Deg2Rad, 0f);
            isAligned = Vector3.Dot(VectorMath.SafeNormalize(dir), VectorMath.SafeNormalize(desired)).NearlyEqual(1f);
        }

        // Within its own radius of the end and not yet facing the desired way, the agent could
        // circle the point, so only the kept speed is capped here and both velocities stay as they
        // are.
        if (clampSpeedOnCloseDistance && !isAligned && dir.LengthSquared() >= 1e-10f && navAgent.Enabled
            && float.IsFinite(navAgent.RemainingDistance) && navAgent.RemainingDistance < navAgent.Radius)
        {
            Vector3 pushed = curVelocity + (VectorMath.SafeNormalize(desired - curVelocity) * navAgent.Acceleration * Time.DeltaTime);
            curSpeed = MathF.Min(targetSpeed, pushed.Length());
            return;
        }

        float acceleration = targetSpeed >= curSpeed ? navAgent.Acceleration : -navAgent.Acceleration;
        // The current and target speeds serve as bounds, so the step cannot overshoot. From 2 to 3
        // at acceleration 10 over 0.2 s, the target is met after 0.1 s: curSpeed becomes 3 and
        // frameSpeed 2.75.
        MovementUtils.CalculateSpeed(ref curSpeed, out float frameSpeed, deltaTime, acceleration, MathF.Min(curSpeed, targetSpeed), MathF.Max(curSpeed, targetSpeed));

        var flatDesired = new Vector3(desired.X, 0f, desired.Z);
        var flatDir = new Vector3(dir.X, 0f, dir.Z);
        float turn = VectorMath.Angle(flatDesired, flatDir);
        // Share of speed lost to the turn still left, height ignored: 90 degrees at 100 percent
        // over 0.02 s gives about 0.22.
        float k = MovementUtils.Clamp(Time.DeltaTime * corneringSlowingPerc / 100f * MovementUtils.Clamp(turn / 180f, 0f, 1f) * 22.222f, 0f, 1f);
        curSpeed *= 1f - k;
        frameSpeed *= 1f - k;

        Vector3 unit = VectorMath.SafeNormalize(dir);
        // The agent moves at the frame's mean speed, while the kept velocity carries the end speed
        // into the next frame.
        navAgent.Velocity = unit * frameSpeed;
        curVelocity = unit * curSpeed;
    }
}
