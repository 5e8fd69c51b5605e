using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// 200 effects playing at once on 200 actors (hits, pick-ups, digs, splashes and swim wakes from
/// the game's catalogue, looping so none ends during the run): one frame of the engine, which
/// steps every effect, action, emitter and sound, and the pool handing out and taking back a hit.
/// A frame should allocate nothing. The desktop draws all of it in at most four instanced calls
/// (round and strip quads, alpha and additive), which the program's --bench reports.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private const int EffectCount = 200;

    private readonly List<VFXEffect> effects = new();
    private VFXTarget? hitTarget;
    private VFXTarget? hitSender;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        VFXCatalogue.AddPool(new GameObject("System").Transform);
        Prefab[] kinds = { VFXCatalogue.Hit, VFXCatalogue.Pick, VFXCatalogue.Dig, VFXCatalogue.Splash, VFXCatalogue.Swim };
        var random = new Random(2024);
        for (int i = 0; i < EffectCount; i++)
        {
            VFXTarget actor = Actor("Actor " + i, new Vector3((random.NextSingle() - 0.5f) * 60f, 0f, (random.NextSingle() - 0.5f) * 60f));
            actor.GameObject.AddComponent<BenchSwimmer>();
            VFXEffect effect = actor.Apply(kinds[i % kinds.Length], actor)!;
            effect.loop = true;
            effects.Add(effect);
        }

        hitTarget = Actor("Deer", Vector3.Zero);
        hitSender = Actor("Wolf", new Vector3(3f, 0f, 0f));

        // Let every pool, list and buffer reach its working size.
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(0.02f);
        }

        int playing = 0;
        for (int i = 0; i < effects.Count; i++)
        {
            playing += effects[i].IsPlaying ? 1 : 0;
        }

        Console.WriteLine($"Effects playing: {playing} of {effects.Count}; live particles: {LiveParticles()} in {EffectSystem.Instance.ParticleSystems.Count} emitters.");
    }

    [Benchmark(Description = "Effects: one frame with 200 effects playing")]
    public int Frame()
    {
        Runtime.Step(0.02f);
        return EffectSystem.Instance.ParticleSystems.Count;
    }

    [Benchmark(Description = "Effects: apply a pooled hit and take it back")]
    public bool ApplyAndReturn()
    {
        VFXEffect effect = hitTarget!.Apply(VFXCatalogue.Hit, hitSender)!;
        effect.ForceStop();
        return effect.IsPlaying;
    }

    /// <summary>Live particles over all effects (a sanity figure for the report).</summary>
    private static int LiveParticles()
    {
        int sum = 0;
        IReadOnlyList<ParticleSystem> systems = EffectSystem.Instance.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            sum += systems[i].ParticleCount;
        }

        return sum;
    }

    private static VFXTarget Actor(string name, Vector3 position)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(1f, 1.2f, 1.6f));
        return root.AddComponent<VFXTarget>();
    }

    /// <summary>Keeps a swim wake in the water.</summary>
    private sealed class BenchSwimmer : Behaviour, ISwimmer
    {
        public float WaterSurfaceY => 0.4f;

        public float DepthPerc => 60f;

        public bool IsSwimming => true;

        public Vector3 Position => Transform.Position;
    }
}
