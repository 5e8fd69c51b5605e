/*
 * Walks the wolf through dense conifers for four legs of four seconds and examines the camera
 * after each frame. Points on the lines from the eye to the wolf are tested against
 * FoliageVolumes, and those within leaves must be cut away by the camera's SeeThrough view. The
 * camera's distance to the head is compared with that of the frame before. Failures are gathered
 * in two lists and asserted after the walk, so a message can show several.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The player's camera on a walk through the generated world's densest conifers.</summary>
public sealed class CameraInTheForestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AWalkThroughDenseConifersNeverHidesTheWolfBehindACrownNorThrowsTheCameraInAndOut()
    {
        IntroductionSkip.Begin();
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(1f);
        FoliageVolumes foliage = FoliageVolumes.Current!;
        Player player = PlayerSpawner.Player!;
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Conifers, out Vector3 stand, out float yaw));
        player.Movement!.TeleportAndGround(stand, Quaternions.Euler(0f, yaw, 0f));
        host.Step(5);
        Camera camera = Camera.Main!;

        var hidden = new List<string>();
        var jumps = new List<string>();
        // Counts sampled points that lie in leaves, to prove at the end that the walk put the
        // see-through view to the test.
        int leavesOnTheWay = 0;
        int frames = 0;
        // NaN stands for no earlier frame, so the first distance is not taken for a jump.
        float lastDistance = float.NaN;
        host.HoldKey(Key.W);
        for (int leg = 0; leg < 4; leg++)
        {
            // Now and then the camera turns, so the walk bends through the stand.
            for (int i = 0; i < HeadlessHost.FramesIn(4f); i++)
            {
                host.Step();
                frames++;
                Vector3 eye = camera.Transform.Position;
                Vector3 head = player.ClosesCamPos!.Transform.Position;
                Vector3 body = player.Transform.Position + new Vector3(0f, 0.6f, 0f);
                SeeThroughView view = camera.SeeThrough;
                // Four targets cover the wolf's length: the head, the body, and points 0.7 m
                // before and behind the body.
                foreach (Vector3 spot in new[] { head, body, body + (player.Movement.Forward * 0.7f), body - (player.Movement.Forward * 0.7f) })
                {
                    // Steps 1 to 31 of 32 leave out the eye and the target themselves. Over 8 m
                    // the samples lie 0.25 m apart.
                    for (int k = 1; k < 32; k++)
                    {
                        Vector3 point = Vector3.Lerp(eye, spot, k / 32f);
                        if (!foliage.Contains(point))
                        {
                            continue;
                        }

                        leavesOnTheWay++;
                        // A value of about 1 means the leaf is fully cut away, and the small
                        // margin allows for rounding. One leaf is enough to fail a line, so the
                        // rest of it is skipped.
                        if (view.CutAt(point) < 0.999f)
                        {
                            hidden.Add($"frame {frames}: a leaf at {point} before the wolf at {player.Transform.Position}, camera {eye}");
                            break;
                        }
                    }
                }

                // Rocks, logs and slopes may still pull the camera in, a little at a time as the wolf walks.
                float distance = Vector3.Distance(eye, head);
                // Half a metre within a single frame is the limit between being eased in and being
                // thrown.
                if (float.IsFinite(lastDistance) && MathF.Abs(distance - lastDistance) > 0.5f)
                {
                    jumps.Add($"frame {frames}: {lastDistance:0.00} -> {distance:0.00} at {player.Transform.Position}");
                }

                lastDistance = distance;
            }

            // The drags alternate 50 one way and 40 back, so the second, third and fourth legs are
            // walked at 50, 10 and 60 from the first heading.
            camera.GetComponent<TouchRotation>()!.Drag(new Vector2(leg % 2 == 0 ? 50f : -40f, 0f));
        }

        host.ReleaseKey(Key.W);
        // A walk that met no leaves would pass the next check without testing it.
        Assert.True(leavesOnTheWay > 0, "the walk should pass crowns between the camera and the wolf");
        Assert.True(hidden.Count == 0, $"{hidden.Count}/{frames} frames hid the wolf:\n" + string.Join("\n", hidden.Take(20)));
        Assert.True(jumps.Count == 0, $"{jumps.Count}/{frames} jumps of the camera's distance:\n" + string.Join("\n", jumps.Take(20)));
    }
}
