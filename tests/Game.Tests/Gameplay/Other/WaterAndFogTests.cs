/*
 * Checks three effects that depend on where the camera or player is: water sound near a shore, fog
 * inside a swamp, and renderers switched by distance. The constructor provides the tagged main
 * camera and the spawned player that these components look at. Each helper builds one scene, and a
 * test then moves the camera or player and steps the host so the components react. The shore
 * exists only as navigation data, because the sound finds water through the baked water area.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Tests.Combat;

public class WaterAndFogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public WaterAndFogTests()
    {
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera = eye.AddComponent<Camera>();
        PlayerSpawner.SetSpawned(new GameObject("Wolf").AddComponent<Player>());
    }

    public void Dispose() => host.Dispose();

    /// <summary>Flat ground 80 m square whose strip x in [0, 10] is water.</summary>
    private static void BakeShore()
    {
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) };
        // The box is given by centre and full size: 5 plus or minus 10 / 2 covers x from 0 to 10,
        // so the shoreline is at x = 10.
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(5f, 0f, 40f), new Vector3(10f, 0f, 80f), 10f, NavMesh.WaterArea));
        var settings = new NavMeshBuildSettings { CellSize = 0.25f, AgentRadius = 0.25f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(80f, 10f, 80f)))!);
    }

    private (WaterSound Sound, AudioSource Source) Sound()
    {
        var go = new GameObject("WaterSound");
        AudioSource source = go.AddComponent<AudioSource>();
        WaterSound sound = go.AddComponent<WaterSound>();
        sound.audioSource = source;
        // The source is assigned before this first step, in which the component starts. The camera
        // must already be in place when the helper is called.
        host.Step();
        return (sound, source);
    }

    /// <summary>
    /// The shore is at x = 10, so x = 25 is 15 m away and gives half volume, while x = 40 is 30 m
    /// away and already silent.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(70f, 0f)]
    public void TheTargetVolumeFallsWithTheCamerasDistanceToWater(float cameraX, float expected)
    {
        BakeShore();
        camera.Transform.Position = new Vector3(cameraX, 0f, 40f);
        (WaterSound sound, _) = Sound();
        host.Step();

        Assert.Equal(expected, sound.TargetVolume, 1);
        // The check above compares only one decimal, so this one narrows the error to 0.03.
        Assert.InRange(sound.TargetVolume, expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void AfterAJumpToTheShoreTheTargetChangesAtOnceButTheVolumeRisesAtItsRate()
    {
        BakeShore();
        camera.Transform.Position = new Vector3(70f, 0f, 40f);
        (WaterSound sound, AudioSource source) = Sound();
        host.StepSeconds(1f);
        Assert.Equal(0f, source.Volume);

        camera.Transform.Position = new Vector3(13f, 0f, 40f);
        host.Step();
        // At x = 13 the water is 3 m away, and one step is enough for the target to jump.
        Assert.InRange(sound.TargetVolume, 0.7f, 1f);
        host.StepSeconds(1f);
        // The volume has risen for one step and one second, 1.02 s in all. At about a third per
        // second that is 0.34, still well below the target.
        Assert.InRange(source.Volume, 0.33f, 0.35f);
        // Three more seconds allow a rise of another 1.0, more than is left, so the volume must
        // stop at the target and not pass it.
        host.StepSeconds(3f);
        Assert.Equal(sound.TargetVolume, source.Volume, 4);

        // The pitch stays within its range and is the same at the same place.
        float pitch = source.Pitch;
        Assert.InRange(pitch, 0.5f, 1.5f);
        camera.Transform.Position = new Vector3(60f, 0f, 70f);
        host.Step();
        camera.Transform.Position = new Vector3(13f, 0f, 40f);
        host.Step();
        // Exact equality after going away and back shows that the pitch follows from the position
        // and not from elapsed time.
        Assert.Equal(pitch, source.Pitch);
    }

    /// <summary>
    /// Both zones are children at the swamp's centre, so their radii are measured from the same
    /// point. The fog distances 0 and 50 are those that apply within the inner radius.
    /// </summary>
    private static SwampFog Swamp(float outer, float inner)
    {
        var swamp = new GameObject("Swamp");
        swamp.Transform.Position = new Vector3(100f, 0f, 100f);
        SphereCollider fogZone = new GameObject("FogZone", swamp.Transform).AddComponent<SphereCollider>();
        fogZone.Radius = outer;
        SphereCollider thickest = new GameObject("ThickestFogZone", swamp.Transform).AddComponent<SphereCollider>();
        thickest.Radius = inner;
        SwampFog fog = swamp.AddComponent<SwampFog>();
        fog.fogZoneCollider = fogZone;
        fog.thickestFogZoneCollider = thickest;
        fog.startDistance = 0f;
        fog.endDistance = 50f;
        return fog;
    }

    /// <summary>
    /// At 60 m the player is (60 - 20) / (100 - 20) = 0.5 of the way out, so the start is 70 * 0.5
    /// = 35 and the end (50 + 470) / 2 = 260. Height is ignored: 500 m above the centre still gives
    /// the thickest fog. Equal radii leave no band to blend over, and the outside fog stays even at
    /// the centre.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 60f, 0f, 35f, 260f)]
    [InlineData(100f, 20f, 0f, 500f, 0f, 50f)]
    [InlineData(100f, 20f, 150f, 0f, 70f, 470f)]
    [InlineData(40f, 40f, 0f, 0f, 70f, 470f)]
    public void TheFogThickensTowardTheHeartOfTheSwamp(float outer, float inner, float away, float height, float start, float end)
    {
        // These are the outside values that the blend runs back to, so they are set before the
        // swamp exists.
        RenderSettings.FogStart = 70f;
        RenderSettings.FogEnd = 470f;
        Swamp(outer, inner);
        PlayerSpawner.Player!.Transform.Position = new Vector3(100f + away, height, 100f);
        host.Step(2);

        Assert.Equal(start, RenderSettings.FogStart, 3);
        Assert.Equal(end, RenderSettings.FogEnd, 3);
    }

    /// <summary>
    /// Builds one renderer for each starting state: two that are on, one below an inactive parent,
    /// and one disabled. The states are set before the host steps, since the range picks its
    /// renderers at its start.
    /// </summary>
    private static (DisplayRange Range, MeshRenderer Own, MeshRenderer Child, MeshRenderer Hidden, MeshRenderer Off) RangeObject(bool auto = true)
    {
        var root = new GameObject("Tree");
        MeshRenderer own = root.AddComponent<MeshRenderer>();
        MeshRenderer child = new GameObject("Crown", root.Transform).AddComponent<MeshRenderer>();
        var inactive = new GameObject("Cone", root.Transform);
        MeshRenderer hidden = new GameObject("Inner", inactive.Transform).AddComponent<MeshRenderer>();
        inactive.SetActive(false);
        MeshRenderer off = new GameObject("Glow", root.Transform).AddComponent<MeshRenderer>();
        off.Enabled = false;
        DisplayRange range = root.AddComponent<DisplayRange>();
        range.maxRange = 30f;
        range.auto = auto;
        return (range, own, child, hidden, off);
    }

    [Fact]
    public void ADisplayRangeSwitchesOnlyTheRenderersThatWereOnAndActiveAtItsStart()
    {
        camera.Transform.Position = new Vector3(100f, 0f, 0f);
        (DisplayRange range, MeshRenderer own, MeshRenderer child, MeshRenderer hidden, MeshRenderer off) = RangeObject();
        host.Step();
        Assert.False(range.CurActiveState);
        Assert.False(own.Enabled || child.Enabled);

        // The parent becomes active only after the start, so this renderer was not picked and
        // keeps its own enabled flag from here on.
        hidden.GameObject.Transform.Parent!.GameObject.SetActive(true);
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.True(own.Enabled && child.Enabled);
        Assert.True(hidden.Enabled);
        // A renderer disabled at the start must not be switched on just because the camera comes
        // into range.
        Assert.False(off.Enabled);

        camera.Transform.Position = new Vector3(100f, 0f, 0f);
        host.Step();
        Assert.True(hidden.Enabled, "a child inactive at start is never switched");

        // Paused, the automatic range keeps its state.
        Time.TimeScale = 0f;
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.False(own.Enabled);
        // The time scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void WithoutAutoTheStateOfTheStartHoldsUntilAskedAgain()
    {
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        (DisplayRange range, MeshRenderer own, _, _, _) = RangeObject(auto: false);
        host.Step();
        Assert.True(own.Enabled);

        camera.Transform.Position = new Vector3(100f, 0f, 0f);
        // The camera is now beyond the 30 m limit, but without auto no step looks at the distance
        // again. Only the explicit UpdateState call does, and it returns the new state.
        host.Step(3);
        Assert.True(own.Enabled);
        Assert.False(range.UpdateState(false));
        Assert.False(own.Enabled);
    }
}
