/*
 * Checks where the player's camera ends up around the wolf: at rest, before walls, among foliage,
 * above water, and after drags and wheel zoom. Each test builds a MovementRig in its own host,
 * adds its obstacles, places the wolf and steps a few frames before measuring, because the
 * camera's position is read from its transform after the frames have run. Distances are taken from
 * the wolf's current position rather than from where it was placed. Bearing and Foliage serve the
 * orbit and leaf tests.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerCameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCameraRestsBehindAndAboveTheWolfAtItsJointsOffset()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(3);

        Vector3 offset = rig.Camera.Transform.Position - rig.Position;
        Assert.Equal(PlayerTemplate.CameraRestOffset.Length(), offset.Length(), 1);
        Assert.True(offset.Z < -5f && offset.Y > 2.5f, $"camera offset {offset}");
    }

    /// <summary>
    /// The three rows are a wall 3 behind the wolf, a wall inside its radius, and a wall whose tag
    /// is excluded from the cutoff. A farthest of 0 selects the check that the camera stands
    /// exactly at the controller radius.
    /// </summary>
    [Theory]
    [InlineData(-3f, "", 3.2f)]
    [InlineData(-0.2f, "", 0f)]
    [InlineData(-3f, "Fence", 7f)]
    public void AWallBehindTheWolfPullsTheCameraInButNeverCloserThanTheControllerRadius(float wallZ, string tag, float farthest)
    {
        var rig = new MovementRig(host);
        rig.Camera.excludeCutoffTags.Add("Fence");
        // The box is 0.5 thick and centred 0.25 further back, so its near face lies at wallZ: for
        // -3 it fills z from -3.5 to -3.
        MovementRig.Box("Wall", new Vector3(0f, 3f, wallZ - 0.25f), new Vector3(30f, 10f, 0.5f), tag, layer: WorldLayers.Default);
        rig.Place(Vector3.Zero);
        rig.Step(3);

        // A wall inside the wolf's radius pushes the wolf off it, so measure from where it stands.
        Vector3 origin = new(rig.Position.X, rig.Player.ClosesCamPos!.Transform.Position.Y, rig.Position.Z);
        float distance = Vector3.Distance(rig.Camera.Transform.Position, origin);
        Assert.True(distance >= rig.Movement.CharControllerScaledRadius - 1e-3f, $"the camera stands {distance} from the wolf");
        if (farthest > 0f)
        {
            Assert.True(distance <= farthest, $"the camera stands {distance} from the wolf, wall at {wallZ}");
            // An excluded wall must leave the camera beyond its back face, at z below -3.5 here;
            // an ordinary wall must not.
            Assert.Equal(tag.Length > 0, rig.Camera.Transform.Position.Z < wallZ - 0.5f);
        }
        else
        {
            Assert.Equal(rig.Movement.CharControllerScaledRadius, distance, 2);
        }
    }

    [Theory]
    [InlineData(true, -6.4f, 1.5f)]
    [InlineData(false, -6.4f, 2.2f)]
    [InlineData(false, -3f, 1.4f)]
    [InlineData(true, 0f, 0.8f)]
    public void ACrownWhereTheCameraWouldRestLeavesItAtRestAndWhatOfItStandsBeforeTheWolfIsLeftOut(bool isCone, float crownZ, float crownBottom)
    {
        // The last row is a conifer's lowest tier holding the wolf's head.
        var rig = new MovementRig(host);
        FoliageVolumes foliage = Foliage(new FoliageSolid(new Vector3(0f, crownBottom, crownZ), 2.2f, 3.2f, isCone));
        rig.Place(Vector3.Zero);
        rig.Step(3);

        // Leaves never move the camera: it stays at its rest offset.
        Vector3 offset = rig.Camera.Transform.Position - rig.Position;
        Assert.Equal(PlayerTemplate.CameraRestOffset.Length(), offset.Length(), 1);

        // Every leaf on the way from the eye to the wolf's head, body and rump is left out of the picture.
        SeeThroughView view = rig.Camera.Camera!.SeeThrough;
        Vector3 eye = rig.Camera.Transform.Position;
        int onTheWay = 0;
        foreach (Vector3 spot in new[] { rig.Player.ClosesCamPos!.Transform.Position, rig.Position + new Vector3(0f, 0.6f, 0f), rig.Position + new Vector3(0f, 0.5f, -0.8f) })
        {
            // Takes 39 points strictly between the eye and the spot, leaving out both ends; only
            // those inside the foliage must be cut away.
            for (int i = 1; i < 40; i++)
            {
                Vector3 point = Vector3.Lerp(eye, spot, i / 40f);
                if (foliage.Contains(point))
                {
                    onTheWay++;
                    Assert.True(view.CutAt(point) > 0.999f, $"a leaf at {point} stands between the camera and the wolf");
                }
            }
        }

        // Without this the loop could pass by never meeting a leaf.
        Assert.True(onTheWay > 0, "the crown should stand in the way");
    }

    [Fact]
    public void PulledInBeforeAWallTheWheelBringsTheCameraNearerAtOnceAndBackOutOnlyToTheWall()
    {
        var rig = new MovementRig(host);
        // The near face stands at z -3, closer than the camera's rest distance, so the wall and
        // not the zoom sets the starting distance.
        MovementRig.Box("Wall", new Vector3(0f, 3f, -3.25f), new Vector3(30f, 10f, 0.5f), "", layer: WorldLayers.Default);
        rig.Place(Vector3.Zero);
        rig.Step(3);
        float pulledIn = Vector3.Distance(rig.Camera.Transform.Position, rig.Position);

        Input.OnCameraZoom(-1f);
        rig.Step(3);
        float nearer = Vector3.Distance(rig.Camera.Transform.Position, rig.Position);
        // The notch has to shorten the distance the camera actually has. If it only scaled the
        // rest distance, the camera could stay at the wall and the wheel would seem dead.
        Assert.True(nearer < pulledIn - 0.2f, $"one notch nearer moved the camera from {pulledIn} to {nearer}");

        // Thirty notches run past the outer zoom limit, so only the wall can hold the camera at
        // its earlier distance.
        Input.OnCameraZoom(30f);
        rig.Step(3);
        float back = Vector3.Distance(rig.Camera.Transform.Position, rig.Position);
        Assert.InRange(back, pulledIn - 0.3f, pulledIn + 0.3f);
    }

    [Fact]
    public void FoliageTheWolfsHeadIsInLeavesTheCameraWhereItRests()
    {
        var rig = new MovementRig(host);
        Foliage(new FoliageSolid(new Vector3(0f, 0f, 0f), 1.5f, 1.8f, false));
        rig.Place(Vector3.Zero);
        rig.Step(3);

        // Pulling in would not get the camera out of a bush the wolf stands in.
        Vector3 offset = rig.Camera.Transform.Position - rig.Position;
        Assert.Equal(PlayerTemplate.CameraRestOffset.Length(), offset.Length(), 1);
    }

    [Fact]
    public void WhileTheWolfSwimsTheCameraStaysAboveTheWaterByTwiceItsNearClip()
    {
        var rig = new MovementRig(host);
        // The rig's floor ends at 200, so at 300 only this bed carries the wolf. Its top is at -5
        // and the water surface at 0, which leaves 5 of depth to swim in.
        MovementRig.Box("Bed", new Vector3(300f, -5.5f, 300f), new Vector3(60f, 1f, 60f));
        MovementRig.Pool(new Vector3(300f, 0f, 300f), 60f, 0f);
        // The joint is laid level and straight back, without the height of the rest offset, so
        // that the water limit has to hold the camera up.
        rig.Camera.MainJoint!.LocalPosition = new Vector3(0f, 0f, -5f);
        rig.Camera.MainJoint.LocalRotation = Quaternion.Identity;
        rig.Place(new Vector3(300f, 0f, 300f));
        rig.Step(60);

        Assert.True(rig.Water.IsSwimming);
        // The leading 0 is the height of the water surface; twice the near clip and a margin of
        // 0.01 are added to it.
        float least = 0f + (2f * rig.Camera.Camera!.NearClip) + 0.01f;
        Assert.True(rig.Camera.Transform.Position.Y >= least - 1e-4f, $"camera at {rig.Camera.Transform.Position.Y}");
    }

    [Fact]
    public void ADragTurnsAndTiltsTheCameraWithinThePitchLimitsAndThePitchReturnsToRestAfterTheWait()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(3);
        TouchRotation drag = rig.Camera.GetComponent<TouchRotation>()!;
        Vector3 before = rig.Camera.Transform.Position;

        drag.BeginDrag();
        drag.Drag(new Vector2(100f, -400f));
        rig.Step(30);
        drag.EndDrag();
        rig.Step(30);

        // Far past the upper bound: the whole pitch stops at 45 degrees.
        Assert.Equal(PlayerTuning.CameraPitchRange.Y - PlayerTemplate.CameraRestPitch, rig.Camera.CurXAngleOffset, 2);
        Vector3 after = rig.Camera.Transform.Position;
        Assert.True(MathF.Abs(after.X - before.X) > 1f, $"the camera orbited from {before} to {after}");

        // The 30 frames since the release are already 0.6 s, so this stops 0.4 s short of the
        // reset time and the pitch must not have moved yet.
        rig.Step(HeadlessHost.FramesIn(rig.Controls.vertRotResetTime - 1f));
        Assert.Equal(PlayerTuning.CameraPitchRange.Y - PlayerTemplate.CameraRestPitch, rig.Camera.CurXAngleOffset, 2);
        rig.Step(HeadlessHost.FramesIn(10f));
        Assert.True(MathF.Abs(rig.Camera.CurXAngleOffset) < 0.5f, $"pitch offset {rig.Camera.CurXAngleOffset}");
    }

    /// <summary>
    /// The same 60 of drag comes in one piece or in 20 pieces of 3, so neither the trunk nor the
    /// number of frames may change the angle turned.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 20)]
    public void EqualDragsTurnTheViewEquallyBesideATrunkAsInTheOpen(bool isBesideTrunk, int frames)
    {
        var rig = new MovementRig(host);
        if (isBesideTrunk)
        {
            // A post right behind the wolf: the camera starts pulled in before it and orbits past it.
            MovementRig.Box("Trunk", new Vector3(0f, 3f, -2.2f), new Vector3(0.6f, 6f, 0.6f), WorldTags.Trunk, layer: WorldLayers.Default);
        }

        rig.Place(Vector3.Zero);
        rig.Step(3);
        TouchRotation drag = rig.Camera.GetComponent<TouchRotation>()!;
        float before = Bearing(rig);

        drag.BeginDrag();
        for (int i = 0; i < frames; i++)
        {
            drag.Drag(new Vector2(60f / frames, 0f));
            rig.Step();
        }

        drag.EndDrag();
        // Lets the turn settle, since the bearing is compared with the full angle of the drag.
        rig.Step(100);

        float expected = 60f / 96f * rig.Controls.DragSensitivity.X;
        // The camera starts behind the wolf, near 180 degrees, where Atan2 changes sign. A turn
        // from 180 to -170 gives -350 as a plain difference, which ToLowestAngle brings back to
        // 10.
        Assert.Equal(expected, EulerUtils.ToLowestAngle(Bearing(rig) - before), 1);
    }

    /// <summary>
    /// A notch changes the factor by 0.1: three nearer give 1 - 0.3 = 0.7. Thirty either way would
    /// give -2 or 4 and stop at the limits 0.5 and 1.6.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.7f)]
    [InlineData(-30f, 0.5f)]
    [InlineData(30f, 1.6f)]
    public void TheWheelBringsTheCameraNearerOrSendsItBackWithinItsLimits(float notches, float factor)
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(3);

        Input.OnCameraZoom(notches);
        rig.Step(3);

        Assert.Equal(factor, rig.Camera.Zoom, 3);
        Vector3 offset = rig.Camera.Transform.Position - rig.Position;
        Assert.Equal(PlayerTemplate.CameraRestOffset.Length() * factor, offset.Length(), 1);
    }

    /// <summary>
    /// Half of 60 degrees is 0.5236 rad, whose arc cosine is 1.0197. Half of 150 is 1.309 rad,
    /// beyond the arc cosine's domain, where the distance must be 0 and not NaN.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.0197f)]
    [InlineData(114f, 0.1017f)]
    [InlineData(150f, 0f)]
    public void TheViewDistanceIsTheFarClipTimesTheArcCosineOfTheHalfAngleInRadiansAndHasAValueAtAnyAngle(float fieldOfView, float part)
    {
        var rig = new MovementRig(host);
        Camera camera = rig.Camera.Camera!;
        camera.FieldOfView = fieldOfView;

        float distance = rig.Camera.ViewDistance;

        Assert.True(float.IsFinite(distance));
        Assert.Equal(camera.FarClip * part, distance, camera.FarClip * 0.002f);
    }

    /// <summary>The compass angle of the camera seen from the wolf, in degrees.</summary>
    private static float Bearing(MovementRig rig)
    {
        // Height is ignored: 0 is along +z, 90 along +x, and a camera straight behind a wolf
        // facing +z is at 180.
        Vector3 offset = rig.Camera.Transform.Position - rig.Position;
        return MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg;
    }

    private static FoliageVolumes Foliage(params FoliageSolid[] solids)
    {
        FoliageVolumes foliage = new GameObject("Foliage").AddComponent<FoliageVolumes>();
        // The corner at -200 and the span of 400 match the rig's floor, which runs from -200 to
        // 200 on both axes.
        foliage.Build(solids, new Vector2(-200f, -200f), 400f);
        return foliage;
    }
}
