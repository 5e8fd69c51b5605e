using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerSlidingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("trunk", 0.3f, 0f)]
    [InlineData("trunk", 0.05f, 0f)]
    [InlineData("trunk", 0.6f, 0f)]
    [InlineData("rock", 0.3f, 30f)]
    [InlineData("rock", 0.1f, 0f)]
    [InlineData("rock", 0.5f, 45f)]
    [InlineData("bigrock", 0.4f, 20f)]
    [InlineData("low0.3", 0.3f, 30f)]
    [InlineData("low0.45", 0.3f, 30f)]
    [InlineData("low0.55", 0.3f, 30f)]
    [InlineData("low0.7", 0.3f, 30f)]
    [InlineData("low0.45", 0.5f, 70f)]
    [InlineData("low0.55", 0.2f, 10f)]
    [InlineData("slope-low0.5", 0.3f, 30f)]
    [InlineData("slope-trunk", 0.3f, 0f)]
    [InlineData("slope-trunk", -0.2f, 0f)]
    [InlineData("slope-rock", 0.3f, 30f)]
    [InlineData("slope-rock", 0.4f, 10f)]
    [InlineData("slope-bigrock", 0.6f, 20f)]
    public void Explore(string kind, float side, float yaw)
    {
        var rig = new MovementRig(host);
        float lift = 0f;
        if (kind.StartsWith("slope-", StringComparison.Ordinal))
        {
            kind = kind[6..];
            Quaternion tilt = Quaternions.Euler(-12f, 0f, 0f);
            MovementRig.Box("Hill", Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt) + new Vector3(0f, 0f, 0f), new Vector3(60f, 1f, 200f), WorldTags.Terrain, tilt);
            lift = MathF.Tan(12f * Mathf.Deg2Rad) * 4f;
        }

        var go = new GameObject(kind) { Layer = WorldLayers.Default };
        if (kind == "trunk")
        {
            go.Tag = WorldTags.Trunk;
            go.Transform.SetPositionAndRotation(new Vector3(side, lift - 0.25f, 4f), Quaternions.Euler(0f, yaw, 0f));
            go.Transform.LocalScale = new Vector3(1.2f);
            CapsuleCollider trunk = go.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.3f;
            trunk.Height = 4f;
            trunk.Center = new Vector3(0f, 2f, 0f);
        }
        else if (kind.StartsWith("low", StringComparison.Ordinal))
        {
            float top = float.Parse(kind[3..], System.Globalization.CultureInfo.InvariantCulture);
            go.Tag = WorldTags.Rock;
            go.Transform.SetPositionAndRotation(new Vector3(side, lift + top - 0.8f, 4f), Quaternions.Euler(0f, yaw, 0f));
            go.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.6f);
        }
        else
        {
            float s = kind == "bigrock" ? 2.5f : 1.3f;
            go.Tag = WorldTags.Rock;
            go.Transform.SetPositionAndRotation(new Vector3(side, lift + (0.18f * s), 4f), Quaternions.Euler(0f, yaw, 0f));
            go.Transform.LocalScale = new Vector3(s * 1.1f, s, s);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.86f);
        }

        Physics.SyncTransforms();
        rig.Place(Vector3.Zero);
        rig.Step(3);
        rig.Stick(0f, 1f);
        var trace = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            if (i % 10 == 0)
            {
                trace.Add($"{rig.Position.X:F2},{rig.Position.Y:F2},{rig.Position.Z:F2} f={rig.Movement.Controller!.CollisionFlags}");
            }
        }

        Assert.True(rig.Position.Z > 7f, kind + " " + string.Join(" | ", trace));
    }
}
