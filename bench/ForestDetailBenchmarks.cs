using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The forest's levels of detail and detail patches on a map of the game's size as the camera flies
/// on (a new cell every frame): only what is within reach is looked at. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ForestDetailBenchmarks
{
    private const float MapSize = 1536f;

    private HeadlessHost? host;
    private Transform eye = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var near = new Mesh("near");
        var far = new Mesh("far");
        var distant = new Mesh("distant");
        PropLodGroups groups = new GameObject("Forest").AddComponent<PropLodGroups>();
        var random = new RandomSource(7);
        for (int i = 0; i < 12000; i++)
        {
            var tree = new GameObject("Tree");
            tree.Transform.Position = new Vector3(random.Range(0f, MapSize), 0f, random.Range(0f, MapSize));
            MeshRenderer renderer = tree.AddComponent<MeshRenderer>();
            renderer.IsStatic = true;
            float size = random.Range(0.8f, 1.2f);
            groups.Add(renderer, near, far, distant, 60f * size, 190f * size, 380f * size);
        }

        DetailPatches patches = new GameObject("Details").AddComponent<DetailPatches>();
        for (int z = 0; z < 48; z++)
        {
            for (int x = 0; x < 48; x++)
            {
                var patch = new GameObject("Bushes", patches.Transform);
                var center = new Vector3((x + 0.5f) * 32f, 0f, (z + 0.5f) * 32f);
                MeshRenderer renderer = patch.AddComponent<MeshRenderer>();
                renderer.IsStatic = true;
                renderer.Mesh = near;
                renderer.Instances = new[] { Matrix4x4.CreateTranslation(center) };
                patches.Add(patch.AddComponent(new DetailDistanceCuller { Center = center, HalfSize = 16f, MaxDistance = 110f, DetailDistance = 50f, FarMeshOf = m => far }));
            }
        }

        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        eye = camera.Transform;
        for (int i = 0; i < 200; i++)
        {
            FlyOn();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public Vector3 FlyingFrame() => FlyOn();

    private Vector3 FlyOn()
    {
        // Five metres a frame round the map's middle: into another watch cell every frame.
        angle += 5f / 420f;
        eye.Position = new Vector3((MapSize * 0.5f) + (MathF.Sin(angle) * 420f), 45f, (MapSize * 0.5f) + (MathF.Cos(angle) * 420f));
        host!.Step();
        return eye.Position;
    }
}
