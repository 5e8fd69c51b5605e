/*
 * Plays effects from VFXCatalogue on bare actors in a headless host and watches when they end and
 * when VFXSpawner's pool has them back. One-shots must finish by themselves, the swim wake must
 * last until Stop is called, and an actor's static effects are started through a tag. Actor builds
 * the target for each test.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public sealed class VFXCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> OneShots => new() { "Hit", "Pick", "Dig", "ChestOpen", "LevelUp", "Splash", "LandingPuff", "Death", "BattleStart" };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void EveryOneShotTemplateShowsSomethingAndGoesBackToThePoolByItself(string name)
    {
        VFXTarget deer = Actor("Deer");
        VFXTarget wolf = Actor("Wolf");
        wolf.Transform.Position = new Vector3(3f, 0f, 0f);

        VFXEffect effect = deer.Apply(VFXCatalogue.Find(name), wolf)!;
        // One frame lets particles appear. Their count and the pool state are read now and
        // asserted later, since both are expected to be gone after the five seconds.
        host.Step();
        int particles = effect.ParticleSystems.Sum(p => p.ParticleCount);
        bool handedOut = VFXSpawner.Pool.IsSpawned(effect);
        host.StepSeconds(5f);

        Assert.True(particles > 0);
        Assert.True(handedOut);
        Assert.False(effect.IsPlaying);
        Assert.False(VFXSpawner.Pool.IsSpawned(effect));
        Assert.DoesNotContain(host.Errors, e => e.Contains("PlayOnAwake", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSwimWakeFollowsItsSwimmerUntilItIsStopped()
    {
        VFXTarget deer = Actor("Deer");
        // This swimmer reports swimming for the whole test, so the wake has no reason to end
        // before Stop.
        deer.GameObject.AddComponent<StillSwimmer>();

        VFXEffect wake = deer.Apply(VFXCatalogue.Swim)!;
        host.StepSeconds(5f);
        // Read before Stop, after the same five seconds within which a one-shot must have ended.
        bool stillPlaying = wake.IsPlaying;
        wake.Stop();
        host.StepSeconds(5f);

        Assert.True(stillPlaying);
        Assert.False(VFXSpawner.Pool.IsSpawned(wake));
    }

    [Theory]
    [InlineData("OnDeath", "Death_VFX")]
    [InlineData("OnBattleStart", "BattleStart_VFX")]
    public void AnActorsStaticEffectsPlayUnderTheirTags(string tag, string effectName)
    {
        VFXTarget wolf = Actor("Wolf");
        VFXCatalogue.AddActorEffects(wolf.Transform);

        wolf.Play(tag);

        // The effect is looked up by its own name, not by the tag: playing "OnDeath" has to start
        // "Death_VFX".
        Assert.True(wolf.NameToStaticVfx[effectName].IsPlaying);
        Assert.Empty(host.Errors);
    }

    private static VFXTarget Actor(string name)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body", root.Transform);
        // Raised by half of the box's 1.2 height, so a box centred on its origin stands on the
        // actor's pivot.
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(1f, 1.2f, 1.6f));
        return root.AddComponent<VFXTarget>();
    }

    private sealed class StillSwimmer : Behaviour, ISwimmer
    {
        public float WaterSurfaceY => 0.4f;

        public float DepthPerc => 60f;

        public bool IsSwimming => true;

        public Vector3 Position => Transform.Position;
    }
}
