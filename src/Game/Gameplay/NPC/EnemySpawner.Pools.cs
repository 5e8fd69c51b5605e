using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>The pools: squads and creatures are taken from their pools and handed back, never destroyed while the game runs.</summary>
public partial class EnemySpawner
{
    /// <summary>Pooled squads waiting (for tests and the bench).</summary>
    public int PooledSquadCount => squadsPool.Count;

    public int PooledCreatureCount(string template) => npcsPool.TryGetValue(template, out List<NPC>? pool) ? pool.Count : 0;

    /// <summary>A squad object from the pool, or a new one when the pool is empty, active under "Spawned".</summary>
    public Squad PullFromPoolSquad()
    {
        Squad squad;
        if (squadsPool.Count > 0)
        {
            squad = squadsPool[^1];
            squadsPool.RemoveAt(squadsPool.Count - 1);
        }
        else
        {
            squad = NewSquad();
        }

        squad.GameObject.SetActive(true);
        squad.Transform.SetParent(spawnedParent);
        SpawnedSquads.Add(squad);
        RefreshSpawnedLabel();
        return squad;
    }

    /// <summary>A creature of the template from its pool (last in, first out) or made new, active at the point.</summary>
    public NPC? PullFromPool(string template, Vector3 position, Quaternion rotation)
    {
        NPC? npc;
        List<NPC> pool = PoolOf(template);
        if (pool.Count == 0)
        {
            npc = MakeCreature(template);
            if (npc == null)
            {
                return null;
            }

            npc.Transform.SetPositionAndRotation(position, rotation);
            npc.GameObject.SetActive(true);
            npc.NavMeshAgent?.Warp(position);
        }
        else
        {
            npc = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            NavMeshAgent? agent = npc.NavMeshAgent;
            if (agent != null)
            {
                agent.Enabled = false;
            }

            npc.Transform.SetPositionAndRotation(position, rotation);
            if (agent != null)
            {
                agent.Enabled = true;
                agent.Warp(position);
            }

            npc.GameObject.SetActive(true);
        }

        npc.Transform.SetParent(spawnedParent);
        SpawnedNPCs.Add(npc);
        GOToNPC[npc.GameObject] = npc;
        RefreshSpawnedLabel();
        return npc;
    }

    /// <summary>The return of a creature: off every map, back to its template's pool; off the census when dead or when its record ends.</summary>
    public void PushToPool(NPC npc)
    {
        NPCDamageTaker? taker = npc.DamageTaker;
        if (taker != null)
        {
            taker.changeLifeStateEvent -= onNpcLifeStateChanged;
            taker.DeathAnimationEnded -= onBossDeathAnimationEnded;
        }

        Squad? squad = NPCToSquad.GetValueOrDefault(npc);
        SquadSpawnData? record = squad?.SquadSpawnData;
        bool isAlive = taker == null || taker.CurLifeState == DamageTaker.LifeState.Alive;
        bool countsOff = !isAlive || (record != null && record.needDestroy);
        NpcUnspawned?.Invoke(npc);
        if (npc.Rank == EnemyRank.Boss)
        {
            BossUnspawned?.Invoke(this, EventArgs.Empty);

            // A boss taken away mid-death still leaves its corpse.
            if (taker != null && taker.CurLifeState == DamageTaker.LifeState.Dying && SpawnedNPCs.Contains(npc))
            {
                SpawnDefeatedBoss(npc);
            }
        }

        npc.Transform.SetParent(poolParent);
        npc.GameObject.SetActive(false);
        if (npcToTemplate.TryGetValue(npc, out string? template))
        {
            PoolOf(template).Add(npc);
        }

        if (!SpawnedNPCs.Remove(npc))
        {
            RefreshSpawnedLabel();
            return;
        }

        Guid guid = NPCToGuid.GetValueOrDefault(npc);
        if (countsOff && record != null && Population != null)
        {
            Population.CountUnspawnNPCData(guid, npc.EnemyScheme, record.combination, record);
        }

        GOToNPC.Remove(npc.GameObject);
        NPCToSquad.Remove(npc);
        NPCToReinforce.Remove(npc);
        GuidToNPC.Remove(guid);
        Population?.ReleaseGuid(guid);
        NPCToGuid.Remove(npc);
        Animator? animator = npc.Animator;
        if (animator != null)
        {
            AnimatorToNPC.Remove(animator);
        }

        RefreshSpawnedLabel();
    }

    /// <summary>The return of a squad: its creatures go to their pools, and its record ends unless the squad only left view.</summary>
    public void PushToPool(Squad squad)
    {
        while (squad.AliveMembers.Count > 0)
        {
            NPC npc = squad.AliveMembers[^1];
            squad.RemoveMember(npc);
            Unspawn(npc);
        }

        while (squad.DyingMembers.Count > 0)
        {
            NPC npc = squad.DyingMembers[^1];
            squad.RemoveMember(npc);
            Unspawn(npc);
        }

        unspawnSquadEvent?.Invoke(this, squad.EventArgs);
        squad.Transform.SetParent(poolParent);
        squad.GameObject.SetActive(false);
        SquadSpawnData? record = squad.SquadSpawnData;
        if (record != null && (!IsObjectUnspawnedInRange(record) || record.needDestroy))
        {
            if (Population != null)
            {
                Population.PushToPool(record);
            }
            else
            {
                PushToPool(record);
            }
        }

        GOToSquad.Remove(squad.GameObject);
        SquadToCombination.Remove(squad);
        SpawnedSquads.Remove(squad);
        if (!squadsPool.Contains(squad))
        {
            squadsPool.Add(squad);
        }

        RefreshSpawnedLabel();
    }

    /// <summary>The "Spawned" child's name as last written: the label with both counts.</summary>
    public string SpawnedLabel => spawnedParent?.GameObject.Name ?? SpawnedChildName;

    /// <summary>
    /// Names the "Spawned" child after the counts. The text is made once per pair of counts (both
    /// are bounded by the population's limits), so a warm game renames it without allocating.
    /// </summary>
    private void RefreshSpawnedLabel()
    {
        if (spawnedParent == null)
        {
            return;
        }

        int squads = SimpleEnemySquadsCount;
        int creatures = Population?.SimpleEnemiesCount ?? 0;
        if (squads == labelSquads && creatures == labelCreatures)
        {
            return;
        }

        labelSquads = squads;
        labelCreatures = creatures;
        if (!spawnedLabels.TryGetValue((squads, creatures), out string? label))
        {
            if (spawnedLabels.Count >= SpawnedLabelCacheLimit)
            {
                spawnedLabels.Clear();
            }

            label = string.Format(CultureInfo.InvariantCulture, SpawnedLabelFormat, SpawnedChildName, squads, creatures);
            spawnedLabels.Add((squads, creatures), label);
        }

        spawnedParent.GameObject.Name = label;
    }

    protected override void FillPool()
    {
        for (int i = 0; i < PooledSquads; i++)
        {
            Squad squad = NewSquad();
            squadsPool.Add(squad);
        }

        if (creatureFactory == null || EnemyManager.InstanceOrNull is not { } enemies)
        {
            return;
        }

        var templates = new HashSet<string>();
        foreach (EnemyScheme scheme in enemies.Schemes)
        {
            if (!templates.Add(scheme.template))
            {
                continue;
            }

            int count = scheme.Rank == EnemyRank.Boss ? 1 : PooledCreaturesPerTemplate;
            for (int i = 0; i < count; i++)
            {
                NPC? npc = MakeCreature(scheme.template);
                if (npc == null)
                {
                    break;
                }

                npc.Transform.SetParent(poolParent);
                npc.GameObject.SetActive(false);
                PoolOf(scheme.template).Add(npc);
            }
        }
    }

    /// <summary>The creature's own release, which hands it back here; straight back without a controller.</summary>
    private void Unspawn(NPC npc)
    {
        NPCController? controller = npc.StateController;
        if (controller != null)
        {
            controller.Unspawn();
        }
        else
        {
            PushToPool(npc);
        }
    }

    private List<NPC> PoolOf(string template)
    {
        if (!npcsPool.TryGetValue(template, out List<NPC>? pool))
        {
            pool = new List<NPC>();
            npcsPool[template] = pool;
        }

        return pool;
    }

    private string NameOf(string id, float might)
    {
        if (!names.TryGetValue((id, might), out string? name))
        {
            name = id + " " + might.ToString(CultureInfo.InvariantCulture);
            names.Add((id, might), name);
        }

        return name;
    }

    private NPC? MakeCreature(string template)
    {
        NPC? npc = creatureFactory?.Invoke(template);
        if (npc != null)
        {
            npcToTemplate[npc] = template;
        }

        return npc;
    }

    private Squad NewSquad()
    {
        var squadObject = new GameObject("Squad");
        squadObject.Transform.SetParent(poolParent);
        Squad squad = squadObject.AddComponent<Squad>();
        squadObject.SetActive(false);
        return squad;
    }
}
