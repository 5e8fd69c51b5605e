using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Creates the one player at the first activation of the main scene, owns the one way to reach it,
/// places it at cave spawn points, revives it, and brings it back when it falls out of the world.
/// </summary>
public class PlayerSpawner : Singleton<PlayerSpawner>
{
    private const float SpawnRayLength = 1000f;
    private const float FallDepth = 10f;

    private static Player? player;

    /// <summary>Builds the player's object (root component <see cref="Game.Player"/> first).</summary>
    public Prefab? playerTemplate;

    /// <summary>Builds the camera rig holding a <see cref="PlayerCamera"/>.</summary>
    public Prefab? cameraTemplate;

    /// <summary>The terrain's box, taken at spawn; the fall check measures from its bottom.</summary>
    public Bounds terrainBounds;

    private readonly List<IInitializable> initializables = new();
    private readonly List<Cave> caveChoice = new();

    static PlayerSpawner()
    {
        StaticStateReset.Register(() =>
        {
            player = null;
            PlayerSpawned = null;
            PlayerRespawning = null;
            PlayerRespawned = null;
        });
    }

    /// <summary>Raised once, at the end of the spawn.</summary>
    public static event Action? PlayerSpawned;

    public static event Action? PlayerRespawning;

    /// <summary>Raised after the respawn, before the save.</summary>
    public static event Action? PlayerRespawned;

    /// <summary>The player's root component; null until spawned.</summary>
    public static Player? Player => player ? player : null;

    /// <summary>True once the player has been spawned and while its object exists.</summary>
    public static bool IsPlayerSpawned => player;

    /// <summary>The object named "Player" that the player and its camera are created under.</summary>
    public Transform? PlayerParent { get; private set; }

    public int GroundLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    public int PlayerLevel => PlayerManager.InstanceOrNull?.level ?? 0;

    /// <summary>Takes an already built player as the one player (test rigs), then announces it.</summary>
    public static void SetSpawned(Player spawnedPlayer)
    {
        if (player)
        {
            return;
        }

        player = spawnedPlayer;
        PlayerSpawned?.Invoke();
    }

    /// <summary>Revives the spawned wolf at a spawn point and writes the device save; nothing without a player.</summary>
    public static void Respawn()
    {
        Player? wolf = Player;
        if (wolf == null)
        {
            return;
        }

        PlayerRespawning?.Invoke();
        wolf.InputHandler?.Drop();
        wolf.DamageTaker?.Respawn();
        wolf.Eater?.Respawn();
        PlayerSpawner? spawner = Exists ? Instance : null;
        spawner?.MovePlayerToSpawnPoint();
        PlayerRespawned?.Invoke();
        SaveManager.InstanceOrNull?.SaveToLocal();
    }

    /// <summary>Teleports the spawned wolf to a freshly chosen spawn point.</summary>
    public void MovePlayerToSpawnPoint()
    {
        Player? wolf = Player;
        Transform? point = ChooseSpawnPoint();
        if (wolf == null || point == null)
        {
            return;
        }

        (Vector3 position, Quaternion rotation) = SpawnPose(point);
        wolf.Movement?.Teleport(position, rotation);
        PlayerCamera? camera = wolf.PersonCamera;
        if (camera != null && camera.Enabled)
        {
            camera.Teleport();
        }
    }

    protected override void OnSingletonInitialize()
    {
        var parent = new GameObject("Player");
        if (GameObject.Scene != null)
        {
            SceneManager.MoveGameObjectToScene(parent, GameObject.Scene);
        }

        parent.Transform.SetAsFirstSibling();
        PlayerParent = parent.Transform;
        SceneChanger? changer = SceneChanger.Exists ? SceneChanger.Instance : null;
        if (changer != null && changer.CurActiveScene.Id == SceneId.Main)
        {
            Spawn();
            return;
        }

        Subscribe(() => SceneChanger.activeSceneChanged += OnActiveSceneChanged, () => SceneChanger.activeSceneChanged -= OnActiveSceneChanged);
    }

    // Undone by the ledger when the spawner is destroyed.
    protected override void OnSingletonDestroy()
    {
    }


    protected override void Update()
    {
        Player? wolf = Player;
        if (wolf == null)
        {
            return;
        }

        float bottom = terrainBounds.Center.Y - terrainBounds.Extents.Y;
        if (wolf.Transform.Position.Y < bottom - FallDepth)
        {
            MovePlayerToSpawnPoint();
        }
    }

    private void OnActiveSceneChanged(SceneId newActiveScene)
    {
        if (newActiveScene == SceneId.Main)
        {
            Spawn();
        }
    }

    private void Spawn()
    {
        if (IsPlayerSpawned)
        {
            return;
        }

        if (playerTemplate == null)
        {
            Log.Error("The player spawner has no player template; no player is made.");
            return;
        }

        Transform? first = ChooseSpawnPoint();
        Vector3 position = first != null ? SpawnPose(first).Position : Vector3.Zero;
        GameObject made = playerTemplate.Instantiate(position, Quaternion.Identity, PlayerParent);
        Player? root = made.GetComponent<Player>();
        if (root == null)
        {
            Log.Error("The player template has no Player component; the object is removed.");
            Destroy(made);
            return;
        }

        player = root;
        initializables.Clear();
        made.GetComponentsInChildren(true, initializables);
        for (int i = 0; i < initializables.Count; i++)
        {
            initializables[i].Initialize();
        }

        initializables.Clear();
        if (cameraTemplate != null)
        {
            GameObject rig = cameraTemplate.Instantiate(Vector3.Zero, Quaternion.Identity, PlayerParent);
            PlayerCamera? camera = rig.GetComponentInChildren<PlayerCamera>(true);
            if (camera != null)
            {
                camera.Initialize();
                root.ConnectCamera(camera);
            }
        }

        MovePlayerToSpawnPoint();
        terrainBounds = ActiveTerrain.Bounds;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Player spawned at {0:F1}.", root.Transform.Position));
        PlayerSpawned?.Invoke();
    }

    // A simple cave the wolf's level allows, else any simple cave.
    private Transform? ChooseSpawnPoint()
    {
        IReadOnlyList<Cave> caves = Cave.SimpleCaves;
        caveChoice.Clear();
        int playerLevel = PlayerLevel;
        for (int i = 0; i < caves.Count; i++)
        {
            if (caves[i].minPlayerLevel <= playerLevel && caves[i].playerSpawnPoint != null)
            {
                caveChoice.Add(caves[i]);
            }
        }

        if (caveChoice.Count == 0)
        {
            for (int i = 0; i < caves.Count; i++)
            {
                if (caves[i].playerSpawnPoint != null)
                {
                    caveChoice.Add(caves[i]);
                }
            }
        }

        if (caveChoice.Count == 0)
        {
            Log.Error("There is no cave to place the player in.");
            return null;
        }

        return caveChoice[GameRandom.Range(0, caveChoice.Count)].playerSpawnPoint!.Transform;
    }

    private (Vector3 Position, Quaternion Rotation) SpawnPose(Transform point)
    {
        Vector3 position = point.Position;
        if (Physics.Raycast(position, -Vector3.UnitY, out RaycastHit hit, SpawnRayLength, GroundLayerMask, QueryTriggerInteraction.Ignore))
        {
            position = hit.Point;
        }

        return (position, point.Rotation);
    }
}
