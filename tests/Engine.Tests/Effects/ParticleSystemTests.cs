/*
 * Tests particle systems, trails and lines by stepping the runtime in fixed frames and reading
 * counts, positions and colours, with nothing drawn. Burst and Steady build the two kinds of
 * emitter used here, with a fixed lifetime so that counts can be predicted. A test sets its
 * properties, calls Play, and advances time with Step, which turns seconds into whole frames of
 * Dt. The trail and line tests use their own objects and no emitter.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Tests.Core;

namespace Howlwood.Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABurstLivesItsLifetimeAndThenTheSystemStopsPlaying()
    {
        ParticleSystem system = Burst(10, lifetime: 0.5f);

        system.Play();
        Step(0.4f);
        int aliveBeforeTheEnd = system.ParticleCount;
        // Brings the total to 0.6 seconds, past the lifetime of 0.5. The emission time of 0.1 is
        // over too, so nothing keeps the system playing.
        Step(0.2f);

        Assert.Equal(10, aliveBeforeTheEnd);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void StoppingWithoutClearingLetsTheLiveParticlesFinishAndClearingRemovesThem()
    {
        ParticleSystem finishing = Steady(rate: 50f, lifetime: 1f);
        ParticleSystem cleared = Steady(rate: 50f, lifetime: 1f);
        finishing.Play();
        cleared.Play();
        Step(0.5f);

        // The second argument decides about clearing: false ends emission and lets the live
        // particles age out, true removes them at once.
        finishing.Stop(true, false);
        cleared.Stop(true, true);
        int left = finishing.ParticleCount;
        // Emission ran from 0 to 0.5 seconds and particles live for 1. At 1.3 only those born
        // after about 0.3 are left, so the count is lower but not zero; at 1.8 the last one is
        // gone.
        Step(0.8f);
        int later = finishing.ParticleCount;
        Step(0.5f);

        Assert.True(left > 0);
        Assert.InRange(later, 1, left - 1);
        Assert.False(finishing.IsPlaying);
        Assert.Equal(0, cleared.ParticleCount);
        Assert.False(cleared.IsPlaying);
    }

    [Fact]
    public void AStoppedParentStopsTheSystemsBelowIt()
    {
        ParticleSystem parent = Steady(rate: 20f, lifetime: 1f);
        // Never played directly: it must start and stop through its parent. Looping rules out that
        // it ended by itself.
        ParticleSystem child = new GameObject("Child", parent.Transform).AddComponent<ParticleSystem>();
        child.IsLooping = true;

        parent.Play();
        bool childPlays = child.IsEmitting;
        parent.Stop(true, true);

        Assert.True(childPlays);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void NoMoreThanMaxParticlesLiveAtOnce()
    {
        // One second at this rate asks for 1000 particles, and none dies within its 5 seconds, so
        // only the cap can hold the count at 40.
        ParticleSystem system = Steady(rate: 1000f, lifetime: 5f);
        system.MaxParticles = 40;

        system.Play();
        Step(1f);

        Assert.Equal(40, system.ParticleCount);
    }

    [Fact]
    public void ASimulationSpeedOfZeroFreezesTheParticlesAndTwoRunsThemTwiceAsFast()
    {
        ParticleSystem frozen = Burst(5, lifetime: 0.5f);
        ParticleSystem fast = Burst(5, lifetime: 0.5f);
        frozen.SimulationSpeed = 0f;
        fast.SimulationSpeed = 2f;

        frozen.Play();
        fast.Play();
        // At double speed the particles age 0.6 seconds and pass their lifetime of 0.5. At speed
        // zero they do not age, yet the burst itself has been emitted.
        Step(0.3f);

        Assert.Equal(5, frozen.ParticleCount);
        Assert.Equal(0, fast.ParticleCount);
    }

    [Fact]
    public void AnUnscaledSystemRunsWhileTheGameIsPaused()
    {
        ParticleSystem scaled = Burst(5, lifetime: 0.3f);
        ParticleSystem unscaled = Burst(5, lifetime: 0.3f);
        unscaled.UseUnscaledTime = true;
        scaled.Play();
        unscaled.Play();

        // Set after Play and before the first step. The 0.5 seconds that follow reach only the
        // unscaled system, whose particles live for 0.3.
        Time.TimeScale = 0f;
        Step(0.5f);

        Assert.Equal(5, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereEmittedAndLocalOnesMoveWithTheEmitter()
    {
        ParticleSystem world = Burst(1, lifetime: 2f);
        ParticleSystem local = Burst(1, lifetime: 2f);
        world.StartSpeedMin = world.StartSpeedMax = 0f;
        local.StartSpeedMin = local.StartSpeedMax = 0f;
        local.SimulationSpace = ParticleSpace.Local;
        world.Play();
        local.Play();

        // Moved after Play but before any step. The world particle is still expected at the
        // origin, so a burst has to be emitted within Play; emitting it in the next step would put
        // it at the new place.
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        Step(0.1f);

        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void AParticleFadesTowardItsEndColourAndSize()
    {
        ParticleSystem system = Burst(1, lifetime: 1f);
        system.EndSize = 3f;
        system.StartSizeMin = system.StartSizeMax = 1f;
        system.Play();

        Step(0.5f);

        Particle particle = system.Particles[0];
        // Halfway through its life the size lies midway between 1 and 3. Comparing to one decimal
        // place lets the age be off by a frame, which is 0.04 in size and 0.02 in alpha.
        Assert.Equal(2f, system.SizeOf(particle), 1);
        Assert.Equal(0.5f, system.ColorOf(particle).a, 1);
    }

    [Fact]
    public void ATrailDropsPointsOlderThanItsTimeAndClearForgetsThem()
    {
        var go = new GameObject("Fireball");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.TrailTime = 0.2f;
        for (int i = 0; i < 30; i++)
        {
            go.Transform.Position += new Vector3(0.5f, 0f, 0f);
            Runtime.Step(Dt);
        }

        int points = trail.PositionCount;
        Vector3 newest = trail.GetPosition(0);
        trail.Clear();

        // A trail time of 0.2 spans ten frames of 0.02, and the range leaves room for the points
        // at both ends. The 30 frames run make 0.6 seconds, so older points must have been
        // dropped.
        Assert.InRange(points, 10, 12);
        Assert.Equal(go.Transform.Position, newest);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ALocalLineMovesWithItsObject()
    {
        var go = new GameObject("Bolt");
        LineRenderer line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        // Given relative to the object. The object moves afterwards and no step is run, so the
        // world position has to be worked out when it is read: (0, 1, 0) + (2, 0, 0).
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0f, 1f, 0f) });

        go.Transform.Position = new Vector3(2f, 0f, 0f);

        Assert.Equal(new Vector3(2f, 1f, 0f), line.GetWorldPosition(1));
        Assert.Equal(2, line.PositionCount);
    }

    /// <summary>
    /// With a rate of zero the burst is the only source of particles, and the short duration lets
    /// the system end soon after the last one dies. Equal minimum and maximum take chance out of
    /// the lifetime.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime)
    {
        ParticleSystem system = new GameObject("Burst").AddComponent<ParticleSystem>();
        system.BurstCount = count;
        system.RateOverTime = 0f;
        system.Duration = 0.1f;
        system.StartLifetimeMin = system.StartLifetimeMax = lifetime;
        return system;
    }

    /// <summary>
    /// Loops, so emission goes on until Stop is called and the duration does not matter.
    /// </summary>
    private static ParticleSystem Steady(float rate, float lifetime)
    {
        ParticleSystem system = new GameObject("Steady").AddComponent<ParticleSystem>();
        system.RateOverTime = rate;
        system.IsLooping = true;
        system.StartLifetimeMin = system.StartLifetimeMax = lifetime;
        return system;
    }

    private static void Step(float seconds)
    {
        // Rounded, because a float quotient can land just below a whole number and a bare cast
        // would then lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Dt);
        }
    }
}
