/*
 * Exercises the shared effect pool inside a headless engine host, which xUnit builds anew for each
 * test and which is disposed afterwards. The tests take the static VFXSpawner.Pool once the host
 * exists, spawn instances of a template and then ask, by reference and by count, which are handed
 * out and which are idle. An instance can come back through an explicit Unspawn, through the end
 * of its play, or because the pool is at its limit.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class VFXSpawnerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AtItsLimitThePoolReturnsTheOldestHandedOutInstanceStopped()
    {
        Prefab template = EffectKit.ActionTemplate("Hit");
        VFXSpawner pool = VFXSpawner.Pool;
        var handedOut = new List<VFXEffect>();
        for (int i = 0; i < 50; i++)
        {
            VFXEffect effect = pool.Spawn(template)!;
            effect.Play(null, null, null);
            handedOut.Add(effect);
        }

        VFXEffect extra = pool.Spawn(template)!;

        // The count stays at 50 rather than 51. Since extra is spawned and handedOut[0] is not,
        // they are different objects: the reclaimed instance goes idle instead of passing straight
        // to the new caller.
        Assert.Equal(50, pool.SpawnedCount);
        Assert.False(pool.IsSpawned(handedOut[0]));
        Assert.False(handedOut[0].IsPlaying);
        Assert.False(handedOut[0].GameObject.ActiveSelf);
        Assert.True(pool.IsSpawned(handedOut[1]));
        Assert.True(pool.IsSpawned(extra));
    }

    [Fact]
    public void AnInstanceComesBackWhenItsPlayEndsAndIsHandedOutAgain()
    {
        Prefab template = EffectKit.Template("Burst", root =>
        {
            root.AddComponent<VFXEffect>();
            var sparks = new GameObject("Sparks", root.Transform).AddComponent<Howlwood.Engine.Effects.ParticleSystem>();
            // One burst of 3 and no steady rate: emission is over at 0.1 s and a particle lives
            // 0.2 s, so the play ends well within the 0.5 s stepped below.
            sparks.BurstCount = 3;
            sparks.RateOverTime = 0f;
            sparks.Duration = 0.1f;
            sparks.StartLifetimeMin = sparks.StartLifetimeMax = 0.2f;
        });
        VFXSpawner pool = VFXSpawner.Pool;
        VFXEffect first = pool.Spawn(template)!;
        first.Play(null, null, null);

        host.StepSeconds(0.5f);
        VFXEffect second = pool.Spawn(template)!;

        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnInstanceReturnedWhileStillStoppingIsNotEndedByItsOldStopAfterItIsHandedOutAgain()
    {
        Prefab template = EffectKit.ActionTemplate("SlowFade", stopDuration: 2f);
        VFXSpawner pool = VFXSpawner.Pool;
        var ends = new List<string>();
        VFXEffect effect = pool.Spawn(template)!;
        effect.Play(null, null, _ => ends.Add("old"));
        host.Step();

        pool.Unspawn(effect);
        VFXEffect again = pool.Spawn(template)!;
        again.Play(null, null, _ => ends.Add("new"));
        host.StepSeconds(0.2f);

        Assert.Same(effect, again);
        // Unspawn ends the first play at once and reports it, so "old" is listed; the second play
        // must still be running, so "new" must not be.
        Assert.Equal(new[] { "old" }, ends);
        Assert.True(again.IsPlaying);
        Assert.True(pool.IsSpawned(again));
    }

    [Fact]
    public void AnInstanceIsNeverIdleTwice()
    {
        Prefab template = EffectKit.ActionTemplate("Twice");
        VFXSpawner pool = VFXSpawner.Pool;
        VFXEffect effect = pool.Spawn(template)!;
        // Unspawn ends a running play, so this callback calls Unspawn again from inside the first
        // return. Together with the repeated call below, the pool must still store the instance
        // once.
        effect.Play(null, null, e => pool.Unspawn(e));

        pool.Unspawn(effect);
        pool.Unspawn(effect);

        Assert.Equal(1, pool.IdleCount(template));
        // With one idle entry the first spawn takes it and the second has to make another. A
        // duplicate entry would give both callers the same object.
        Assert.NotSame(pool.Spawn(template), pool.Spawn(template));
    }

    [Fact]
    public void DebugModeMakesEverySpawnANewInstanceAndDestroysReturnedOnes()
    {
        Prefab template = EffectKit.ActionTemplate("Debug");
        VFXSpawner pool = VFXSpawner.Pool;
        pool.debugMode = true;
        VFXEffect first = pool.Spawn(template)!;
        pool.Unspawn(first);
        host.Step();

        VFXEffect second = pool.Spawn(template)!;

        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, pool.IdleCount(template));
    }
}
