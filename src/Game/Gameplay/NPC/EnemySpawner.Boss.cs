using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The boss: the spawned boss squad, the debug steps through the sequence, its health and the last boss's corpse.</summary>
public partial class EnemySpawner
{
    /// <summary>A boss squad record exists.</summary>
    public bool IsBossSpawned => Population?.BossSquadSpawnData != null || BossSquad != null;

    /// <summary>The spawned boss squad, or null.</summary>
    public Squad? BossSquad => bossSquadOverride ?? Population?.BossSquadSpawnData?.SpawnedObject;

    /// <summary>
    /// A beaten boss is on screen: its surrender and its flight to the cave, or the last boss's walk to its death.
    /// Windows and the making of a cub wait until it has been seen.
    /// </summary>
    public static bool IsBossDefeatShowing
        => Exists && Instance is { BossSquad: { } boss }
            && (boss.CurrentStateId is SquadState.Id.BossPrepareEscape or SquadState.Id.Disappear
                || (boss.CurrentStateId == SquadState.Id.BossDeath && Instance.Boss?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive }));

    /// <summary>The first member of the spawned boss squad, or null.</summary>
    public NPC? Boss => BossSquad != null && BossSquad.AliveMembers.Count > 0 ? BossSquad.AliveMembers[0] : null;

    /// <summary>Records a boss squad built outside the population, or clears it with null.</summary>
    public void SetBossSquad(Squad? squad) => bossSquadOverride = squad;

    /// <summary>The last boss's corpse in the world, or null.</summary>
    public BossDeadBody? BossCorpse => bossCorpse != null && !bossCorpse.IsDestroyed ? bossCorpse : null;

    /// <summary>Debug: the next boss, placed at once; past the last one, its corpse.</summary>
    public void NextBoss()
    {
        EnemyPopulation? population = Population;
        if (population == null)
        {
            return;
        }

        int before = population.CurBossNumber;
        population.NextBoss();
        if (population.IsBossDefeated && population.CurBossNumber > before)
        {
            SpawnDefeatedBoss(null);
        }
    }

    /// <summary>
    /// Lays the last boss's corpse where the boss fell (or at the death point without it), sized as the
    /// boss at its highest reinforce level. One corpse lies at a time.
    /// </summary>
    public BossDeadBody? SpawnDefeatedBoss(NPC? npc)
    {
        if (bossCorpseTemplate == null)
        {
            return null;
        }

        if (BossCorpse is { } old)
        {
            Destroy(old.GameObject);
        }
        GameObject corpse = bossCorpseTemplate.Instantiate(spawnedParent);
        BossDeadBody? body = corpse.GetComponent<BossDeadBody>();
        float scale = BossCorpseScale();
        corpse.Transform.LocalScale *= scale;
        if (npc != null)
        {
            corpse.Transform.SetPositionAndRotation(npc.Transform.Position, npc.Transform.Rotation);
        }
        else if (BossDeathPoint.First is { } point)
        {
            corpse.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }

        body?.Setup();
        bossCorpse = body;
        return body;
    }

    /// <summary>Debug: the previous boss, placed at once.</summary>
    public void PrevBoss() => Population?.PrevBoss();

    /// <summary>The health of the spawned boss creature; null while none is in the world.</summary>
    private float? GetBossHealth()
    {
        Squad? squad = Population?.BossSquadSpawnData?.SpawnedObject;
        if (squad == null)
        {
            return null;
        }

        List<NPC> members = squad.AliveMembers.Count > 0 ? squad.AliveMembers : squad.DyingMembers;
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Rank == EnemyRank.Boss)
            {
                return members[i].DamageTaker?.CurHealth ?? 0f;
            }
        }

        return null;
    }

    /// <summary>The boss spawn point lies horizontally nearer to the wolf's camera than its view distance.</summary>
    public static bool IsBossSpawnPointVisibleByCamera(Vector3 bossSpawnPosition)
    {
        PlayerCamera? camera = PlayerSpawner.Player?.PersonCamera;
        if (camera == null)
        {
            return false;
        }

        Vector3 offset = (BossSpawnPoint.First?.Position ?? bossSpawnPosition) - camera.Transform.Position;
        offset.Y = 0f;
        float viewDistance = camera.ViewDistance;
        return offset.LengthSquared() < viewDistance * viewDistance;
    }

    private void OnBossInjured(object? sender, EventArgs e) => Population?.OnBossInjured();

    /// <summary>A boss stays in its death pose; the end of its death animation ends the sequence.</summary>
    private void OnBossDeathAnimationEnded(object? sender, EventArgs e)
    {
        if (Population is { IsBossDefeated: true, BossDeathRegistered: false } population)
        {
            population.RegisterBossDeath();
        }
    }

    /// <summary>Every start of the game shows the last boss's corpse once the sequence is done.</summary>
    private void OnPlayerSpawned()
    {
        if (Population is { IsBossDefeated: true })
        {
            SpawnDefeatedBoss(null);
        }
    }

    /// <summary>The boss at its highest reinforce level, over the corpse's own model size.</summary>
    private static float BossCorpseScale()
    {
        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        int reinforceMax = NPCManager.InstanceOrNull?.ReinforceMax ?? 0;
        if (enemies == null)
        {
            return 1f;
        }

        foreach (EnemyScheme scheme in enemies.Schemes)
        {
            if (scheme.Rank == EnemyRank.Boss)
            {
                return scheme.GetScaleMult(reinforceMax);
            }
        }

        return 1f;
    }

    private Squad? bossSquadOverride;
}
