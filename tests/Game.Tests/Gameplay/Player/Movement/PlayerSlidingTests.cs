using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf walking into trunks and rocks as the world places them: it slides along and on past them.</summary>
public sealed class PlayerSlidingTests : IDisposable
{
    private const float ObstacleZ = 4f;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// <paramref name="side"/>: how far the obstacle stands off the wolf's path; <paramref name="yaw"/>:
    /// how a rock is turned; <paramref name="top"/>: a rock's top above the ground (0 for a trunk);
    /// <paramref name="slope"/>: the ground rising ahead, in degrees.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f, 0f)]
    [InlineData(-0.6f, 0f, 0f, 12f)]
    [InlineData(0.3f, 30f, 0.8f, 0f)]
    [InlineData(0.5f, 45f, 0.8f, 0f)]
    [InlineData(0.4f, 20f, 1.6f, 12f)]
    [InlineData(0.3f, 30f, 0.45f, 0f)]
    [InlineData(0.3f, 30f, 0.55f, 0f)]
    [InlineData(0.2f, 10f, 0.7f, 12f)]
    public void TheWolfSlidesAlongATrunkOrRockItWalksIntoAndGoesOnPastIt(float side, float yaw, float top, float slope)
    {
        var rig = new MovementRig(host);
        float lift = 0f;
        if (slope > 0f)
        {
            Quaternion tilt = Quaternions.Euler(-slope, 0f, 0f);
            MovementRig.Box("Hill", Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), new Vector3(60f, 1f, 200f), WorldTags.Terrain, tilt);
            lift = MathF.Tan(slope * Mathf.Deg2Rad) * ObstacleZ;
        }

        var obstacle = new GameObject("Obstacle") { Layer = WorldLayers.Default };
        if (top <= 0f)
        {
            // A trunk as the world builds one: sunk a little, scaled, a capsule round the bark.
            obstacle.Tag = WorldTags.Trunk;
            obstacle.Transform.Position = new Vector3(side, lift - 0.25f, ObstacleZ);
            obstacle.Transform.LocalScale = new Vector3(1.2f);
            CapsuleCollider trunk = obstacle.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.3f;
            trunk.Height = 4f;
            trunk.Center = new Vector3(0f, 2f, 0f);
        }
        else
        {
            // A rock: a turned, stretched box sunk into the ground up to the given top.
            obstacle.Tag = WorldTags.Rock;
            obstacle.Transform.SetPositionAndRotation(new Vector3(side, lift + top - 0.8f, ObstacleZ), Quaternions.Euler(0f, yaw, 0f));
            obstacle.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(1.6f);
        }

        Physics.SyncTransforms();
        rig.Place(Vector3.Zero);
        rig.Step(3);
        rig.Stick(0f, 1f);
        rig.Step(150);

        Assert.True(rig.Position.Z > ObstacleZ + 3f, $"the wolf stuck at {rig.Position}");
    }
}
