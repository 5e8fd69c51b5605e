/*
 * Plays the real main scene to check two things about creature panels: rock hides them, and they
 * keep off the wolf's status display. The constructor boots to the menu, enters the scene and lets
 * it run for two seconds. The first test searches for ground the camera cannot see, moves an enemy
 * there and reads its panel's alpha. The second gives a status part's own rectangle to the code
 * that moves panels clear.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real game window's creature panels as the wolf stands in its den at the start.</summary>
public sealed class CreaturePanelsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CreaturePanelsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(2f);
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
    }

    public void Dispose() => host.Dispose();

    // A ground point before the camera that the rock around the den hides from it.
    private static Vector3? HiddenGroundBeforeTheCamera(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        // The camera's pitch is dropped, so the distances tried below are measured along the
        // level.
        Vector3 forward = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
        // Tries 8 distances, 10 to 24, with 7 directions each, 56 points at most, and the nearest
        // hidden one wins.
        for (float distance = 10f; distance <= 24f; distance += 2f)
        {
            for (float yaw = -30f; yaw <= 30f; yaw += 10f)
            {
                Vector3 along = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
                // The probe starts 80 above the eye and reaches 200 down, so it finds ground as
                // low as 120 below the camera.
                Vector3 above = eye + (along * distance) + new Vector3(0f, 80f, 0f);
                if (!Physics.Raycast(above, -Vector3.UnitY, out RaycastHit ground, 200f, WorldLayers.GroundMask))
                {
                    continue;
                }

                Vector3 head = ground.Point + new Vector3(0f, 1.5f, 0f);
                Vector3 toEye = eye - head;
                // Looks back from 1.5 above the ground, about head height, towards the eye. A hit
                // means rock stands between them. The ray ends 0.5 short so that ground right at
                // the camera does not count.
                if (Physics.Raycast(head, Vector3.Normalize(toEye), toEye.Length() - 0.5f, WorldLayers.GroundMask))
                {
                    return ground.Point;
                }
            }
        }

        return null;
    }

    [Fact]
    public void ACreatureBehindTheDensRockShowsNoPanelOverTheRock()
    {
        Camera camera = CameraUtils.MainCamera!;
        Vector3? hidden = HiddenGroundBeforeTheCamera(camera);
        // Without a hidden point the test fails here, since a creature in plain view would prove
        // nothing.
        Assert.True(hidden.HasValue, "no ground behind the den's rock before the camera");
        NPC creature = EnemySpawner.Instance!.SpawnedSquads.Where(s => s.IsEnemy).SelectMany(s => s.AliveMembers).First();
        creature.NavMeshAgent!.Warp(hidden!.Value);
        // The agent and the transform are both moved, so the two agree on where the creature
        // stands.
        creature.Transform.Position = hidden.Value;

        host.StepSeconds(1.5f);

        ExternalPanel? panel = ExternalPanels.Instance!.TargetGOToPanel.GetValueOrDefault(creature.GameObject);
        // A missing or inactive panel counts as alpha 0, so being absent and being faded out pass
        // alike.
        float alpha = panel != null && panel.GameObject.ActiveInHierarchy ? panel.CurAlpha : 0f;
        Assert.True(alpha < 0.01f, $"the panel of {creature.Name} behind the rock is drawn at alpha {alpha}");
    }

    [Theory]
    [InlineData("LevelPanel")]
    [InlineData("ExperiencePanel")]
    [InlineData("HealthPanel")]
    [InlineData("ProgressBar")]
    public void ACreaturePanelOverTheWolfsStatusIsMovedOffIt(string status)
    {
        Howlwood.Engine.UI.RectTransform part = host.Interface<Howlwood.Engine.UI.RectTransform>("GameWindow/StatusPanels/" + status);
        Assert.True(part.GameObject.ActiveInHierarchy);
        var screen = new Vector2(CameraUtils.ScreenWidth, CameraUtils.ScreenHeight);

        // A panel as large as the status part, laid right on it, has to go somewhere else.
        Vector2 move = InterfaceFixedPart.MoveClear(part.WorldRect, screen);

        Assert.NotEqual(Vector2.Zero, move);
    }
}
