/*
 * Checks the speed arithmetic, the stepwise search on a navigation mesh and the surface search by
 * ray. A headless engine host backs the physics cases. The constructor hooks the static log event,
 * so errors logged by the helpers land in a list that the tests inspect afterwards.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class MovementUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> errors = new();

    public MovementUtilsTests()
    {
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would outlive this test and go on
        // collecting messages from later ones.
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    [Fact]
    public void CalculateSpeedAveragesAChangeThatMeetsItsBound()
    {
        float speed = 2f;
        // The speed meets the bound 4 halfway through: half the time at an average of 3 and half
        // at 4 gives 1.5 + 2 = 3.5.
        MovementUtils.CalculateSpeed(ref speed, out float frameSpeed, 1f, 4f, 0f, 4f);
        Assert.Equal(4f, speed);
        Assert.Equal(3.5f, frameSpeed, 4);
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 0f)]
    [InlineData(8f, 10f)]
    public void CustomBrakeFallsLinearlyInsideTheBrakingDistance(float remaining, float expected)
        => Assert.Equal(expected, MovementUtils.CalculateSpeedWithCustomBrake(remaining, 10f, 1f, 3f), 4);

    [Theory]
    [InlineData(0, 1f, 5f)]
    [InlineData(NavMesh.AllAreas, -1f, 5f)]
    [InlineData(NavMesh.AllAreas, 1f, -5f)]
    public void SamplingWithInvalidArgumentsLogsAndFails(int mask, float min, float max)
    {
        bool isFound = NavMeshUtils.SamplePositionIterative(Vector3.Zero, out NavMeshHit hit, min, max, 3, mask);

        Assert.False(isFound);
        Assert.False(hit.Hit);
        // This looks for an element of the list, so the whole message must match, not a part of
        // it.
        Assert.Contains("SamplePositionIterative(). Invalid args", errors);
    }

    [Fact]
    public void ANegativeIterationCountFailsQuietly()
    {
        Assert.False(NavMeshUtils.SamplePositionIterative(Vector3.Zero, out _, 1f, 5f, -1, NavMesh.AllAreas));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(4f, false)]
    public void AttachPointTakesTheHitNearestTheOrigin(float maxDistance, bool isFound)
    {
        Slab("ground", -3f);
        Slab("ceiling", 4f);
        host.Step();

        (bool found, Vector3 position, RaycastHit hit) = PhysicsUtils.AttachPoint(Vector3.Zero, -Vector3.UnitY, maxDistance, Physics.AllLayers);

        // The ground is 3 away and the ceiling 4, so the ground wins. With a limit of 4 the call
        // fails although the ground is only 3 below.
        Assert.Equal(isFound, found);
        if (isFound)
        {
            Assert.Equal("ground", hit.Collider!.Name);
            Assert.Equal(-3f, position.Y, 3);
        }
        else
        {
            Assert.Equal(Vector3.Zero, position);
        }
    }

    /// <summary>
    /// The given height is the face turned to the origin. The box is 1 thick, so its centre lies
    /// half a unit beyond: -3 gives -3.5, and 4 gives 4.5.
    /// </summary>
    private static void Slab(string name, float surfaceY)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, surfaceY - 0.5f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, 20f);
        if (surfaceY > 0f)
        {
            go.Transform.Position = new Vector3(0f, surfaceY + 0.5f, 0f);
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
