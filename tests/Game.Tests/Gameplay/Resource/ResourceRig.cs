using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// A flat square of ground with a camera over the wolf, the wallet, spell, player and enemy
/// managers, and a resource spawner over a row of spawn points far from the wolf.
/// </summary>
public sealed class ResourceRig : IDisposable
{
    public const float Half = 200f;

    public ResourceRig(int points = 60, Action<ResourceSpawner>? configure = null, bool withPlayer = true)
    {
        GameRandom.Seed(7);
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        Wallet = new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
        Spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(Spells);
        Enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        Runtime.ResumeAwake();

        WorldLayers.EnsureNames();
        ActiveTerrain.Set(new Vector3(-Half, -10f, -Half), new Vector3(2f * Half, 40f, 2f * Half));
        var ground = new GameObject("Ground") { Layer = WorldLayers.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * Half, 1f, 2f * Half);

        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        LookAt(Vector3.Zero);

        if (withPlayer)
        {
            Player = CombatRig.Player(Vector3.Zero);
        }

        // The forest's places lie in a ring 120 m out, beyond the view and the no-spawn radius round the wolf.
        var spawnerObject = new GameObject("ResourceSpawner");
        Spawner = spawnerObject.AddComponent<ResourceSpawner>();
        for (int i = 0; i < points; i++)
        {
            float angle = i * MathF.Tau / points;
            var point = new GameObject("Point_" + i, spawnerObject.Transform);
            point.Transform.Position = new Vector3(MathF.Cos(angle) * 120f, 0f, MathF.Sin(angle) * 120f);
            point.AddComponent(new ResourceSpawnPoint { isHardPlace = i % 5 == 0 });
        }

        Spawner.resourceSpawnSettings.Add(Settings(ResourceType.Scroll, 4, 8));
        Spawner.resourceSpawnSettings.Add(Settings(ResourceType.Key, 2, 6));
        Spawner.resourceSpawnSettings.Add(Settings(ResourceType.Gem, 6, 12));
        configure?.Invoke(Spawner);
    }

    public PlayerManager Players { get; }

    public ResourceManager Wallet { get; }

    public SpellManager Spells { get; }

    public EnemyManager Enemies { get; }

    public Camera Camera { get; }

    public Player? Player { get; }

    public ResourceSpawner Spawner { get; }

    public static ResourceSpawnSettings Settings(ResourceType type, int minimum, int maximum) => new()
    {
        type = type,
        template = ResourceTemplates.For(type),
        minimum = minimum,
        maximum = maximum,
        cooldown = 15f,
    };

    /// <summary>Puts the camera a little behind and above a spot, as the wolf's camera stands.</summary>
    public void LookAt(Vector3 spot) => Camera.Transform.Position = spot + new Vector3(0f, 3f, -6f);

    /// <summary>Initialises the spawner now (and so fills the forest when the wolf exists).</summary>
    public ResourceSpawner Start() => ResourceSpawner.Instance!;

    public List<ResourceSpawner.ResourceSpawnData> Records(ResourceType type)
        => Spawner.SpawnDatas.Where(r => r.type == type).ToList();

    public void Dispose()
    {
    }
}
