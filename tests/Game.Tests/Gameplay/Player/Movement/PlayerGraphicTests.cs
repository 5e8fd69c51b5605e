/*
 * Checks how the wolf's visible model follows the movement's heading and the ground beneath it.
 * Each test sets a heading or drops the wolf on a ramp through MovementRig, steps long enough for
 * the model to react, then reads the rotation of the model's own transform. The ramps differ only
 * in tag and heading, which shows that a surface tag decides whether the model tilts and how far.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerGraphicTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AfterASuddenTurnOfTheHeadingTheModelHasTurnedAboutSixtyThreePercentIn0Point1Seconds()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(3);
        Transform model = rig.Player.GraphicGO!.Transform;
        Assert.Equal(0f, Yaw(model), 2);

        rig.Movement.Rotation = Quaternions.Euler(0f, 90f, 0f);
        rig.Step(HeadlessHost.FramesIn(0.1f));

        // The gap shrinks by a factor e every 0.1 s, so 90 x (1 - 1/e) is about 56.9 degrees;
        // after another second less than 0.01 is left.
        Assert.Equal(90f * (1f - MathF.Exp(-1f)), Yaw(model), 1);
        Assert.True(rig.Graphic.CurTurnSpeed > 100f);
        rig.Step(HeadlessHost.FramesIn(1f));
        Assert.Equal(90f, Yaw(model), 1);
        Assert.Equal(rig.Position, model.Position);
    }

    /// <summary>
    /// Facing up the 35 degree ramp the tilt stops at the tag's 20; facing across it the heading is
    /// level, so the model does not roll sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(90f, 0f)]
    public void OnAnAligningSlopeTheModelTiltsAlongItsHeadingNoFurtherThanTheTagsAngle(float yaw, float tilt)
    {
        var rig = new MovementRig(host, m => m.surfaceTags.Add(new SurfaceTag { _tag = "Ramp", _alignMaxAngle = 20f }));

        // Rising along +z at 35 degrees.
        Quaternion slope = Quaternions.Euler(-35f, 0f, 0f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, slope);
        // Moving the centre back half the thickness along the normal makes the top surface pass
        // through (0, 10, 60), below the point where the wolf is dropped.
        MovementRig.Box("Ramp", new Vector3(0f, 10f, 60f) - (up * 0.5f), new Vector3(30f, 1f, 60f), "Ramp", slope);
        rig.Movement.TeleportAndGround(new Vector3(0f, 30f, 60f), Quaternions.Euler(0f, yaw, 0f));
        rig.Step(HeadlessHost.FramesIn(4f));

        Transform model = rig.Player.GraphicGO!.Transform;
        Vector3 modelUp = Vector3.Transform(Vector3.UnitY, model.Rotation);
        Assert.Equal(tilt, VectorMath.Angle(modelUp, Vector3.UnitY), 0);
        if (tilt > 0f)
        {
            Assert.True(Vector3.Transform(Vector3.UnitZ, model.Rotation).Y > 0f, "the nose points up the slope");
        }
    }

    [Fact]
    public void OnUntaggedGroundTheModelStaysUprightOnASlope()
    {
        var rig = new MovementRig(host);
        Quaternion slope = Quaternions.Euler(-35f, 0f, 0f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, slope);
        MovementRig.Box("Ramp", new Vector3(0f, 10f, 60f) - (up * 0.5f), new Vector3(30f, 1f, 60f), "Terrain", slope);
        rig.Movement.TeleportAndGround(new Vector3(0f, 30f, 60f), Quaternion.Identity);
        rig.Step(HeadlessHost.FramesIn(2f));

        Vector3 modelUp = Vector3.Transform(Vector3.UnitY, rig.Player.GraphicGO!.Transform.Rotation);
        Assert.Equal(0f, VectorMath.Angle(modelUp, Vector3.UnitY), 1);
    }

    /// <summary>
    /// Brings the yaw to its smallest equivalent, so a hair below zero does not read as nearly 360.
    /// </summary>
    private static float Yaw(Transform model) => EulerUtils.ToLowestAngle(Quaternions.ToEuler(model.Rotation).Y);
}
