using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// For repeatable runs of the program (screenshots, checks by hand): once the creatures are placed,
/// the boss cheat brings boss number N of the sequence forward at the boss spawn point.
/// </summary>
public static class BossShowcase
{
    private static int number;

    static BossShowcase()
    {
        Quorvin.StaticStateReset.Register(Stop);
    }

    public static void Begin(int bossNumber)
    {
        Stop();
        number = bossNumber;
        EnemySpawner.initialSpawnEvent += OnCreaturesPlaced;
    }

    private static void Stop()
    {
        EnemySpawner.initialSpawnEvent -= OnCreaturesPlaced;
        number = 0;
    }

    private static void OnCreaturesPlaced()
    {
        int wanted = number;
        Stop();
        EnemySpawner? spawner = EnemySpawner.Exists ? EnemySpawner.Instance : null;
        EnemyPopulation? population = spawner?.Population;
        if (spawner == null || population == null)
        {
            return;
        }

        if (wanted < 1 || wanted > population.bossCount)
        {
            Log.Warning($"There is no boss {wanted}; the sequence has bosses 1 to {population.bossCount}.");
            return;
        }

        population.CurBossNumber = wanted - 1;
        spawner.NextBoss();
        Log.Info($"Boss {population.CurBossNumber} waits at the boss spawn point with {population.ConvoySquadSpawnData?.squadMembersData.Count ?? 0} guards.");
    }
}
