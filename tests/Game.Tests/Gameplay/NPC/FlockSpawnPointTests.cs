/*
 * Checks that a flock spawn point refuses to spawn with the player 99 or exactly 100 units away
 * and agrees at 101.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public class FlockSpawnPointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(99f, false)]
    [InlineData(100f, false)]
    [InlineData(101f, true)]
    public void AFlockPointIsBlockedUntilTheWolfIsFartherThanItsRadius(float distance, bool expected)
    {
        // The point is left at the origin, so the player's x coordinate is the distance.
        FlockSpawnPoint point = new GameObject("Flock").AddComponent<FlockSpawnPoint>();
        CombatRig.Player(new Vector3(distance, 0f, 0f));

        Assert.Equal(expected, point.CanSpawn());
    }
}
