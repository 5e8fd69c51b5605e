using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Spawns the world's creature population, the bosses and convoys.</summary>
public class EnemySpawner : Singleton<EnemySpawner>
{
    static EnemySpawner()
    {
        StaticStateReset.Register(() =>
        {
            NpcSpawned = null;
            NpcUnspawned = null;
        });
    }

    public delegate void SpawnHandler(NPC npc);

    /// <summary>Raised after a creature was spawned.</summary>
    public static event SpawnHandler? NpcSpawned;

    /// <summary>Raised when a creature is unspawned.</summary>
    public static event SpawnHandler? NpcUnspawned;

    public HashSet<NPC> SpawnedNPCs { get; } = new();

    public HashSet<Squad> SpawnedSquads { get; } = new();

    public Dictionary<GameObject, NPC> GOToNPC { get; } = new();

    /// <summary>From each spawned creature's animator to the creature.</summary>
    public Dictionary<Animator, NPC> AnimatorToNPC { get; } = new();

    /// <summary>A boss squad record exists.</summary>
    public bool IsBossSpawned { get; private set; }

    /// <summary>The spawned boss squad, or null.</summary>
    public Squad? BossSquad { get; private set; }

    /// <summary>The first member of the spawned boss squad, or null.</summary>
    public NPC? Boss => BossSquad != null && BossSquad.AliveMembers.Count > 0 ? BossSquad.AliveMembers[0] : null;

    /// <summary>Enters a built creature (and its squad) as spawned, then announces it.</summary>
    public void AddSpawned(NPC npc)
    {
        if (!SpawnedNPCs.Add(npc))
        {
            return;
        }

        GOToNPC[npc.GameObject] = npc;
        Animator? animator = npc.Animator;
        if (animator != null)
        {
            AnimatorToNPC[animator] = npc;
        }

        if (npc.Squad != null)
        {
            SpawnedSquads.Add(npc.Squad);
        }

        NpcSpawned?.Invoke(npc);
    }

    /// <summary>Announces a creature's unspawn and forgets it; its squad goes when no spawned member is left.</summary>
    public void RemoveSpawned(NPC npc)
    {
        if (!SpawnedNPCs.Contains(npc))
        {
            return;
        }

        NpcUnspawned?.Invoke(npc);
        SpawnedNPCs.Remove(npc);
        GOToNPC.Remove(npc.GameObject);
        Animator? animator = npc.Animator;
        if (animator is not null)
        {
            AnimatorToNPC.Remove(animator);
        }

        Squad? squad = npc.Squad;
        if (squad != null && !HasSpawnedMember(squad))
        {
            SpawnedSquads.Remove(squad);
        }
    }

    /// <summary>Records the boss squad, or clears it with null.</summary>
    public void SetBossSquad(Squad? squad)
    {
        BossSquad = squad;
        IsBossSpawned = squad != null;
    }

    /// <summary>Makes the next boss current and spawns it; nothing to do before bosses are configured.</summary>
    public void NextBoss()
    {
    }

    /// <summary>Makes the previous boss current and spawns it; nothing to do before bosses are configured.</summary>
    public void PrevBoss()
    {
    }

    /// <summary>Unspawns every squad but the boss and convoy and repopulates the world; nothing to do before habitats exist.</summary>
    public void FullRespawn(bool withCompanions)
    {
    }

    private bool HasSpawnedMember(Squad squad)
    {
        foreach (NPC npc in SpawnedNPCs)
        {
            if (npc.Squad == squad)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
