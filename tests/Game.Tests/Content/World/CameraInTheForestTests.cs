using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The player's camera on a walk through the generated world's forest.</summary>
public sealed class CameraInTheForestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AWalkThroughTheForestNeverPutsTheCameraInACrown()
    {
        IntroductionSkip.Begin();
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(1f);
        FoliageVolumes foliage = FoliageVolumes.Current!;
        Assert.True(foliage.Count > 1000, $"{foliage.Count} crowns and bushes");
        Player player = PlayerSpawner.Player!;
        Transform camera = Camera.Main!.Transform;

        float nearest = player.Movement!.CharControllerScaledRadius;
        var inside = new List<string>();
        int frames = 0;
        int headInside = 0;
        host.HoldKey(Key.W);
        for (int leg = 0; leg < 6; leg++)
        {
            // Now and then the camera turns, so the walk bends through the trees.
            for (int i = 0; i < HeadlessHost.FramesIn(5f); i++)
            {
                host.Step();
                frames++;
                Vector3 head = new(player.Transform.Position.X, player.ClosesCamPos!.Transform.Position.Y, player.Transform.Position.Z);
                // Where leaves come within the camera's nearest distance of the wolf's head, no pull-in gets it out.
                if (foliage.Contains(head, nearest))
                {
                    headInside++;
                    continue;
                }

                if (foliage.Contains(camera.Position))
                {
                    inside.Add($"{camera.Position} wolf {player.Transform.Position}");
                }
            }

            camera.GetComponent<TouchRotation>()!.Drag(new Vector2(leg % 2 == 0 ? 70f : -50f, 0f));
        }

        host.ReleaseKey(Key.W);
        Assert.True(headInside < frames / 10, $"the wolf's head was in foliage {headInside} of {frames} frames");
        Assert.True(inside.Count == 0, $"{inside.Count}/{frames} frames in a crown (head in foliage {headInside}):\n" + string.Join("\n", inside.Take(20)));
    }
}
