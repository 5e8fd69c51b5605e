/*
 * Checks two effect actions, the ground shadow and the swimming splash, against small scenes built
 * in code and stepped by a headless host. The shadow tests lay a ground box, build an actor with a
 * tagged shadow beneath it, play that tag and read the disc after one frame. The splash tests
 * apply a template to a swimmer whose water values they set by hand, then read the particle system
 * the action drives. Scene objects must exist before the first step, because the results are
 * computed while the host runs frames.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class ShadowAndSwimVFXATests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Factor and opacity both fall linearly between height 0 and 5. Halfway, at 2.5, the factor is
    /// 1.5 - 0.5 * 1.2 = 0.9 and the alpha 0.22 * 0.5 = 0.11. The disc itself must stay on the
    /// ground at y = 0 whatever the actor's height.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 0.22f)]
    [InlineData(5f, 0.3f, 0f)]
    [InlineData(2.5f, 0.9f, 0.11f)]
    public void AShadowShrinksAndFadesWithTheActorsHeightAboveTheGround(float height, float expectedFactor, float expectedAlpha)
    {
        Ground(Quaternion.Identity);
        (Shadowed actor, ShadowVFXA shadow) = ShadowedActor(new Vector3(0f, height, 0f));

        actor.Target.Play("Lifetime");
        host.Step();

        Assert.Equal(expectedFactor, shadow.Transform.LocalScale.X, 3);
        Assert.Equal(expectedAlpha, shadow.Alpha, 3);
        Assert.Equal(0f, shadow.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Full opacity holds up to 12.75 and reaches zero at 15. At 13.875 the remaining share is (15
    /// - 13.875) / (15 - 12.75) = 0.5, which turns 0.22 into 0.11.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.22f)]
    [InlineData(12.75f, 0.22f)]
    [InlineData(13.875f, 0.11f)]
    public void AShadowFadesOutWithTheCamerasDistance(float cameraDistance, float expectedAlpha)
    {
        Ground(Quaternion.Identity);
        (Shadowed actor, ShadowVFXA shadow) = ShadowedActor(Vector3.Zero);
        Camera(new Vector3(0f, 0f, -cameraDistance));

        actor.Target.Play("Lifetime");
        host.Step();

        Assert.Equal(expectedAlpha, shadow.Alpha, 3);
    }

    /// <summary>
    /// The camera stands exactly at 15, so the limit itself already counts as out of range. The
    /// search passes true so that the renderer is found even if its object is inactive.
    /// </summary>
    [Fact]
    public void AShadowBeyondTheDisplayRangeIsHidden()
    {
        Ground(Quaternion.Identity);
        (Shadowed actor, ShadowVFXA shadow) = ShadowedActor(Vector3.Zero);
        Camera(new Vector3(0f, 0f, -15f));

        actor.Target.Play("Lifetime");
        host.Step();

        Assert.False(shadow.GetComponentInChildren<MeshRenderer>(true)!.Enabled);
    }

    /// <summary>
    /// A 30 degree slope is matched in full, while a 60 degree one is cut to 45.
    /// </summary>
    [Theory]
    [InlineData(60f, 45f)]
    [InlineData(30f, 30f)]
    public void AShadowTiltsTowardTheSlopeByAtMostItsAlignAngle(float slopeDegrees, float expectedTilt)
    {
        Ground(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slopeDegrees * MathF.PI / 180f));
        (Shadowed actor, ShadowVFXA shadow) = ShadowedActor(new Vector3(0f, 0.5f, 0f));

        actor.Target.Play("Lifetime");
        host.Step();

        Vector3 up = Vector3.Transform(Vector3.UnitY, shadow.Transform.Rotation);
        // The Y of the rotated up vector is the cosine of the tilt. Rounding can push it slightly
        // past 1, where Acos would return NaN, hence the clamp.
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedTilt, tilt, 1);
    }

    /// <summary>
    /// Alpha is the depth percentage over 100 with a floor of 0.1: 55 gives 0.55, while 5 would
    /// give 0.05 and is raised to 0.1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(55f, 0.55f)]
    [InlineData(100f, 1f)]
    public void ASplashGrowsMoreOpaqueWithDepth(float depthPerc, float expectedAlpha)
    {
        Swimmer swimmer = SwimmingActor();
        swimmer.DepthPerc = depthPerc;

        SwimVFXA swim = ApplySwim(swimmer);
        host.Step();

        Assert.Equal(expectedAlpha, swim.particles!.StartColor.a, 3);
    }

    [Fact]
    public void TheWolfWalkingOnWaterShowsAFullSplash()
    {
        Swimmer swimmer = SwimmingActor();
        // Zero depth alone would give the 0.1 floor, so an alpha of 1 can only come from the
        // walking flag.
        swimmer.DepthPerc = 0f;
        swimmer.IsWalkingOnWater = true;

        SwimVFXA swim = ApplySwim(swimmer);
        host.Step();

        Assert.Equal(1f, swim.particles!.StartColor.a, 3);
    }

    /// <summary>
    /// The simulation speed rises from 0.3 at rest to 1 at 4 units a second and stays there: speed
    /// 2 gives 0.3 + 0.7 * 2 / 4 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(2f, 0.65f)]
    [InlineData(4f, 1f)]
    [InlineData(8f, 1f)]
    public void ASplashSimulatesFasterTheFasterItsSwimmerMoves(float speed, float expectedSimulationSpeed)
    {
        Swimmer swimmer = SwimmingActor();
        SwimVFXA swim = ApplySwim(swimmer);
        for (int i = 0; i < 150; i++)
        {
            // A swimmer exposes a position but no speed, so the test moves it by one frame's share
            // of the speed before each step.
            swimmer.Transform.Position += new Vector3(speed * HeadlessHost.FrameLength, 0f, 0f);
            host.Step();
        }

        Assert.Equal(expectedSimulationSpeed, swim.particles!.SimulationSpeed, 2);
    }

    [Fact]
    public void AFrameOfNoTimeKeepsTheSplashsLastSimulationSpeed()
    {
        Swimmer swimmer = SwimmingActor();
        SwimVFXA swim = ApplySwim(swimmer);
        for (int i = 0; i < 150; i++)
        {
            swimmer.Transform.Position += new Vector3(4f * HeadlessHost.FrameLength, 0f, 0f);
            host.Step();
        }

        // With time stopped the swimmer no longer moves either. Treating these frames as standing
        // still would pull the value from 1 toward 0.3.
        Time.TimeScale = 0f;
        host.Step(3);

        Assert.Equal(1f, swim.particles!.SimulationSpeed, 2);
    }

    [Fact]
    public void ASplashStopsEmittingWhileTheBodyIsAboveTheSurface()
    {
        Swimmer swimmer = SwimmingActor();
        SwimVFXA swim = ApplySwim(swimmer);
        host.Step();
        // Read now, because the same particle system is asked again after the water drops.
        bool emittingInWater = swim.particles!.IsEmitting;

        // The actor stays at y = 0, so lowering the surface from 0.5 to -1 puts it above the
        // water.
        swimmer.WaterSurfaceY = -1f;
        host.Step();

        Assert.True(emittingInWater);
        Assert.False(swim.particles.IsEmitting);
    }

    /// <summary>
    /// The emitter loops, so it is still emitting when a test looks, and it is handed to the action
    /// explicitly through the particles field.
    /// </summary>
    private static Prefab SwimTemplate() => new("Swim", root =>
    {
        root.AddComponent<VFXEffect>().changeLocationByTarget = true;
        var splash = new GameObject("Splash", root.Transform);
        ParticleSystem particles = splash.AddComponent<ParticleSystem>();
        particles.IsLooping = true;
        SwimVFXA swim = splash.AddComponent<SwimVFXA>();
        swim.particles = particles;
    });

    /// <summary>
    /// Starts out swimming at half depth with the surface above its origin. Tests override just the
    /// value they are about.
    /// </summary>
    private static Swimmer SwimmingActor()
    {
        var root = new GameObject("Deer");
        Swimmer swimmer = root.AddComponent<Swimmer>();
        swimmer.WaterSurfaceY = 0.5f;
        swimmer.DepthPerc = 50f;
        swimmer.IsSwimming = true;
        swimmer.Target = root.AddComponent<VFXTarget>();
        return swimmer;
    }

    /// <summary>
    /// Returns the action from the applied instance, not from the template, so the tests read the
    /// particles that are really simulated. A null result from Apply would fail the test here.
    /// </summary>
    private static SwimVFXA ApplySwim(Swimmer swimmer) =>
        swimmer.Target.Apply(SwimTemplate())!.GetComponentInChildren<SwimVFXA>()!;

    private static (Shadowed, ShadowVFXA) ShadowedActor(Vector3 position)
    {
        var root = new GameObject("Deer");
        root.Transform.Position = position;
        var body = new GameObject("Body", root.Transform);
        body.AddComponent<MeshRenderer>().Mesh = EffectKit.Cube(Vector3.One);
        Shadowed owner = root.AddComponent<Shadowed>();
        owner.Body = body.GetComponent<MeshRenderer>();

        var effectRoot = new GameObject("Shadow_VFX", root.Transform);
        effectRoot.AddComponent<VFXEffect>();
        // This tag is the name the shadow tests pass to Target.Play; the two strings must match or
        // the shadow is not started.
        effectRoot.AddComponent<VFXTag>().tag = "Lifetime";
        var disc = new GameObject("Disc", effectRoot.Transform);
        MeshRenderer discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.Mesh = EffectKit.Cube(Vector3.One);
        discRenderer.SharedMaterial = new Material("Shadow", new Color(0f, 0f, 0f, 1f));
        discRenderer.Material!.SetColor(ShadowVFXA.TintColorProperty, new Color(0f, 0f, 0f, 1f));
        ShadowVFXA shadow = disc.AddComponent<ShadowVFXA>();
        owner.Target = root.AddComponent<VFXTarget>();
        return (owner, shadow);
    }

    /// <summary>
    /// Lays a 40 by 40 box, one unit thick, whose top face passes through the origin at any
    /// rotation. The centre sits half a thickness down along the box's own rotated up axis, so
    /// unrotated it is at y = -0.5 and the top at y = 0.
    /// </summary>
    private static void Ground(Quaternion rotation)
    {
        var go = new GameObject("Ground");
        go.Transform.Rotation = rotation;
        go.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), rotation);
        go.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
    }

    private static void Camera(Vector3 position)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        // The full name is needed because this method is also called Camera, and the short name
        // would refer to the method here.
        go.Tag = Howlwood.Engine.Rendering.Camera.MainCameraTag;
        go.AddComponent<Camera>();
    }

    /// <summary>An actor that lays a shadow.</summary>
    public sealed class Shadowed : Behaviour, IShadowOwner
    {
        public MeshRenderer? Body { get; set; }

        /// <summary>
        /// Null until ShadowedActor or another builder assigns it, so it must be set before the tag
        /// is played.
        /// </summary>
        public VFXTarget Target { get; set; } = null!;

        public MeshRenderer? Renderer => Body;

        public Vector3 Forward => Transform.Forward;
    }

    /// <summary>A swimmer whose water is set by the test.</summary>
    public sealed class Swimmer : Behaviour, ISwimmer
    {
        public VFXTarget Target { get; set; } = null!;

        public float WaterSurfaceY { get; set; }

        /// <summary>
        /// A percentage from 0 to 100, not a fraction.
        /// </summary>
        public float DepthPerc { get; set; }

        public bool IsSwimming { get; set; }

        public bool IsWalkingOnWater { get; set; }

        public Vector3 Position => Transform.Position;
    }
}
