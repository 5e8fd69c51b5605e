using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The wolf in the generated world, on the real start-up: the lake, its shore and the rock.</summary>
public sealed class WolfInTheWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // One journey, as building the world is the slow part.
    [Fact]
    public void TheWolfSwimsAcrossTheLakeClimbsOutOnTheShoreAndSlidesDownSteepRock()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        WorldData world = MainSceneBuilder.GetWorld();
        Player player = HeadlessHost.FindPlayer()!.GetComponent<Player>()!;
        PlayerMovement movement = player.Movement!;
        PlayerWaterFinder water = player.WaterFinder!;

        // From the shore into the lake: it wades, then swims, with the surface above its pivot.
        Assert.True(PlayerPlacement.TryFind(world, PlayerPlacement.Shore, out Vector3 shore, out float yaw));
        movement.TeleportAndGround(shore, Quaternions.Euler(0f, yaw, 0f));
        host.Step(5);
        Assert.False(water.IsInWater);
        host.HoldKey(Key.W);
        Assert.True(host.StepUntil(() => water.IsSwimming, 30f), $"the wolf at {player.Transform.Position} never swam");
        // The swimming speed, less what the lake's sandy surroundings take off.
        host.StepSeconds(1f);
        Assert.Equal(movement.MaxForwardMoveSpeed, movement.CurForwardMoveSpeed, 3);
        Assert.InRange(movement.CurForwardMoveSpeed, 3f, 4.2f);
        host.ReleaseKey(Key.W);
        host.Step(100);
        Assert.InRange(water.Depth, water.SwimDepth, water.SwimDepth + 0.05f);

        // Turned back toward the bank, it climbs out.
        host.HoldKey(Key.S);
        Assert.True(host.StepUntil(() => !water.IsInWater, 30f), $"the wolf at {player.Transform.Position} never left the water");
        host.StepSeconds(1f);
        host.ReleaseKey(Key.S);
        host.Step();
        Assert.False(water.IsInWater);
        Assert.True(movement.IsGrounded);

        // Set on a steep rocky slope, it slides down it.
        Assert.True(PlayerPlacement.TryFind(world, PlayerPlacement.Rock, out Vector3 rock, out yaw));
        movement.TeleportAndGround(rock, Quaternions.Euler(0f, yaw, 0f));
        float top = player.Transform.Position.Y;
        bool hasSlid = false;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            hasSlid |= movement.IsSlidingAlongGround;
        }

        Assert.True(hasSlid, "the wolf never slid");
        Assert.True(player.Transform.Position.Y < top - 1f, $"from {top} to {player.Transform.Position.Y}");
        Assert.Empty(host.Errors);
    }
}
