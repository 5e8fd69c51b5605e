/*
 * Checks the motion of a butterfly swarm made from the first catalogue template. The test runs 500
 * frames, gathers the extremes of the butterflies' positions and the heights of one wing point,
 * and compares them with the swarm's own limits. It then stops time and expects the poses to stay
 * as they are.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ButterflySwarmTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The time scale is static, so the pause set by the test would otherwise carry over into
        // later tests.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    [Fact]
    public void ButterfliesFlutterWithinTheirSpotAndHoldStillWhileTheGameIsPaused()
    {
        GameObject swarmObject = ButterflyCatalogue.CreateTemplates()[0].template!.Instantiate(new Vector3(10f, 2f, -4f), Quaternion.Identity);
        ButterflySwarm swarm = swarmObject.GetComponent<ButterflySwarm>()!;
        MeshRenderer renderer = swarmObject.GetComponent<MeshRenderer>()!;
        var spot = new Vector3(10f, 2f, -4f);
        var wingTips = new HashSet<float>();
        float farthest = 0f;
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int frame = 0; frame < 500; frame++)
        {
            host.Step();
            for (int i = 0; i < swarm.count; i++)
            {
                Vector3 offset = swarm.ButterflyPosition(i) - spot;
                farthest = MathF.Max(farthest, new Vector2(offset.X, offset.Z).Length());
                lowest = MathF.Min(lowest, offset.Y);
                highest = MathF.Max(highest, offset.Y);
            }

            // Height of a point 0.1 along the wing's x axis relative to its butterfly, rounded to
            // three decimals. Many different values mean that the wing turns and does not merely
            // move with the body.
            wingTips.Add(MathF.Round(Vector3.Transform(new Vector3(0.1f, 0f, 0f), swarm.Poses[0]).Y - swarm.ButterflyPosition(0).Y, 3));
        }

        Time.TimeScale = 0f;
        // Matrix4x4 is a struct, so this is a copy that later frames cannot change.
        Matrix4x4 held = swarm.Poses[1];
        host.Step(10);

        Assert.Same(renderer.Instances, swarm.Poses);
        // Each butterfly takes two entries in the shared array of poses.
        Assert.Equal(swarm.count * 2, renderer.Instances!.Length);
        Assert.InRange(farthest, 0.5f, swarm.radius + 0.01f);
        Assert.InRange(lowest, swarm.minHeight - 0.01f, highest);
        Assert.InRange(highest, lowest, swarm.maxHeight + (0.05f * swarm.scale));
        Assert.True(wingTips.Count > 20, "the wings beat");
        Assert.Equal(held, swarm.Poses[1]);
    }
}
