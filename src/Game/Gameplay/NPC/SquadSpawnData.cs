using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One squad of the map, spawned or not: where it lives, what it was composed of and, member by
/// member, who is in it. Records are pooled by the population and live only in memory.
/// </summary>
public sealed class SquadSpawnData : Spawner<EnemySpawner, SquadSpawnData, Squad>.SpawnObjectData
{
    /// <summary>Owned while the record lives; null for boss and convoy records.</summary>
    public HabitatArea? habitat;

    public readonly List<NPCSpawnData> squadMembersData = new(8);

    /// <summary>The composition the record was built from; empty for an ally record. Kept by the record so that pooling reuses it.</summary>
    public readonly List<CombinationEntry> combination = new(8);

    public AllyScheme? allyScheme;

    /// <summary>The name its squad carries in the world: "Squad might (B: bosses, MB: minibosses, S: simple)"; made with the record, so a spawn allocates nothing.</summary>
    public string squadName = string.Empty;

    /// <summary>Seconds of game time: when the record was made or last written back.</summary>
    public double unspawnTime;

    public bool needDestroy;
    public bool isSpawnedForSkirmish;
    public bool isSkirmish;
    public SquadSpawnData? skirmishTarget;
    public int fightsCount;
    public bool isAlly;

    public bool IsBossSquad => !isAlly && HasRank(combination, EnemyRank.Boss);

    public bool IsMinibossSquad => !isAlly && HasRank(combination, EnemyRank.MiniBoss);

    public bool IsConvoySquad => !isAlly && HasRank(combination, EnemyRank.Convoy) && !HasRank(combination, EnemyRank.Boss);

    public bool IsBossAlive
    {
        get
        {
            if (!IsBossSquad)
            {
                return false;
            }

            for (int i = 0; i < squadMembersData.Count; i++)
            {
                if (squadMembersData[i].enemyScheme?.Rank == EnemyRank.Boss)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A combination of none of the three special ranks, not made for a skirmish, not an ally.</summary>
    public bool IsSimple => !isAlly && !isSpawnedForSkirmish && IsSimpleCombination(combination);

    /// <summary>
    /// Where the record shows on the map: a miniboss or boss member first, else member 0. While the
    /// squad is in the world its living members count, since the member records are written only
    /// when it leaves.
    /// </summary>
    public Vector3 GetWorldPosition()
    {
        if (SpawnedObject is { } squad)
        {
            List<NPC> alive = squad.AliveMembers;
            NPC? first = null;
            for (int i = 0; i < alive.Count; i++)
            {
                if (!alive[i])
                {
                    continue;
                }

                if (alive[i].Rank is EnemyRank.MiniBoss or EnemyRank.Boss)
                {
                    return alive[i].Transform.Position;
                }

                first ??= alive[i];
            }

            if (first != null)
            {
                return first.Transform.Position;
            }
        }

        for (int i = 0; i < squadMembersData.Count; i++)
        {
            if (squadMembersData[i].enemyScheme?.Rank is EnemyRank.MiniBoss or EnemyRank.Boss)
            {
                return squadMembersData[i].position;
            }
        }

        return squadMembersData.Count > 0 ? squadMembersData[0].position : Vector3.Zero;
    }

    /// <summary>
    /// Whether the record's squad should be in the world: a companion always, a skirmish while either
    /// side shows or is near, a spawned squad while its switch shows it, an unspawned one while a
    /// member is within the graphic range of the main camera.
    /// </summary>
    public override bool CheckVisibility()
    {
        Squad? squad = SpawnedObject;
        if (squad != null && squad.IsCompanion)
        {
            return true;
        }

        if (isSkirmish)
        {
            Squad? targetSquad = skirmishTarget?.SpawnedObject;
            if (squad != null && targetSquad != null && (IsShowing(squad) || IsShowing(targetSquad)))
            {
                return true;
            }

            return IsAnyMemberInRange(this) || (skirmishTarget != null && IsAnyMemberInRange(skirmishTarget));
        }

        return squad != null ? IsShowing(squad) : IsAnyMemberInRange(this);
    }

    public override void FillPositions(List<Vector3> positions)
    {
        for (int i = 0; i < squadMembersData.Count; i++)
        {
            positions.Add(squadMembersData[i].position);
        }

        if (isSkirmish && skirmishTarget != null)
        {
            for (int i = 0; i < skirmishTarget.squadMembersData.Count; i++)
            {
                positions.Add(skirmishTarget.squadMembersData[i].position);
            }
        }
    }

    private static bool IsShowing(Squad squad)
        => squad.GraphicSwitcher != null && (squad.GraphicSwitcher.CurIsVisible || squad.GraphicSwitcher.TargetIsVisible);

    private static bool IsAnyMemberInRange(SquadSpawnData record)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }

        float range = NPCManager.InstanceOrNull?.GraphicRange ?? 90f;
        Vector3 cameraPosition = camera.Transform.Position;
        for (int i = 0; i < record.squadMembersData.Count; i++)
        {
            if (Vector3.DistanceSquared(record.squadMembersData[i].position, cameraPosition) < range * range)
            {
                return true;
            }
        }

        return false;
    }

    public static bool HasRank(List<CombinationEntry>? combination, EnemyRank rank)
    {
        if (combination == null)
        {
            return false;
        }

        for (int i = 0; i < combination.Count; i++)
        {
            if (combination[i].Rank == rank)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Holds no miniboss, boss or convoy entry (an empty list counts as simple).</summary>
    public static bool IsSimpleCombination(List<CombinationEntry> combination)
        => !HasRank(combination, EnemyRank.Boss) && !HasRank(combination, EnemyRank.MiniBoss) && !HasRank(combination, EnemyRank.Convoy);

    internal void Reset(HabitatArea? newHabitat, bool forSkirmish, bool ally, double time)
    {
        habitat = newHabitat;
        squadMembersData.Clear();
        combination.Clear();
        allyScheme = null;
        skirmishTarget = null;
        unspawnTime = time;
        isSkirmish = false;
        isSpawnedForSkirmish = forSkirmish;
        needDestroy = false;
        fightsCount = 0;
        isAlly = ally;
    }
}
