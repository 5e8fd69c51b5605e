/*
 * Checks the timetable that RouteSolver makes from a loop of waypoints against motion worked out
 * by hand. A route point closes a stretch: its type tells what happened up to its time, and its
 * position and speed hold at that time. The tests read these points through Route and ask Solve
 * for places in between. The way back from the last waypoint to the first belongs to the loop.
 */
using System.Numerics;

namespace Howlwood.Game.Tests.Gameplay;

public class RouteSolverTests
{
    private const float Speed = 4f;
    private const float Acceleration = 2f;

    // Braking from 4 m/s at 2 m/s² takes 2 s over 4 m.
    private const float BrakingDistance = 4f;

    [Fact]
    public void ASquareWithoutWaitsAcceleratesOnceAndCruisesThroughEveryCorner()
    {
        var solver = new RouteSolver(Square(20f, 0f), Speed, Acceleration);

        IReadOnlyList<RoutePoint> route = solver.Route;
        Assert.Single(route, p => p.type == RoutePoint.Type.Acceleration);
        Assert.DoesNotContain(route, p => p.type == RoutePoint.Type.Deceleration);
        Assert.Equal(RoutePoint.Type.Acceleration, route[1].type);
        // The first point is skipped because the loop sets off there from rest.
        Assert.All(route.Skip(1), p => Assert.Equal(Speed, p.speed, 4));

        // 4 m of speeding up in 2 s, then 76 m at 4 m/s.
        Assert.Equal(2d + (76d / Speed), solver.Duration, 4);
        (Vector3 position, Vector3 direction) = solver.Solve(2d + (18d / Speed));
        // 6.5 s in, 4 m of speeding up and 18 m of cruising make 22 m, which is 2 m past the
        // corner at X 20.
        Assert.Equal(20f, position.X, 3);
        Assert.Equal(2f, position.Z, 3);
        Assert.Equal(Vector3.UnitZ, direction);
    }

    [Fact]
    public void AWaitBrakesToAStopAtTheWaypointStandsAndSetsOffAgain()
    {
        var solver = new RouteSolver(new[] { new Waypoint(Vector3.Zero, 0f), new Waypoint(new Vector3(20f, 0f, 0f), 3f) }, Speed, Acceleration);
        IReadOnlyList<RoutePoint> route = solver.Route;

        int stop = IndexOf(route, RoutePoint.Type.Deceleration);
        Assert.Equal(0f, route[stop].speed);
        Assert.Equal(new Vector3(20f, 0f, 0f), route[stop].position);
        Assert.Equal(RoutePoint.Type.Waiting, route[stop + 1].type);
        // The waiting point carries the time at which the wait ends, 3 s after the stop.
        Assert.Equal(3d, route[stop + 1].time - route[stop].time, 5);
        Assert.Equal(RoutePoint.Type.Acceleration, route[stop + 2].type);

        // Halfway through the braking: 3 m/s on average over 1 s, 1 m short of the 1 m left.
        double brakeStart = route[stop - 1].time;
        Assert.Equal(16f + 3f, solver.Solve(brakeStart + 1d).Position.X, 3);
        Assert.Equal(new Vector3(20f, 0f, 0f), solver.Solve(route[stop].time + 1.5d).Position);
        // One second from rest at 2 m/s² covers 1 m, now back towards the first waypoint.
        Assert.Equal(20f - 1f, solver.Solve(route[stop + 1].time + 1d).Position.X, 3);
    }

    [Fact]
    public void ALegShorterThanTheBrakingDistanceEndsBelowTopSpeed()
    {
        var solver = new RouteSolver(new[] { new Waypoint(Vector3.Zero, 1f), new Waypoint(new Vector3(BrakingDistance / 2f, 0f, 0f), 1f) }, Speed, Acceleration);

        // Point 1 closes the first speeding up. Its time, checked below, leaves out the first
        // waypoint's own wait of 1 s, so the loop begins with the departure and not with that
        // wait.
        RoutePoint speedUp = solver.Route[1];
        Assert.Equal(RoutePoint.Type.Acceleration, speedUp.type);
        Assert.True(speedUp.speed < Speed);
        Assert.Equal(BrakingDistance / 2f, speedUp.position.X, 4);
        // From rest over 2 m at 2 m/s²: √2 s and 2√2 m/s.
        Assert.Equal(MathF.Sqrt(2f), (float)speedUp.time, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), speedUp.speed, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void SolvingAtTheLoopsDurationGivesTheStartAgain(float wait)
    {
        var solver = new RouteSolver(Square(10f, wait), Speed, Acceleration);

        Assert.Equal(Vector3.Zero, solver.Solve(solver.Duration).Position);
        // Both times give 1.25² = 1.5625 m along the first side: a second round starts from rest
        // like the first, even without waits.
        Assert.Equal(solver.Solve(1.25d).Position, solver.Solve(solver.Duration + 1.25d).Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ALoopThatTakesNoTimeStaysAtItsStart(int count)
    {
        var at = new Vector3(3f, 1f, -2f);
        var waypoints = Enumerable.Range(0, count).Select(_ => new Waypoint(at, 0f)).ToArray();
        var solver = new RouteSolver(waypoints, Speed, Acceleration);

        // No distance and no wait give a duration of 0, by which a time cannot be wrapped, as 7.5
        // % 0 is NaN. The start and a zero direction are expected instead.
        Assert.Equal(0d, solver.Duration);
        (Vector3 position, Vector3 direction) = solver.Solve(7.5d);
        Assert.Equal(at, position);
        Assert.Equal(Vector3.Zero, direction);
    }

    /// <summary>
    /// Gives -1 when the route has no such point; indexing with it then throws, so the test still
    /// fails.
    /// </summary>
    private static int IndexOf(IReadOnlyList<RoutePoint> route, RoutePoint.Type type)
    {
        for (int i = 0; i < route.Count; i++)
        {
            if (route[i].type == type)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The corners go along X first and then along Z; the fourth side is the way back to the first
    /// corner.
    /// </summary>
    private static Waypoint[] Square(float side, float wait) => new[]
    {
        new Waypoint(Vector3.Zero, wait),
        new Waypoint(new Vector3(side, 0f, 0f), wait),
        new Waypoint(new Vector3(side, 0f, side), wait),
        new Waypoint(new Vector3(0f, 0f, side), wait),
    };

    private sealed record Waypoint(Vector3 Position, float WaitTime) : RouteSolver.IWaypoint;
}
