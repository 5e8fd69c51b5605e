/*
 * Drives NavMeshAgent through a headless host, stepping frames and checking where the agent
 * stands, how fast it moves and what path it holds. A typical test bakes a mesh with NavTestWorld,
 * spawns agents, sets destinations and then calls host.Step, as paths, motion and carving are
 * worked out during steps. The active mesh is static, so the constructor clears it before each
 * test. SpawnCarver and CornersOf serve the tests about obstacles that cut holes in the mesh.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

public class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Without this a mesh left active by an earlier test would remain, and the test that starts
    /// with no mesh would find one.
    /// </summary>
    public NavMeshAgentTests()
    {
        NavMesh.Clear();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentArrivesWithinItsStoppingDistanceAndComesToRest(float stoppingDistance)
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(5f, 0f, 5f));
        agent.StoppingDistance = stoppingDistance;
        Vector3 goal = new(30f, 0f, 25f);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(goal));
        // Setting a destination only queues the path. Until the next step it is pending and the
        // remaining distance is infinite, so callers cannot mistake the agent for one that has
        // arrived.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        float previous = agent.RemainingDistance;
        // The straight line is 25 along x and 20 along z, about 32.02 long. The lower bound leaves
        // room for movement during the first step.
        Assert.InRange(previous, 31f, 32.1f);
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // The distance must not grow from frame to frame, beyond a small allowance for
            // rounding.
            Assert.True(agent.RemainingDistance <= previous + 1e-3f, $"frame {i}: {agent.RemainingDistance} after {previous}");
            previous = agent.RemainingDistance;
        }

        // The remaining distance is measured to the goal itself, so an agent with a stopping
        // distance of 1.5 rests with up to that much left.
        Assert.True(agent.RemainingDistance <= stoppingDistance + 1e-3f);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) <= stoppingDistance + 0.05f);
        Assert.True(agent.Velocity.Length() < 0.05f, $"velocity {agent.Velocity}");
    }

    /// <summary>
    /// The first two cases send the agent at a destination inside the obstacle, with and without a
    /// stopping distance. The last leaves the agent standing while the obstacle comes to it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void AnAgentNeverStandsInsideAnObstaclesRoundWhetherSentIntoItOrStandingWhereItComes(bool isSentIn, float stoppingDistance)
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(isSentIn ? 6f : 19.5f, 0f, 20f));
        agent.Radius = 0.3f;
        agent.StoppingDistance = stoppingDistance;
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(isSentIn ? 20f : 14f, 0f, 20f);
        NavMeshObstacle obstacle = body.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 0.95f;
        if (isSentIn)
        {
            // Its destination lies in the obstacle, just past its middle.
            agent.SetDestination(new Vector3(20.4f, 0f, 20f));
        }

        for (int i = 0; i < 400; i++)
        {
            if (!isSentIn && i < 100)
            {
                // The obstacle walks into the standing agent.
                body.Transform.Position += new Vector3(0.06f, 0f, 0f);
            }

            host.Step();
            // Height is left out, because the clearance is between two circles on the ground.
            float distance = Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(body.Transform.Position.X, body.Transform.Position.Z));
            // The centres must stay at least the two radii apart, 0.95 + 0.3 = 1.25. The first two
            // frames are not held to this.
            Assert.True(distance >= 0.95f + 0.3f - 1e-3f || i < 2, $"frame {i}: the agent stands {distance} from the obstacle's middle");
        }
    }

    [Fact]
    public void AgentAcceleratesToItsSpeedAndFacesItsMotion()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(5f, 0f, 20f));
        agent.Speed = 4f;
        agent.Acceleration = 10f;
        agent.SetDestination(new Vector3(35f, 0f, 20f));

        host.Step(10);
        // At 10 units per second squared this range stands for 0.15 to 0.21 seconds of
        // acceleration, so the agent is still well below its speed of 4.
        Assert.InRange(agent.Velocity.Length(), 1.5f, 2.1f);

        host.Step(40);
        Assert.Equal(4f, agent.Velocity.Length(), 2);
        Assert.Equal(4f, agent.DesiredVelocity.Length(), 2);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
        // On open ground no corner lies between the agent and its goal, so it steers straight at
        // the goal.
        Assert.Equal(new Vector3(35f, 0f, 20f), agent.SteeringTarget);
    }

    [Fact]
    public void AgentWithoutWaterInItsMaskWalksRoundTheLake()
    {
        NavTestWorld.BakeAndActivate(NavTestWorld.Lake(new Vector3(20f, 0f, 20f), 8f, 1f));
        NavMeshAgent wader = NavTestWorld.SpawnAgent(new Vector3(6f, 0f, 20f), "Wader");
        NavMeshAgent walker = NavTestWorld.SpawnAgent(new Vector3(6f, 0f, 16f), "Walker");
        // The mask has one bit per area, and this leaves only the walkable one. The wader keeps
        // its mask as spawned and may cross the water.
        walker.AreaMask = 1 << NavMesh.WalkableArea;
        // Avoidance is off for both, so their routes depend on the mesh alone and not on each
        // other.
        wader.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        walker.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        wader.SetDestination(new Vector3(34f, 0f, 20f));
        walker.SetDestination(new Vector3(34f, 0f, 16f));
        bool hasWaderSwum = false;

        for (int i = 0; i < 900; i++)
        {
            host.Step();
            Vector3 p = walker.Transform.Position;
            // The walker's straight line at z = 16 would pass 4 units from the lake's middle, so
            // keeping about 8 away proves a detour. The 0.1 is slack at the shore.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(20f, 20f)) > 7.9f, $"walker in the water at {p}");
            // Collected over the frames, since the wader is in the water only for part of its way.
            hasWaderSwum |= NavMesh.ActiveData!.GetAreaAt(wader.Transform.Position) == NavMesh.WaterArea;
        }

        Assert.True(hasWaderSwum);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(34f, 0f, 16f)) < 0.1f);
        Assert.True(Vector3.Distance(wader.Transform.Position, new Vector3(34f, 0f, 20f)) < 0.1f);
    }

    [Fact]
    public void ScriptedJumpWaitsOnTheLinkUntilItIsCompleted()
    {
        var sources = new NavMeshBuildSources();
        // The strip covers x from 18 to 22 over the whole depth of 40, so it cuts the ground in
        // two and the link from 17 to 23 is the only way across.
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 20f), new Vector3(4f, 0f, 40f), 10f, NavMesh.NotWalkableArea));
        sources.Links.Add(new NavMeshLinkData(new Vector3(17f, 0f, 20f), new Vector3(23f, 0f, 20f)));
        NavTestWorld.BakeAndActivate(sources);
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(8f, 0f, 20f));
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(new Vector3(32f, 0f, 20f));

        int frames = 0;
        // The frame limit makes a missed link fail the check below and not hang the test.
        while (!agent.IsOnOffMeshLink && frames < 500)
        {
            host.Step();
            frames++;
        }

        Assert.True(agent.IsOnOffMeshLink);
        OffMeshLinkData link = agent.CurrentOffMeshLinkData;
        Assert.True(link.IsValid);
        Assert.Equal(NavMesh.JumpArea, link.Area);
        Assert.Equal(17f, link.StartPosition.X, 1);
        Assert.Equal(23f, link.EndPosition.X, 1);
        Assert.Equal(17f, agent.Transform.Position.X, 1);

        // The script owns the object meanwhile: the agent neither moves nor pulls it back.
        agent.Transform.Position = new Vector3(20f, 1.5f, 20f);
        host.Step(20);
        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(20f, 1.5f, 20f), agent.Transform.Position);

        // Completing the link puts the agent at the link's end, x = 23, although the script had
        // left it at x = 20.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(agent.CurrentOffMeshLinkData.IsValid);
        Assert.Equal(23f, agent.Transform.Position.X, 1);

        // No new destination is set: the agent carries on along the path it had before the jump.
        host.Step(300);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(32f, 0f, 20f)) < 0.1f);
    }

    [Fact]
    public void AutomaticTraversalCrossesTheLinkByItself()
    {
        var sources = new NavMeshBuildSources();
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 20f), new Vector3(4f, 0f, 40f), 10f, NavMesh.NotWalkableArea));
        NavTestWorld.BakeAndActivate(sources);
        var linkObject = new GameObject("Ledge");
        linkObject.Transform.Position = new Vector3(20f, 0f, 20f);
        NavMeshLink link = linkObject.AddComponent<NavMeshLink>();
        // The points are relative to the object at x = 20, so the link runs from 17 to 23, across
        // the strip. They are set before UpdateLink is called.
        link.StartPoint = new Vector3(-3f, 0f, 0f);
        link.EndPoint = new Vector3(3f, 0f, 0f);
        link.UpdateLink();
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(8f, 0f, 20f));
        agent.SetDestination(new Vector3(32f, 0f, 20f));
        bool wasOnLink = false;

        for (int i = 0; i < 600; i++)
        {
            host.Step();
            wasOnLink |= agent.IsOnOffMeshLink;
        }

        Assert.True(link.IsLinked);
        Assert.True(wasOnLink);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(32f, 0f, 20f)) < 0.1f);

        // Back the other way, starting right on the link's end.
        Assert.True(agent.Warp(new Vector3(23f, 0f, 20f)));
        agent.SetDestination(new Vector3(8f, 0f, 20f));
        host.Step(3);
        Assert.True(agent.IsOnOffMeshLink);
        host.Step(600);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8f, 0f, 20f)) < 0.1f);

        // Without the link the far side cannot be reached.
        link.Enabled = false;
        agent.SetDestination(new Vector3(32f, 0f, 20f));
        host.Step();
        // The destination still gives a path, but one that ends short of the far side.
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
    }

    [Fact]
    public void CarvingObstacleInTheGapSendsAgentsTheLongWay()
    {
        // A wall with two gaps: a near one straight ahead and a far one at the top.
        var sources = new NavMeshBuildSources();
        // This wall covers z from 0 to 18 and the next one from 21 to 32. That leaves a gap at 18
        // to 21, in line with the agent, and another above 32.
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 9f), new Vector3(1f, 2f, 18f)));
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(20f, 1f, 26.5f), new Vector3(1f, 2f, 11f)));
        NavTestWorld.BakeAndActivate(sources);
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(8f, 0f, 19.5f));
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        Vector3 goal = new(32f, 0f, 19.5f);
        agent.SetDestination(goal);
        host.Step(20);
        // Two corners, the start and the goal, mean a straight path through the near gap.
        Assert.Equal(2, CornersOf(agent).Length);

        var blocker = new GameObject("Blocker");
        blocker.Transform.Position = new Vector3(20f, 0f, 19.5f);
        NavMeshObstacle obstacle = blocker.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        // Three units long and centred at z = 19.5, the box fills the gap from 18 to 21. Its
        // centre is raised by 1 so that its height of 2 starts at the ground.
        obstacle.Size = new Vector3(1f, 2f, 3f);
        obstacle.Center = new Vector3(0f, 1f, 0f);
        obstacle.Carving = true;
        host.Step();

        // The search reaches only 0.4 from the gap's middle, so it fails once the hole is cut and
        // does not find mesh further off.
        Assert.False(NavMesh.SamplePosition(new Vector3(20f, 0f, 19.5f), out _, 0.4f, NavMesh.AllAreas));
        // One more frame passes before the path is read. The agent has to find the new way by
        // itself, since no destination is set again.
        host.Step();
        Vector3[] corners = CornersOf(agent);
        Assert.True(corners.Length > 2);
        // A corner beyond z = 32 lies past the end of the upper wall, so the path uses the far
        // gap.
        Assert.Contains(corners, c => c.Z > 32f);
        for (int i = 0; i < 900; i++)
        {
            host.Step();
            Vector3 p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X - 20f) < 0.9f && MathF.Abs(p.Z - 19.5f) < 2f, $"agent went through the blocked gap at {p}");
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.1f);

        // Switching the obstacle off opens the gap again.
        obstacle.Enabled = false;
        // The carved piece comes back during the step, not when the component is disabled.
        host.Step();
        Assert.True(NavMesh.SamplePosition(new Vector3(20f, 0f, 19.5f), out _, 0.4f, NavMesh.AllAreas));
        agent.SetDestination(new Vector3(8f, 0f, 19.5f));
        host.Step();
        Assert.Equal(2, CornersOf(agent).Length);
    }

    [Fact]
    public void CarvingRebuildsAtMostOncePerFrameAndIgnoresSmallMoves()
    {
        NavMeshData data = NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(5f, 0f, 5f));
        host.Step();
        NavMeshObstacle first = SpawnCarver(new Vector3(10f, 0f, 10f));
        NavMeshObstacle second = SpawnCarver(new Vector3(30f, 0f, 30f));
        // Read after both carvers exist and before any step, so that the rebuilds below are
        // counted from here.
        int version = data.Version;

        host.Step();
        // Two new carvers cost one rebuild, because their changes are gathered within the frame.
        Assert.Equal(version + 1, data.Version);
        // A negative area means there is no mesh at that point.
        Assert.True(data.GetAreaAt(new Vector3(10f, 0f, 10f)) < 0);
        Assert.True(data.GetAreaAt(new Vector3(30f, 0f, 30f)) < 0);

        // A move of 0.05 is too small to be worth a rebuild, so the version stays as it was.
        first.Transform.Position = new Vector3(10.05f, 0f, 10f);
        host.Step();
        Assert.Equal(version + 1, data.Version);

        first.Transform.Position = new Vector3(14f, 0f, 10f);
        second.Transform.Position = new Vector3(30f, 0f, 34f);
        host.Step();
        Assert.Equal(version + 2, data.Version);
        // The hole left behind is filled again when the obstacle moves on, and a new one is cut at
        // its new place.
        Assert.Equal(NavMesh.WalkableArea, data.GetAreaAt(new Vector3(10f, 0f, 10f)));
        Assert.True(data.GetAreaAt(new Vector3(14f, 0f, 10f)) < 0);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void AgentWithoutAMeshRefusesDestinationsUntilOneIsSet()
    {
        // Spawned 0.3 above the ground, to show later that joining a mesh also sets the agent's
        // height.
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(10f, 0.3f, 10f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(20f, 0f, 20f)));

        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        // The agent joins the new mesh during the step and is put down on its surface, at height
        // 0.
        host.Step();

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.True(agent.SetDestination(new Vector3(20f, 0f, 20f)));
    }

    [Fact]
    public void WarpMovesOntoTheMeshAndDropsThePath()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(10f, 0f, 10f));
        agent.BaseOffset = 0.25f;
        agent.SetDestination(new Vector3(30f, 0f, 30f));
        host.Step(5);

        Assert.True(agent.Warp(new Vector3(25f, 1f, 5f)));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // The point asked for is 1 above the ground and is brought down to the mesh. The object
        // then stands BaseOffset, 0.25, higher than NextPosition, which lies on the mesh itself.
        Assert.Equal(new Vector3(25f, 0.25f, 5f), agent.Transform.Position);
        Assert.Equal(new Vector3(25f, 0f, 5f), agent.NextPosition);
        // A point 40 above the ground is too far from the mesh, so the warp is refused.
        Assert.False(agent.Warp(new Vector3(25f, 40f, 5f)));
    }

    [Fact]
    public void StoppedAgentBrakesAndKeepsItsPath()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(35f, 0f, 5f));
        host.Step(60);
        Assert.Equal(3.5f, agent.Velocity.Length(), 2);

        // Stopping brakes the agent without dropping its path, so clearing the flag is enough to
        // send it on to the same goal.
        agent.IsStopped = true;
        host.Step(30);

        Assert.Equal(0f, agent.Velocity.Length(), 3);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.Step(400);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(35f, 0f, 5f)) < 0.1f);
    }

    [Fact]
    public void AgentsGiveWayToLowerPriorityValuesAndDoNotOverlap()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        NavMeshAgent boss = NavTestWorld.SpawnAgent(new Vector3(5f, 0f, 20f), "Boss");
        NavMeshAgent minion = NavTestWorld.SpawnAgent(new Vector3(35f, 0f, 20f), "Minion");
        // The two walk head-on along the same line, and the lower number has the right of way.
        boss.AvoidancePriority = 10;
        minion.AvoidancePriority = 60;
        boss.SetDestination(new Vector3(35f, 0f, 20f));
        minion.SetDestination(new Vector3(5f, 0f, 20f));
        float closest = float.PositiveInfinity;
        float bossDrift = 0f;
        float minionDrift = 0f;

        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // The extremes are kept over the whole run, as the meeting lasts only a few frames.
            closest = MathF.Min(closest, Vector3.Distance(boss.Transform.Position, minion.Transform.Position));
            bossDrift = MathF.Max(bossDrift, MathF.Abs(boss.Transform.Position.Z - 20f));
            minionDrift = MathF.Max(minionDrift, MathF.Abs(minion.Transform.Position.Z - 20f));
        }

        Assert.True(closest > 0.8f, $"closest {closest}");
        // Drift is the sideways distance from the shared line z = 20; the agent with the higher
        // number has to swerve further.
        Assert.True(minionDrift > bossDrift, $"minion {minionDrift} boss {bossDrift}");
        Assert.True(Vector3.Distance(boss.Transform.Position, new Vector3(35f, 0f, 20f)) < 0.2f);
        Assert.True(Vector3.Distance(minion.Transform.Position, new Vector3(5f, 0f, 20f)) < 0.2f);
    }

    [Fact]
    public void SteppingAgentsAllocatesNothingOnceWarm()
    {
        NavTestWorld.BakeAndActivate(new NavMeshBuildSources());
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Twenty agents stand in four rows of five, and their goals mirror that block in the
            // opposite corner.
            NavMeshAgent agent = NavTestWorld.SpawnAgent(new Vector3(2f + (i % 5), 0f, 2f + (i / 5)));
            agent.SetDestination(new Vector3(38f - (i % 5), 0f, 38f - (i / 5)));
            agents.Add(agent);
        }

        // The first frames may allocate while paths are found and buffers grow, so measuring
        // starts after them.
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        // A new destination falls inside the measured frames, so finding a path again must not
        // allocate either.
        agents[3].SetDestination(new Vector3(20f, 0f, 2f));
        host.Step(5);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Makes a round carving obstacle of radius 1. The hole is cut by the next host step, so a test
    /// can spawn several and have them share one rebuild.
    /// </summary>
    private static NavMeshObstacle SpawnCarver(Vector3 position)
    {
        var body = new GameObject("Carver");
        body.Transform.Position = position;
        NavMeshObstacle obstacle = body.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 1f;
        obstacle.Center = new Vector3(0f, 1f, 0f);
        obstacle.Carving = true;
        return obstacle;
    }

    /// <summary>
    /// GetPath fills the path object it is given, and the corners are copied to an array so that
    /// tests can count and search them.
    /// </summary>
    private static Vector3[] CornersOf(NavMeshAgent agent)
    {
        var path = new NavMeshPath();
        agent.GetPath(path);
        return path.Corners.ToArray();
    }
}
