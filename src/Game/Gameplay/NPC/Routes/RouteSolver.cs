using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A closed loop of waypoints turned into a timed plan (accelerate, cruise, brake, wait) for a mover
/// with a top speed and an acceleration; answers where the mover is, and which way it heads, at any time.
/// </summary>
public sealed class RouteSolver
{
    private readonly List<RoutePoint> route = new();
    private readonly float maxMoveSpeed;
    private readonly float acceleration;

    // The leg being planned.
    private Vector3 legStart;
    private Vector3 legDirection;
    private float legLength;
    private float legTravelled;
    private double planTime;

    public RouteSolver(IReadOnlyList<IWaypoint> waypoints, float maxMoveSpeed, float acceleration)
    {
        if (waypoints.Count == 0)
        {
            throw new ArgumentException("A route needs at least one waypoint", nameof(waypoints));
        }

        this.maxMoveSpeed = maxMoveSpeed;
        this.acceleration = acceleration;
        Build(waypoints);
    }

    /// <summary>A point of the loop: how long to stand there, and where it is.</summary>
    public interface IWaypoint
    {
        float WaitTime { get; }

        Vector3 Position { get; }
    }

    /// <summary>The plan, in time order; the first point is the start.</summary>
    public IReadOnlyList<RoutePoint> Route => route;

    /// <summary>Seconds one round of the loop takes.</summary>
    public double Duration => route[route.Count - 1].time;

    /// <summary>Where the mover is and which way it heads at <paramref name="time"/>; times past the loop wrap around.</summary>
    public (Vector3 Position, Vector3 Direction) Solve(double time)
    {
        double duration = Duration;
        RoutePoint start = route[0];
        // A loop that takes no time (one point, or every leg empty and no waits) stays at its start.
        if (!(duration > 0d) || route.Count < 2)
        {
            return (start.position, start.direction);
        }

        time %= duration;
        if (time < 0d)
        {
            time += duration;
        }

        int second = 1;
        while (second < route.Count - 1 && route[second].time < time)
        {
            second++;
        }

        RoutePoint from = route[second - 1];
        RoutePoint to = route[second];
        float local = (float)Math.Clamp(time - from.time, 0d, Math.Max(to.time - from.time, 0d));
        float distance = to.type switch
        {
            RoutePoint.Type.UniformMotion => maxMoveSpeed * local,
            RoutePoint.Type.Acceleration => (from.speed * local) + (acceleration * local * local / 2f),
            RoutePoint.Type.Deceleration => (from.speed * local) - (acceleration * local * local / 2f),
            _ => 0f,
        };

        return (VectorMath.MoveTowards(from.position, to.position, MathF.Max(distance, 0f)), to.direction);
    }

    private void Build(IReadOnlyList<IWaypoint> waypoints)
    {
        int count = waypoints.Count;
        Vector3 first = waypoints[0].Position;
        route.Add(new RoutePoint(0d, 0f, first, VectorMath.SafeNormalize(first - waypoints[count - 1].Position), RoutePoint.Type.Waiting));
        float brakingDistance = acceleration > 0f ? maxMoveSpeed * maxMoveSpeed / (2f * acceleration) : 0f;
        for (int i = 0; i < count; i++)
        {
            IWaypoint end = waypoints[(i + 1) % count];
            legStart = waypoints[i].Position;
            Vector3 leg = end.Position - legStart;
            legLength = leg.Length();
            legDirection = VectorMath.SafeNormalize(leg);
            legTravelled = 0f;
            bool isStopDue = end.WaitTime > 0f;

            if (LastSpeed < maxMoveSpeed)
            {
                AddSpeedChange(acceleration, maxMoveSpeed, RoutePoint.Type.Acceleration);
            }

            float remaining = legLength - legTravelled;
            if (remaining > brakingDistance || (remaining > 0f && !isStopDue))
            {
                AddUniformMotion(isStopDue, brakingDistance);
            }

            if (isStopDue && legLength - legTravelled > 0f)
            {
                AddSpeedChange(-acceleration, 0f, RoutePoint.Type.Deceleration);
            }

            if (isStopDue)
            {
                planTime += end.WaitTime;
                route.Add(new RoutePoint(planTime, 0f, end.Position, legDirection, RoutePoint.Type.Waiting));
            }
        }
    }

    private float LastSpeed => route[route.Count - 1].speed;

    private void AddSpeedChange(float rate, float target, RoutePoint.Type type)
    {
        float v = LastSpeed;
        float remaining = MathF.Max(legLength - legTravelled, 0f);
        float duration;
        float distance;
        if (rate == 0f)
        {
            // No acceleration to speak of: the speed changes at once.
            duration = 0f;
            distance = 0f;
            v = target;
        }
        else
        {
            duration = (target - v) / rate;
            distance = (v * duration) + (rate * duration * duration / 2f);
            if (remaining < distance)
            {
                duration = v.NearlyEqual(0f) ? MathF.Sqrt(2f * remaining / rate) : SmallestNonNegativeRoot(rate / 2f, v, -remaining);
                distance = remaining;
            }
        }

        planTime += duration;
        legTravelled += MathF.Min(remaining, distance);
        float speed = Math.Clamp(v + (rate * duration), 0f, maxMoveSpeed);
        route.Add(new RoutePoint(planTime, speed, LegPoint(), legDirection, type));
    }

    private void AddUniformMotion(bool isStopDue, float brakingDistance)
    {
        float distance = legLength - legTravelled;
        if (isStopDue && distance > brakingDistance)
        {
            // Leave room to brake.
            distance -= brakingDistance;
        }

        planTime += maxMoveSpeed > 0f ? distance / maxMoveSpeed : 0d;
        legTravelled += distance;
        route.Add(new RoutePoint(planTime, maxMoveSpeed, LegPoint(), legDirection, RoutePoint.Type.UniformMotion));
    }

    private Vector3 LegPoint() => legStart + (legDirection * MathF.Min(legTravelled, legLength));

    private static float SmallestNonNegativeRoot(float a, float b, float c)
    {
        float[] roots = MathUtils.SolveQuadraticEquation(a, b, c);
        float best = float.PositiveInfinity;
        for (int i = 0; i < roots.Length; i++)
        {
            if (roots[i] >= 0f && roots[i] < best)
            {
                best = roots[i];
            }
        }

        return float.IsPositiveInfinity(best) ? 0f : best;
    }
}
