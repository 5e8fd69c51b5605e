using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The music manager with the game's tracks and synthesised clips playing, and the butterfly spawner
/// full (20 swarms of 70 meadow points within 120 m of the middle of a 1 km map of flat tagged ground, many in view), with the
/// camera walking slowly so the swarms stream: one pass is a streaming tick of 0.1 s (five frames),
/// which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MusicButterflyBenchmarks
{
    private const int FramesPerTick = 5;

    private HeadlessHost? host;
    private MSXManager music = null!;
    private ButterflySpawner butterflies = null!;
    private Transform camera = null!;
    private float walked;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(7);
        GameSounds.Shared.WarmUp();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Runtime.SuspendAwake();
        PlayerManager player = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        player._colliderLayerMask = WorldLayers.GroundMask;
        player.level = 3;
        music = new GameObject("MSXManager", root.Transform).AddComponent<MSXManager>();
        MusicCatalogue.Populate(music);
        Runtime.ResumeAwake();

        ActiveTerrain.Set(new Vector3(-500f, -10f, -500f), new Vector3(1000f, 20f, 1000f));
        var ground = new GameObject("Ground") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1000f, 1f, 1000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 6f, 0f);
        eye.AddComponent<Camera>();
        camera = eye.Transform;
        PlayerSpawner.SetSpawned(new GameObject("Wolf").AddComponent<Player>());
        Runtime.Step(HeadlessHost.FrameLength);

        var random = new RandomSource(3);
        for (int i = 0; i < 70; i++)
        {
            var point = new GameObject("Butterfly_" + i);
            point.Transform.Position = new Vector3(random.Range(-120f, 120f), 0f, random.Range(-120f, 120f));
            point.Transform.LocalScale = new Vector3(ButterflyCatalogue.PointSize);
            point.AddComponent<ButterflySpawnPoint>();
        }

        butterflies = ButterflyCatalogue.Build();
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(HeadlessHost.FrameLength);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SteadyPass()
    {
        // A slow walk back and forth over 100 m keeps swarms coming into view and leaving it.
        walked += 0.6f;
        camera.Position = new Vector3(50f * MathF.Sin(walked * 0.01f), 6f, 0f);
        for (int i = 0; i < FramesPerTick; i++)
        {
            Runtime.Step(HeadlessHost.FrameLength);
        }

        return butterflies.SpawnedObjects.Count + (music.CurGameTrack != null ? 1 : 0);
    }
}
