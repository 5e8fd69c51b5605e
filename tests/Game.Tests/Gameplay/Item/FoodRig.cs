using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Items;

/// <summary>
/// A small flat world for food: the real managers and food kinds, a square of ground on the
/// terrain layer with a pond in one corner, a camera and, on request, a wolf and food points.
/// </summary>
internal sealed class FoodRig : IDisposable
{
    public const float GroundHalf = 400f;

    /// <summary>Centre of the pond's surface: a 20 m square, 0.5 m above the ground and 2 m deep.</summary>
    public static readonly Vector3 PondCenter = new(300f, 0.5f, 300f);

    public FoodRig()
    {
        Host = new HeadlessHost();
        Host.Entries.Clear();
        WorldLayers.EnsureNames();

        // As in the game, the guide system comes before the managers: without it the guide manager
        // searches the scene for one on every frame, which made these long runs slow.
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        CoreSceneBuilder.AddManagers(null);
        ActiveTerrain.Set(new Bounds(Vector3.Zero, new Vector3(GroundHalf * 2f, 40f, GroundHalf * 2f)));

        var ground = new GameObject("Ground") { Layer = WorldLayers.Terrain, Tag = WorldTags.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundHalf * 2f, 1f, GroundHalf * 2f);

        // The pond's volume stands on the ground: a ray from above meets its surface first.
        Pond = new GameObject("Pond") { Layer = WorldLayers.Water, Tag = WorldTags.Water };
        Pond.Transform.Position = PondCenter;
        BoxCollider volume = Pond.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -1f, 0f);
        volume.Size = new Vector3(20f, 2f, 20f);

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = eye.AddComponent<Camera>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public GameObject Pond { get; }

    public Player? Wolf { get; private set; }

    public static FoodManager Manager => FoodManager.InstanceOrNull!;

    public void LookFrom(Vector3 position) => Camera.Transform.Position = position;

    /// <summary>A wolf at a place; the camera stays where it is.</summary>
    public Player AddWolf(Vector3 position)
    {
        var wolf = new GameObject("Wolf");
        wolf.Transform.Position = position;
        Wolf = wolf.AddComponent<Player>();
        PlayerSpawner.SetSpawned(Wolf);
        return Wolf;
    }

    /// <summary>A point that puts its food exactly on itself.</summary>
    public static FoodSpawnPoint AddPoint(Vector3 position, ItemTypeId mask = ItemTypeId.AllMask, float size = 0f)
    {
        var marker = new GameObject("FoodPoint");
        marker.Transform.Position = position;
        marker.Transform.LocalScale = new Vector3(size);
        FoodSpawnPoint point = marker.AddComponent<FoodSpawnPoint>();
        point._itemIdMask = mask;
        return point;
    }

    /// <summary>A spawner with the game's kinds and grounds, not yet awake until the next step.</summary>
    public static FoodSpawner AddSpawner(int minimum, int maximum, int seed = 7, params (ItemTypeId Kind, float Priority)[] priorities)
    {
        var go = new GameObject("FoodSpawner");
        go.SetActive(false);
        FoodSpawner spawner = go.AddComponent<FoodSpawner>();
        FoodCatalogue.Configure(spawner);
        if (priorities.Length > 0)
        {
            spawner.targetFoodPriorities.Clear();
            foreach ((ItemTypeId kind, float priority) in priorities)
            {
                spawner.targetFoodPriorities.Add(new FoodSpawner.FoodPriority(kind, priority));
            }
        }

        spawner.minimum = minimum;
        spawner.maximum = maximum;
        spawner.random = new RandomSource(seed);
        go.SetActive(true);
        return spawner;
    }

    /// <summary>A piece of food made from the kind's first model, spawned where it is put, with no spawner.</summary>
    public static Food MakeFood(ItemTypeId kind, Vector3 position, FoodSpawner.UnspawnHandler? onUnspawn = null)
    {
        FoodTemplate template = Manager.IdToFoodTemplate[kind];
        Prefab variant = template.Variants[0];
        GameObject go = variant.Instantiate();
        Food food = go.GetComponent<Food>()!;
        food.Initialize();
        food.SetKind(template, variant, go.Transform.LocalScale);
        go.Transform.Position = position;
        food.Spawn(null, onUnspawn);
        return food;
    }

    public void Dispose() => Host.Dispose();
}
