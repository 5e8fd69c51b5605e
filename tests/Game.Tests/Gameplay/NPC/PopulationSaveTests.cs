/*
 * Saves the managers' population state to a folder under one host, then reads it back under a
 * second host with a new set of managers. Build makes the managers while Awake is held back and
 * then lets them wake; the saved data is in place when it returns, without a call to load it. The
 * other test pins the starting values of a new manager.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public class PopulationSaveTests
{
    [Fact]
    public void KillStatisticsAndTheBossAndMinibossProgressComeBackFromASave()
    {
        // A new name for each run keeps parallel or aborted runs from reading each other's save.
        string folder = Path.Combine(Path.GetTempPath(), "howlwood-population-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var respawn = new DateTime(2026, 12, 27, 21, 30, 15);
        var cooldownStart = new DateTime(2026, 12, 27, 20, 0, 1);
        try
        {
            // The block ends the first host before the second starts, so the loaded values come
            // from the folder and not from live managers.
            using (var first = new HeadlessHost(folder))
            {
                (NPCManager creatures, EnemyManager enemies, SaveManager save) = Build();
                creatures.squadSizeToKills[1] = 3;
                creatures.squadSizeToKills[4] = 1;
                enemies.curBossNumber = 7;
                enemies.bossRespawnTime = respawn;
                // The boss and miniboss values all differ from those of a new manager, here false
                // instead of true, so a load that did nothing would fail the checks.
                enemies.bossInjureRegistered = false;
                enemies.bossDeathRegistered = true;
                enemies.curMinibossLimit = 4;
                enemies.areMinibossesInitialized = true;
                enemies.minibossSpawnCooldownStartTime = cooldownStart;
                save.SaveToLocal();
            }

            // Disposed when the try block is left, which is before the finally block deletes its
            // folder.
            using var second = new HeadlessHost(folder);
            (NPCManager loadedCreatures, EnemyManager loaded, SaveManager loadedSave) = Build();

            Assert.True(loadedSave.IsDataLoaded);
            Assert.Equal(new Dictionary<int, int> { [1] = 3, [4] = 1 }, loadedCreatures.squadSizeToKills);
            Assert.Equal(7, loaded.curBossNumber);
            Assert.Equal(respawn, loaded.bossRespawnTime);
            Assert.False(loaded.bossInjureRegistered);
            Assert.True(loaded.bossDeathRegistered);
            Assert.Equal(4, loaded.curMinibossLimit);
            Assert.True(loaded.areMinibossesInitialized);
            Assert.Equal(cooldownStart, loaded.minibossSpawnCooldownStartTime);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AFreshEnemyManagerLetsTheFirstBossComeAtOnce()
    {
        using var host = new HeadlessHost();
        EnemyManager enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();

        Assert.Equal(1, enemies.curBossNumber);
        Assert.True(enemies.bossInjureRegistered);
        Assert.False(enemies.bossDeathRegistered);
        Assert.Equal(0, enemies.curMinibossLimit);
        Assert.False(enemies.areMinibossesInitialized);
        // The earliest time a DateTime can hold, so nothing is left to wait for.
        Assert.Equal(DateTime.MinValue, enemies.bossRespawnTime);
        Assert.Equal(DateTime.MinValue, enemies.minibossSpawnCooldownStartTime);
    }

    private static (NPCManager, EnemyManager, SaveManager) Build()
    {
        // Without the hold, a component could wake as it is added, before the managers created
        // after it exist.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        EnemyManager enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        SaveManager save = new GameObject("SaveManager", root.Transform).AddComponent<SaveManager>();
        Runtime.ResumeAwake();
        return (creatures, enemies, save);
    }
}
