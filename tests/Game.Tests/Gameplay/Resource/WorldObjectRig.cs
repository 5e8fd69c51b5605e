/*
 * Builds the world in which heap and chest tests run: managers with catalogue data, ground, a
 * camera and a wolf. The constructor does this in a fixed order and ends with one frame, after
 * which a test adds spawners and points through the Add methods and advances time with the Step
 * methods. SaveFixture owns the underlying game, so disposing the rig just disposes the fixture.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// Flat tagged ground 400 m across, the game's heap and chest data on their managers, a camera
/// and a stand-in wolf, over a data folder of its own; spawners and points are added by the test.
/// </summary>
internal sealed class WorldObjectRig : IDisposable
{
    private const float Frame = HeadlessHost.FrameLength;

    /// <summary>
    /// Assigned inside the callback passed to SaveFixture, hence nullable fields behind non-null
    /// properties. The constructor relies on that callback having run by the time a test reads
    /// Heaps or Chests.
    /// </summary>
    private HeapManager? heaps;
    private ChestManager? chests;

    public WorldObjectRig(string? folder = null, Action<HeapManager>? configureHeaps = null, Action<ChestManager>? configureChests = null)
    {
        Game = new SaveFixture(folder, save =>
        {
            // The managers go under the same parent as the save object, making them its siblings.
            Transform root = save.Transform.Parent!;
            heaps = new GameObject("HeapManager", root).AddComponent<HeapManager>();
            HeapCatalogue.Populate(heaps);
            // The configure callback runs after Populate, so a test can change or remove catalogue
            // entries.
            configureHeaps?.Invoke(heaps);
            chests = new GameObject("ChestManager", root).AddComponent<ChestManager>();
            ChestLootCatalogue.Populate(chests);
            configureChests?.Invoke(chests);
        });
        Game.Player._colliderLayerMask = WorldLayers.GroundMask;
        Game.Player.waterLayerMask = WorldLayers.WaterMask;
        ActiveTerrain.Set(new Vector3(-200f, -10f, -200f), new Vector3(400f, 20f, 400f));
        // Seeding after the fixture is built gives the draws that follow the same start, whatever
        // was drawn before.
        GameRandom.Seed(3);

        var ground = new GameObject("Ground") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        // The box is 1 m thick and centred at -0.5, so its top face lies at height 0.
        box.Center = new Vector3(0f, -0.5f, 0f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 5f, 0f);
        Camera = cameraObject.AddComponent<Camera>();

        var wolf = new GameObject("Wolf");
        Wolf = wolf.AddComponent<Player>();
        PlayerSpawner.SetSpawned(Wolf);

        // The ground reaches the physics world's queries on the first frame.
        Step();
    }

    public SaveFixture Game { get; }

    public HeapManager Heaps => heaps!;

    public ChestManager Chests => chests!;

    public Camera Camera { get; }

    public Player Wolf { get; }

    public Transform? ChestPointsParent { get; private set; }

    public HeapSpawner AddHeapSpawner(Action<HeapSpawner>? configure = null)
    {
        HeapSpawner spawner = new GameObject("HeapSpawner").AddComponent<HeapSpawner>();
        // The layer is an index, and the shift turns it into the one-bit mask that the field
        // takes.
        spawner.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        spawner.spawnSurfaceTags = [WorldTags.Terrain];
        spawner.heapPriorities = [new HeapSpawner.HeapPriority(HeapType.Ground, 10f)];
        // Runs last, so a test can override any default set above.
        configure?.Invoke(spawner);
        return spawner;
    }

    public ChestSpawner AddChestSpawner(Action<ChestSpawner>? configure = null)
    {
        ChestSpawner spawner = new GameObject("ChestSpawner").AddComponent<ChestSpawner>();
        spawner.chestTemplate = HeapModels.CreateChest(HeapModels.CreateMaterial());
        configure?.Invoke(spawner);
        return spawner;
    }

    public HeapSpawnPoint AddHeapPoint(Vector3 position, HeapType mask = HeapType.Ground | HeapType.Sand | HeapType.Stick | HeapType.Stone)
    {
        var go = new GameObject("HeapPoint");
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(2f);
        HeapSpawnPoint point = go.AddComponent<HeapSpawnPoint>();
        point._type = mask;
        return point;
    }

    /// <summary>Chest points in a row 3 m apart near the origin, under one parent (their sibling index is their number).</summary>
    public List<ChestSpawnPoint> AddChestPoints(int count, float spacing = 3f)
    {
        // The parent is created on the first call and reused later, so sibling indices continue
        // across calls.
        ChestPointsParent ??= new GameObject("Chest").Transform;
        var points = new List<ChestSpawnPoint>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Chest_" + i, ChestPointsParent);
            // Points wrap after ten: with the default spacing, point 11 lies at x = 3, z = 3.
            go.Transform.Position = new Vector3((i % 10) * spacing, 0f, (i / 10) * spacing);
            points.Add(go.AddComponent<ChestSpawnPoint>());
        }

        return points;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames, so a time under half a frame steps nothing.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds, at most the given time; whether it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each step and once more after the last. If it already
        // holds, no frame passes; with a time of 0 it is still tested once.
        for (int i = (int)MathF.Round(maxSeconds / Frame); i > 0; i--)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose() => Game.Dispose();
}
