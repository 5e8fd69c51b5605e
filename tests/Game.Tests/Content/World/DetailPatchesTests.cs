/*
 * Lays out a 40 by 40 square of bush patches under one driver and checks which of them are shown,
 * and with which mesh, as the main camera moves. The constructor builds the patches, their cullers
 * and the camera; a test then moves the camera through LookFrom, which steps the host so the
 * driver can react. The outcome is compared with a distance the tests work out themselves.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class DetailPatchesTests : IDisposable
{
    /// <summary>
    /// 40 patches of 32 m make a field from 0 to 1280 on X and Z, so the eyes at 300 and at 1100
    /// both stand well inside it.
    /// </summary>
    private const int Side = 40;
    private const float Cell = 32f;

    private readonly HeadlessHost host = new();
    private readonly Mesh near = new("near") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 1, 2 } };
    private readonly Mesh far = new("far") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 1, 2 } };
    private readonly DetailPatches driver;
    private readonly List<DetailDistanceCuller> patches = new();
    private readonly Camera camera;

    public DetailPatchesTests()
    {
        driver = new GameObject("Details").AddComponent<DetailPatches>();
        for (int z = 0; z < Side; z++)
        {
            for (int x = 0; x < Side; x++)
            {
                var patch = new GameObject("Bushes", driver.Transform);
                var center = new Vector3((x + 0.5f) * Cell, 0f, (z + 0.5f) * Cell);
                patch.Transform.Position = center;
                MeshRenderer renderer = patch.AddComponent<MeshRenderer>();
                renderer.IsStatic = true;
                renderer.Mesh = near;
                renderer.Instances = new[] { Matrix4x4.CreateTranslation(center) };
                // Only the near mesh has a far counterpart; another mesh is handed back unchanged.
                DetailDistanceCuller culler = patch.AddComponent(new DetailDistanceCuller
                {
                    Center = center,
                    HalfSize = Cell * 0.5f,
                    MaxDistance = 110f,
                    DetailDistance = 50f,
                    FarMeshOf = m => ReferenceEquals(m, near) ? far : m,
                });
                driver.Add(culler);
                patches.Add(culler);
            }
        }

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void OnlyPatchesWithinReachAreShownNearOnesFullAndTheRestFar()
    {
        Vector3 eye = new(300f, 2f, 300f);
        LookFrom(eye);

        Assert.All(patches, p =>
        {
            float distance = Distance(p, eye);
            Assert.Equal(distance < 110f, p.IsShown);
            Assert.Equal(p.IsShown, p.Renderers[0].Enabled);
            // Within the hysteresis past the detail distance either mesh may stand.
            if (p.IsShown && distance is < 50f or > 56f)
            {
                // From 50 to 56 m the mesh depends on what was shown before, so only distances
                // outside that span have one right answer.
                Assert.Same(distance < 50f ? near : far, p.Renderers[0].Mesh);
            }
        });
    }

    [Fact]
    public void AMoveAsksOnlyThePatchesNearTheCameraAndAJumpHidesWhatWasShown()
    {
        LookFrom(new Vector3(300f, 2f, 300f));
        LookFrom(new Vector3(306f, 2f, 300f));
        // A step of 6 m may visit at most 1600 / 6 = 266 patches, and at least one, which proves
        // the driver did look.
        Assert.InRange(driver.LastVisited, 1, patches.Count / 6);

        Vector3 eye = new(1100f, 2f, 1100f);
        LookFrom(eye);

        Assert.All(patches, p => Assert.Equal(Distance(p, eye) < 110f, p.IsShown));
        Assert.Contains(patches, p => p.IsShown);
    }

    /// <summary>
    /// Measures on the ground from the eye to the nearest edge of the patch's square, and gives 0
    /// inside it. With the eye at 300, the patch centred on X 400 in the same row is 100 - 16 = 84
    /// m away: shown, with the far mesh.
    /// </summary>
    private static float Distance(DetailDistanceCuller patch, Vector3 eye)
    {
        float dx = MathF.Max(0f, MathF.Abs(eye.X - patch.Center.X) - patch.HalfSize);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - patch.Center.Z) - patch.HalfSize);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private void LookFrom(Vector3 point)
    {
        camera.Transform.Position = point;
        host.Step();
    }
}
