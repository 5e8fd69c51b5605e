/*
 * Checks position sampling and agent speed control on a real navigation mesh, a flat 40 by 40
 * square at height 0 that the constructor builds and installs globally. The sampling test queries
 * that mesh directly. The agent tests first obtain an agent with a settled path of known length,
 * then call the helpers and step the host to let frames pass.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class NavMeshUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public NavMeshUtilsTests()
    {
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 16 };
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) };
        NavMeshData? data = NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 10f, 40f)));
        NavMesh.SetData(data!);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void TheRadiusGrowsEvenlyFromTheMinimumToTheMaximum(int iterations, bool isFound)
    {
        // 3.5 m above the mesh: one try (radius 1) and radii 1-3 miss; radii 1-5 in five tries reach it at 4.
        Vector3 above = new(20f, 3.5f, 20f);
        // With a single try the maximum of 5 plays no part, as only the minimum radius is used.
        bool found = NavMeshUtils.SamplePositionIterative(above, out NavMeshHit hit, 1f, iterations == 3 ? 3f : 5f, iterations, NavMesh.AllAreas);

        Assert.Equal(isFound, found);
        if (found)
        {
            Assert.InRange(hit.Distance, 3.4f, 4f);
        }
    }

    [Theory]
    [InlineData(3f, 0f, 3f)]
    [InlineData(0.01f, 0f, 0.1f)]
    [InlineData(20f, 2f, 4f)]
    public void CustomSpeedAcceleratesThenBrakesLinearlyWithAFloor(float distance, float currentSpeed, float expected)
    {
        NavMeshAgent agent = Agent(distance);
        agent.Speed = currentSpeed;

        // At 20 m the speed climbs from 2 to 4 without braking. At 0.01 m the floor of 0.1 keeps
        // the agent creeping on.
        NavMeshAgentUtils.UpdateSpeedCustom(agent, 6f, 4f, 3f, 0.5f);

        Assert.Equal(expected, agent.Speed, 1);
        Assert.True(NavMeshAgentUtils.CheckForCustomSpeedControl(agent));
    }

    [Fact]
    public void AtTheStoppingPointTheSpeedIsZeroAndTheControlLapsesAfterTwoFrames()
    {
        NavMeshAgent agent = Agent(3f);
        // The 3 m left are within the stopping distance of 5, so the agent counts as arrived.
        agent.StoppingDistance = 5f;

        NavMeshAgentUtils.UpdateSpeedCustom(agent, 6f, 4f, 3f, 0.5f);
        Assert.Equal(0f, agent.Speed);

        // Nothing renews the control here: it survives one frame and is gone after the second, so
        // a caller has to update the speed continually to keep it.
        host.Step();
        Assert.True(NavMeshAgentUtils.CheckForCustomSpeedControl(agent));
        host.Step();
        Assert.False(NavMeshAgentUtils.CheckForCustomSpeedControl(agent));
    }

    [Fact]
    public void AStoppedAgentHasReachedWhateverItsDistance()
    {
        NavMeshAgent agent = Agent(15f);
        Assert.False(NavMeshAgentUtils.HasReachedDestination(agent));
        agent.IsStopped = true;
        Assert.True(NavMeshAgentUtils.HasReachedDestination(agent));
    }

    private NavMeshAgent Agent(float distance)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = new Vector3(5f, 0f, 20f);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        host.Step();
        // The agent is held while the next step settles its path, so that it does not use up any
        // of the distance. It is released before the return, because a stopped agent counts as
        // having arrived.
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(5f + distance, 0f, 20f));
        host.Step();
        agent.IsStopped = false;
        Assert.Equal(distance, agent.RemainingDistance, 1);
        return agent;
    }
}
