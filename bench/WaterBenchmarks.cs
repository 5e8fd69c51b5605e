/*
 * Builds a flat shore in Setup, with water on one half and the wolf and camera on dry ground, and
 * measures whole host steps in ShoreFrame. The water exists twice and both must cover the same
 * ground: as an area of the navigation mesh and as a trigger volume on the water layer. The sound,
 * the fog and the food are then placed around it, and fifty steps run before measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The water's per-frame step by a shore: the water sound's search of the water area, the swamp fog
/// and twenty pieces of food floating on a pond. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WaterBenchmarks
{
    private HeadlessHost? host;
    /// <summary>
    /// Shared by the WaterSound component and the benchmark, which reads its volume as the result.
    /// </summary>
    private AudioSource source = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        WorldLayers.EnsureNames();
        CoreSceneBuilder.AddManagers(null);
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) };
        // Centred on x = 20 and 40 wide, so water fills x from 0 to 40 and the shore runs along x
        // = 40.
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 40f), new Vector3(40f, 0f, 80f), 10f, NavMesh.WaterArea));
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 16 };
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(80f, 10f, 80f)))!);

        var pond = new GameObject("Pond") { Layer = WorldLayers.Water };
        pond.Transform.Position = new Vector3(20f, 0.5f, 40f);
        BoxCollider volume = pond.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Lowered by 1 under an object at height 0.5, a box 2 high has its top at 0.5, the height
        // at which the food is placed.
        volume.Center = new Vector3(0f, -1f, 0f);
        volume.Size = new Vector3(40f, 2f, 80f);

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        // Ten units from the shore, on the dry side.
        eye.Transform.Position = new Vector3(50f, 2f, 40f);
        var wolf = new GameObject("Wolf");
        wolf.Transform.Position = new Vector3(50f, 0f, 40f);
        PlayerSpawner.SetSpawned(wolf.AddComponent<Player>());

        var soundObject = new GameObject("WaterSound");
        source = soundObject.AddComponent<AudioSource>();
        soundObject.AddComponent<WaterSound>().audioSource = source;

        var swamp = new GameObject("Swamp");
        swamp.Transform.Position = new Vector3(20f, 0f, 40f);
        SphereCollider outer = new GameObject("FogZone", swamp.Transform).AddComponent<SphereCollider>();
        // The wolf is 30 units from the swamp's centre, inside this radius of 100 but outside the
        // inner 20, so it stands between the fog's edge and its thickest part.
        outer.Radius = 100f;
        outer.Enabled = false;
        SphereCollider inner = new GameObject("ThickestFogZone", swamp.Transform).AddComponent<SphereCollider>();
        inner.Radius = 20f;
        inner.Enabled = false;
        SwampFog fog = swamp.AddComponent<SwampFog>();
        fog.fogZoneCollider = outer;
        fog.thickestFogZoneCollider = inner;

        FoodTemplate mushrooms = FoodManager.InstanceOrNull!.IdToFoodTemplate[ItemTypeId.Mushroom];
        for (int i = 0; i < 20; i++)
        {
            Prefab variant = mushrooms.Variants[i % mushrooms.Variants.Count];
            Food food = variant.Instantiate().GetComponent<Food>()!;
            food.Initialize();
            food.SetKind(mushrooms, variant, Vector3.One);
            // Five columns and four rows one unit apart, all within the pond: piece 7 lands at x =
            // 12, z = 31.
            var at = new Vector3(10f + (i % 5), 0.5f, 30f + (i / 5));
            food.Transform.Position = at;
            food.Spawn(null, null);
            food.Drop(at, Quaternion.Identity);
        }

        host.Step(50);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public float ShoreFrame()
    {
        host!.Step();
        return source.Volume;
    }
}
