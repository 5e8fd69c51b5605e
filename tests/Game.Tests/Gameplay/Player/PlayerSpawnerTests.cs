/*
 * Checks when the wolf is made, where it is put and what a respawn does, by running scene changes
 * on a headless host. The constructor prepares the random seed, the terrain bounds, the managers
 * and two registered scenes: an empty menu and a main scene with four ordinary caves. Each test
 * calls StartInMenu, which stores the scene changer, and then SwitchTo, which uses that changer
 * and steps frames until the wanted scene is active. Events are gathered as strings in one list so
 * that their order can be compared, and CaveUnder maps a wolf's position back to its cave.
 */
using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerSpawnerTests : IDisposable
{
    private const string MainName = "Spawner_Main";

    /// <summary>
    /// Made by a field initializer, so the host exists before the constructor body creates its
    /// first game object.
    /// </summary>
    private readonly HeadlessHost host = new();

    private readonly List<string> events = new();
    private readonly PlayerManager manager;
    /// <summary>
    /// Null until StartInMenu has run, so SwitchTo must come after it.
    /// </summary>
    private SceneChanger? changer;

    public PlayerSpawnerTests()
    {
        GameRandom.Seed(11);
        // The terrain bottom lies at height -5, from which the fall test gets its limit of -15.
        ActiveTerrain.Set(new Vector3(-100f, -5f, -100f), new Vector3(200f, 10f, 200f));
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        manager = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        manager.level = 1;
        manager._colliderLayerMask = ~0;
        SceneManager.Register(new EmptyScene(SceneData.menuSceneName));
        // Two caves share level 1, so even a wolf of level 1 has more than one place to stand.
        SceneManager.Register(new CaveScene(MainName, new[] { 1, 1, 5, 10 }));
        // Subscribed before any scene is loaded, so the very first spawn is recorded too.
        PlayerSpawner.PlayerSpawned += () => events.Add("spawned");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheMenuHasNoPlayerAndTheFirstSwitchToTheMainSceneMakesOneThatTheMenuAndBackKeep()
    {
        StartInMenu();
        Assert.False(PlayerSpawner.IsPlayerSpawned);
        Assert.Empty(GameObject.FindObjectsOfType<Player>());

        SwitchTo(SceneId.Main);
        Player first = Assert.Single(GameObject.FindObjectsOfType<Player>());
        Assert.Same(first, PlayerSpawner.Player);
        Assert.Equal(new[] { "spawned" }, events);

        // A second spawn would show up twice below: as another Player object and as a second
        // "spawned" entry.
        SwitchTo(SceneId.Menu);
        SwitchTo(SceneId.Main);

        Assert.Same(first, Assert.Single(GameObject.FindObjectsOfType<Player>()));
        Assert.Equal(new[] { "spawned" }, events);
        Assert.Equal("Player", first.Transform.Parent!.GameObject.Name);
        Assert.Equal(MainName, first.GameObject.Scene!.Name);
    }

    /// <summary>
    /// A cave is allowed when its minimum level is not above the wolf's: level 5 admits 1 and 5 but
    /// not 10. Level 0 admits no ordinary cave, so all of them become possible.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(5, new[] { 1, 5 })]
    [InlineData(0, new[] { 1, 5, 10 })]
    public void TheWolfStandsInACaveItsLevelAllowsOrInAnyCaveWhenNoneDoes(int level, int[] allowedLevels)
    {
        manager.level = level;
        StartInMenu();
        SwitchTo(SceneId.Main);
        PlayerSpawner spawner = PlayerSpawner.Instance!;

        var seen = new HashSet<int>();
        // Repeated draws are needed because one draw shows only one cave. If the four caves were
        // picked evenly, the chance of missing a given one in 40 draws would be 0.75 to the power
        // 40, about 1 in 100,000.
        for (int i = 0; i < 40; i++)
        {
            spawner.MovePlayerToSpawnPoint();
            Cave cave = CaveUnder(PlayerSpawner.Player!.Transform.Position);
            Assert.Contains(cave.minPlayerLevel, allowedLevels);
            seen.Add(cave.minPlayerLevel);
        }

        // The loop shows that no forbidden level turns up; this shows that each allowed level
        // does. The two caves of level 1 count once in the set.
        Assert.Equal(allowedLevels.OrderBy(l => l), seen.OrderBy(l => l));
    }

    [Fact]
    public void TheSpawnPoseIsOnTheGroundUnderThePointWithThePointsFacing()
    {
        StartInMenu();
        SwitchTo(SceneId.Main);

        Transform wolf = PlayerSpawner.Player!.Transform;
        Cave cave = CaveUnder(wolf.Position);
        // The spawn points hang at height 2 and the ground's top is at 0, so a height of 0 means
        // the wolf was set down on the ground and not left at the point.
        Assert.Equal(0f, wolf.Position.Y, 3);
        // The four yaws give different Z parts, so this one component is enough to tell the caves'
        // facings apart.
        Assert.Equal(cave.playerSpawnPoint!.Transform.Forward.Z, wolf.Forward.Z, 3);
    }

    /// <summary>
    /// The limit is strict: the terrain bottom of -5 less 10 gives -15, where the wolf is still
    /// left alone, while -15.01 brings it back.
    /// </summary>
    [Theory]
    [InlineData(-15.01f, true)]
    [InlineData(-15f, false)]
    [InlineData(-3f, false)]
    public void AWolfTenBelowTheTerrainBottomIsBroughtBackToASpawnPointInTheSameFrame(float height, bool isBroughtBack)
    {
        StartInMenu();
        SwitchTo(SceneId.Main);
        Transform wolf = PlayerSpawner.Player!.Transform;
        // The caves' points lie at X from 0 to 60 and Z -30, so a wolf at (70, 70) can match a
        // cave only after being moved.
        wolf.Position = new Vector3(70f, height, 70f);

        host.Step();

        Assert.Equal(isBroughtBack, wolf.Position.Y > height + 1f);
        if (isBroughtBack)
        {
            Assert.True(CaveUnder(wolf.Position) != null);
        }
    }

    // This cave world has no ground under the wolf: it can drop nothing, injured or not, and keeps
    // what it carries (the drop on a respawn on the ground is the picker's own test).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RespawnInTheAirKeepsTheCarriedItemThenRevivesAndMovesBetweenItsTwoEvents(bool isInjured)
    {
        StartInMenu();
        SwitchTo(SceneId.Main);
        Player wolf = PlayerSpawner.Player!;
        Item bone = new GameObject("Bone").AddComponent<Item>();
        Assert.True(wolf.Holder!.Hold(bone));
        wolf.Picker!.Pick(bone);
        if (isInjured)
        {
            // The check after the blow makes sure the injured case really starts injured.
            wolf.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1000f, null);
            Assert.True(wolf.DamageTaker.IsInjured);
        }

        wolf.Transform.Position = new Vector3(70f, 0f, 70f);
        // Both handlers run inside Respawn and read the wolf at that moment, so the strings record
        // state as well as order. No spawn point has X 70, so a changed X proves the move was done
        // before the second event.
        PlayerSpawner.PlayerRespawning += () => events.Add("respawning, carrying " + wolf.Picker.HasPickedItem);
        PlayerSpawner.PlayerRespawned += () => events.Add("respawned, moved " + (wolf.Transform.Position.X != 70f));

        PlayerSpawner.Respawn();

        Assert.Equal(new[] { "spawned", "respawning, carrying True", "respawned, moved True" }, events);
        Assert.True(wolf.Picker.HasPickedItem);
        Assert.True(bone.IsHeld);
        Assert.NotNull(CaveUnder(wolf.Transform.Position));
    }

    /// <summary>
    /// Compares only X and Z, since a point hangs above the wolf standing under it. Points are 20
    /// apart, so the tolerance of 0.01 can match one cave at most. Finding none throws and never
    /// returns null, so the call is itself a check.
    /// </summary>
    private static Cave CaveUnder(Vector3 position)
    {
        foreach (Cave cave in Cave.SimpleCaves)
        {
            Vector3 offset = cave.playerSpawnPoint!.Position - position;
            if (new Vector2(offset.X, offset.Z).Length() < 0.01f)
            {
                return cave;
            }
        }

        throw new Xunit.Sdk.XunitException("the wolf at " + position + " stands at no cave's spawn point");
    }

    private void StartInMenu()
    {
        SceneManager.LoadScene(SceneData.menuSceneName);
        Scene core = SceneManager.CreateScene("Core_Scene");
        // Awake is held back until the scene list is filled; otherwise the changer could wake with
        // no scenes to look up.
        Runtime.SuspendAwake();
        var go = new GameObject("SceneChanger");
        SceneManager.MoveGameObjectToScene(go, core);
        changer = go.AddComponent<SceneChanger>();
        changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        changer.allScenes.Add(new SceneData(SceneId.Main, MainName));
        Runtime.ResumeAwake();
        host.Step();
        Assert.Equal(SceneId.Menu, changer.CurActiveScene.Id);
    }

    private void SwitchTo(SceneId scene)
    {
        changer!.ChangeActiveScene(scene, true, LoadSceneMode.Additive);
        // Waits at most 20 frames, so a change that never finishes ends in the failed assertion
        // below and not in an endless loop.
        for (int i = 0; i < 20 && (changer.IsActiveSceneChanging || changer.CurActiveScene.Id != scene); i++)
        {
            host.Step();
        }

        host.Step();
        Assert.Equal(scene, changer.CurActiveScene.Id);
    }

    private sealed class EmptyScene : SceneBuilder
    {
        public EmptyScene(string name) => SceneName = name;

        public override string SceneName { get; }

        public override IEnumerator Build(Scene scene)
        {
            yield break;
        }
    }

    // Caves of the given levels on a flat ground at height 0, with their spawn points a little above it.
    private sealed class CaveScene : SceneBuilder
    {
        private readonly int[] levels;

        public CaveScene(string name, int[] levels)
        {
            SceneName = name;
            this.levels = levels;
        }

        public override string SceneName { get; }

        public override IEnumerator Build(Scene scene)
        {
            var ground = new GameObject("Ground");
            BoxCollider box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(200f, 1f, 200f);
            // Half the box's thickness below zero, which puts its top face at height 0.
            box.Center = new Vector3(0f, -0.5f, 0f);
            for (int i = 0; i < levels.Length; i++)
            {
                var point = new GameObject("PlayerSpawnPoint");
                point.Transform.SetPositionAndRotation(new Vector3(i * 20f, 2f, -30f), Quaternions.Euler(0f, i * 40f, 0f));
                var caveObject = new GameObject("Cave" + i);
                // The cave is filled in before it is added, so its level and point are already set
                // when the engine first sees it.
                caveObject.AddComponent(new Cave { minPlayerLevel = levels[i], playerSpawnPoint = point.AddComponent<PlayerSpawnPoint>() });
            }

            var boss = new GameObject("BossCave");
            // Its level of 0 would suit any wolf in these tests, but it has no spawn point, so the
            // choice has to pass over it by its boss flag.
            boss.AddComponent(new Cave { minPlayerLevel = 0, isBossCave = true });
            var spawner = new GameObject("PlayerSpawner").AddComponent<PlayerSpawner>();
            spawner.playerTemplate = new Prefab("Wolf", root =>
            {
                root.AddComponent<Player>();
                root.AddComponent<PlayerMovement>();
                root.AddComponent<PlayerInputHandler>();
                root.AddComponent<Holder>();
                root.AddComponent<PlayerItemPicker>();
                root.AddComponent<PlayerDamageTaker>();
                root.AddComponent<PlayerEater>();
            });
            spawner.cameraTemplate = new Prefab("Camera", rig => rig.AddComponent<PlayerCamera>());
            yield break;
        }
    }
}
