/*
 * Builds the generated world's scene once on a headless host and checks what came out: navigation,
 * terrain, water, markers and zones, props, and the meshes chosen by camera distance. The fixture
 * runs the world builder to its end and adds a main camera. xUnit hands that one fixture to every
 * test here but constructs the test class anew each time, and the constructor puts the camera back
 * over the player's spawn. World, root and camera are therefore shared, and a test that moves the
 * camera does not disturb the next. Moving it goes through LookFrom, because distance-driven parts
 * react only when the host steps.
 */
using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The world's scene, built once for the tests of <see cref="WorldSceneTests"/>.</summary>
public sealed class WorldSceneFixture : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// game object is made.
    /// </summary>
    private readonly HeadlessHost host = new();

    public WorldSceneFixture()
    {
        // The seed is static, so it is set before the world is asked for; the tests count on what
        // this layout holds, such as trees within certain distance bands.
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        World = MainSceneBuilder.GetWorld();
        Root = WorldBuilder.CreateRoot(World);
        IEnumerator steps = WorldBuilder.BuildContent(World, new PropLibrary(), Root);
        // The content builder works between its yields. Draining it here finishes the scene inside
        // the constructor instead of over many frames, and the yielded values are ignored.
        while (steps.MoveNext())
        {
        }

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = eye.AddComponent<Camera>();
    }

    public WorldData World { get; }

    public GameObject Root { get; }

    public Camera Camera { get; }

    /// <summary>Puts the camera over a point and lets the world react for one frame.</summary>
    public void LookFrom(Vector3 point)
    {
        // The camera moves first and the host steps second, so culling and mesh choice have seen
        // the new position by the time the caller asserts.
        Camera.Transform.Position = point + new Vector3(0f, 3f, 0f);
        host.Step();
    }

    public void Dispose() => host.Dispose();
}

public class WorldSceneTests : IClassFixture<WorldSceneFixture>
{
    private readonly WorldSceneFixture scene;
    private readonly WorldData world;
    private readonly GameObject root;
    private readonly Camera camera;

    public WorldSceneTests(WorldSceneFixture scene)
    {
        this.scene = scene;
        world = scene.World;
        root = scene.Root;
        camera = scene.Camera;
        // Undoes any camera move of an earlier test and runs the frame that the distance checks
        // below depend on.
        scene.LookFrom(world.PlayerSpawn);
    }

    [Fact]
    public void TheWorldRootMakesItsNavigationAndTerrainBoxActive()
    {
        Assert.Same(world.Navigation, NavMesh.ActiveData);
        Assert.Equal(world.Bounds.Center.X, ActiveTerrain.Center.X, 3);
        Assert.Equal(world.Size, ActiveTerrain.Size.X, 3);
    }

    [Fact]
    public void ARayDownHitsTheTerrainAtItsSampledHeight()
    {
        Vector3 spawn = world.PlayerSpawn;
        // The ray runs from 50 above the spawn to 50 below it. The mask holds the terrain bit
        // alone, so a prop or water in between cannot be hit first.
        bool isHit = Physics.Raycast(spawn + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit hit, 100f, 1 << WorldLayers.Terrain);

        Assert.True(isHit);
        Assert.Equal(world.SampleHeight(spawn.X, spawn.Z), hit.Point.Y, 2);
        Assert.Equal(WorldTags.Terrain, hit.Collider!.GameObject.Tag);
    }

    [Fact]
    public void WaterBodiesSitOnTheWaterLayerAndMeetARayAtTheirSurface()
    {
        WaterBody lake = WaterBody.All.First(w => w.Kind == WaterBodyKind.Lake);
        WaterBodyData data = lake.Data!;
        // The mean of the outline's corners, in a vector whose Y is the world's Z. Corners (0,0),
        // (10,0), (10,6), (0,6) give (5,3). The test needs this point to lie inside the lake.
        Vector2 middle = data.Outline.Aggregate(Vector2.Zero, (sum, p) => sum + p) / data.Outline.Length;
        var above = new Vector3(middle.X, data.SurfaceHeight + 20f, middle.Y);

        // From 20 above the surface a length of 40 carries well past it. The water's collider is a
        // trigger, as asserted below, so the hit also shows that such a ray reports triggers.
        bool isHit = Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 40f, WorldLayers.WaterMask);

        Assert.True(isHit);
        Assert.Equal(data.SurfaceHeight, hit.Point.Y, 2);
        Assert.Same(lake, hit.Collider!.GetComponentInParent<WaterBody>());
        Assert.Equal(WorldTags.Water, lake.GameObject.Tag);
        Assert.Equal(WorldLayers.Water, lake.GameObject.Layer);
        Assert.Equal("Water", LayerMask.LayerToName(WorldLayers.Water));
        Assert.True(lake.Collider!.IsTrigger);
        Assert.Equal(data.SurfaceHeight, lake.SurfaceHeight, 4);
        Assert.True(lake.DepthAt(new Vector3(middle.X, 0f, middle.Y)) > 1.5f);
        Assert.Equal(0f, lake.DepthAt(world.PlayerSpawn));
    }

    [Fact]
    public void EveryWaterOfTheDataHasItsBodyAndTheSwampSaysSo()
    {
        Assert.Equal(world.WaterBodies.Count, WaterBody.All.Count);
        // Fails on a second swamp as well as on none, and returns the one it found.
        WaterBody swamp = Assert.Single(WaterBody.All, w => w.IsSwamp);
        Assert.Equal(WaterBodyKind.Swamp, swamp.Kind);
    }

    [Fact]
    public void MarkersZonesAndCavesAreInTheScene()
    {
        Assert.Equal(world.Markers.Count, SpawnMarker.All.Count);
        SpawnMarker? start = SpawnMarker.First(SpawnMarkerKind.PlayerSpawn);
        Assert.NotNull(start);
        Assert.Equal(world.PlayerSpawn.X, start!.Transform.Position.X, 3);

        BossZoneVolume zone = Assert.Single(root.GetComponentsInChildren<BossZoneVolume>());
        Assert.True(zone.Trigger!.IsTrigger);
        Assert.NotNull(zone.SpawnPoint);
        Assert.NotNull(zone.DeathPoint);
        Assert.NotEmpty(zone.ConvoyPoints);

        // The spawn point's mirrored places hold the largest convoy; every cave knows where runners leap in.
        BossSpawnPoint spawnPoint = zone.SpawnPoint!.GameObject.GetComponent<BossSpawnPoint>()!;
        Assert.True(spawnPoint.ConvoyPointsCount >= CreatureCatalogue.CreateDefault().ConvoySizeInfos.Count);
        Assert.NotNull(zone.DeathPoint!.GameObject.GetComponent<BossDeathPoint>());
        Assert.All(root.GetComponentsInChildren<Cave>(), cave => Assert.True(cave.NPCEscapeStartPoint != null && cave.NPCEscapeEndPoint != null));

        List<SafeZoneVolume> safe = root.GetComponentsInChildren<SafeZoneVolume>();
        Assert.Equal(world.SafeZones.Count, safe.Count);
        Assert.All(safe, s => Assert.Equal(WorldLayers.SafeZone, s.GameObject.Layer));
        Assert.Equal("SafeZone", LayerMask.LayerToName(WorldLayers.SafeZone));

        List<CaveSite> caves = root.GetComponentsInChildren<CaveSite>();
        Assert.Equal(world.Caves.Count, caves.Count);
        Assert.All(caves, c => Assert.NotNull(c.GetComponent<MeshCollider>()));
    }

    [Fact]
    public void TrunksRocksAndLogsBlockAndGrassDoesNot()
    {
        PropPlacement tree = world.Props.First(p => p.Kind == PropKind.Conifer);
        // Starts 3 units to the side of the trunk and 1 above its base. The 6 unit ray therefore
        // crosses the trunk halfway, and the capsule type tells it from a terrain hit.
        Vector3 from = tree.Position + new Vector3(-3f, 1f, 0f);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out RaycastHit hit, 6f, WorldLayers.GroundMask));
        Assert.IsType<CapsuleCollider>(hit.Collider);

        Transform details = root.Transform.Find("Forest/Details")!;
        Assert.NotNull(details);
        Assert.Empty(details.GameObject.GetComponentsInChildren<Collider>(true));
    }

    [Fact]
    public void GrassShowsOnlyNearTheCameraAsTheSharedTuftsAtEveryMembersPose()
    {
        List<DetailDistanceCuller> patches = root.GetComponentsInChildren<DetailDistanceCuller>();
        Assert.NotEmpty(patches);
        // Squared distance sorts the same as distance. Both patches are picked before the camera
        // moves, so the later asserts follow the same two through the switch.
        DetailDistanceCuller near = patches.OrderBy(p => Vector3.DistanceSquared(p.Center, camera.Transform.Position)).First();
        DetailDistanceCuller far = patches.OrderBy(p => Vector3.DistanceSquared(p.Center, camera.Transform.Position)).Last();

        Assert.True(near.IsShown);
        Assert.All(near.Renderers, r => Assert.True(r.Enabled));
        Assert.False(far.IsShown);
        Assert.All(far.Renderers, r => Assert.False(r.Enabled));

        // Every member of the patch is drawn once, by the renderer of its variant.
        int members = world.Props.Count(p => p.Kind is PropKind.GrassTuft or PropKind.Bush);
        // Each renderer holds one pose per copy it draws: two renderers with 12 and 5 poses add
        // 17. A lost or doubled plant would make the total differ from the placements.
        int poses = patches.Sum(p => p.Renderers.Sum(r => r.Instances!.Length));
        Assert.Equal(members, poses);
        Assert.All(near.Renderers, r => Assert.Matches("^(GrassTuft|Bush)_[0-9]+$", r.Mesh!.Name));

        // Standing over the far patch must turn both around: it appears, and the one near the
        // spawn is now out of range.
        scene.LookFrom(far.Center);

        Assert.True(far.IsShown);
        Assert.All(far.Renderers, r => Assert.True(r.Enabled));
        Assert.False(near.IsShown);
    }

    [Fact]
    public void NearTreesUseTheirFullMeshAndFarOnesTheSimpleOne()
    {
        var library = new PropLibrary();
        MeshRenderer[] trees = root.Transform.Find("Forest/Trees")!.GameObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        Vector3 eye = camera.Transform.Position;
        MeshRenderer nearest = trees.OrderBy(r => Vector3.DistanceSquared(r.Transform.Position, eye)).First();
        // The bands pick trees well inside one detail step: about 140 away for the simple mesh,
        // about 270 for the coarsest. First throws if the world has no tree in a band. Dead trees
        // are left out of the deeper band by object name.
        MeshRenderer middle = trees.First(r => Vector3.Distance(r.Transform.Position, eye) is > 130f and < 155f);
        MeshRenderer deep = trees.First(r => r.GameObject.Name != nameof(PropKind.DeadTree) && Vector3.Distance(r.Transform.Position, eye) is > 245f and < 300f);
        MeshRenderer farthest = trees.OrderBy(r => Vector3.DistanceSquared(r.Transform.Position, eye)).Last();

        Assert.DoesNotContain("Far", nearest.Mesh!.Name);
        Assert.EndsWith("Far", middle.Mesh!.Name);
        Assert.True(middle.Mesh.TriangleCount < 30);
        Assert.EndsWith("Distant", deep.Mesh!.Name);
        Assert.True(deep.Mesh.TriangleCount <= 12);
        // Beyond the last step the renderer stays in the scene but has no mesh to draw.
        Assert.Null(farthest.Mesh);
    }

    [Fact]
    public void TheChunkUnderTheCameraUsesItsFullMesh()
    {
        List<TerrainChunkLod> chunks = root.GetComponentsInChildren<TerrainChunkLod>();
        // The chunks form a square grid, so 8 per side would mean 64.
        Assert.Equal(TerrainMeshes.ChunksPerSide(world) * TerrainMeshes.ChunksPerSide(world), chunks.Count);
        Vector3 eye = camera.Transform.Position;
        // Measures from 64 units inside the chunk, not from its own position. With chunks at 0 and
        // 128 and the camera at 120, the raw distances 120 and 8 would pick the wrong one, while
        // 56 and 72 pick the chunk underneath.
        TerrainChunkLod under = chunks.OrderBy(c => Vector3.DistanceSquared(c.Transform.Position + new Vector3(64f, 0f, 64f), eye)).First();

        Assert.Equal(0, under.CurrentLevel);
        // Level 0 is the full mesh and the highest index the coarsest, which at least one distant
        // chunk must have reached.
        Assert.Contains(chunks, c => c.CurrentLevel == TerrainMeshes.LevelCount - 1);
    }
}
