using System.Numerics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>The boss sequence: numbers, unlocks, cooldowns, the boss and convoy records and the phase.</summary>
public sealed partial class EnemyPopulation
{
    private readonly List<CombinationEntry> convoyCombination = new();
    private readonly List<CombinationEntry> convoyScratch = new();
    private readonly List<CombinationEntry> missingConvoy = new();
    private Timer convoyRespawnTimer = new(60f, Timer.StartState.Full);

    public int bossCount = 15;
    public float bossSquadMinMight = 50f;
    public float bossSquadMaxMight = 130f;
    public float bossSquadLastAddMight = 20f;
    public float bossMightRangeWidth = 10f;
    public float bossMightBySquadSizePriority = 70f;
    public bool bossSquadCanBeWeakened = true;
    public bool bossForceReinforce;
    public int bossMinUnlockLevel = 10;
    public int convoyReinforceDiff;

    /// <summary>Minutes: the base wait before the next boss.</summary>
    public float bossCooldown = 300f;

    /// <summary>Seconds between two convoy refills.</summary>
    public float convoyRespawnCooldown = 60f;

    public List<BossReinforceInfo> bossReinforceInfos = new();

    /// <summary>Entry i: the lowest boss number at which the convoy may have i + 1 members.</summary>
    public List<int> convoySizeInfos = new();

    // The boss spawn point and the convoy's places around it.
    public Vector3 bossSpawnPosition;
    public float bossSpawnYawDegrees;

    /// <summary>The place of convoy member k at the spawn point; without it guards stand on the spawn point.</summary>
    public Func<int, (Vector3 Position, Quaternion Rotation)>? getConvoyPoint;

    /// <summary>The health of the boss creature while it is in the world; null otherwise.</summary>
    public Func<float?>? bossHealth;

    public event Action? BossDataSpawned;
    public event Action? BossPhaseChanged;
    public event Action? BossDied;

    public SquadSpawnData? BossSquadSpawnData { get; private set; }

    public SquadSpawnData? ConvoySquadSpawnData { get; private set; }

    public BossPhase CurBossPhase { get; private set; } = BossPhase.NotInitialized;

    public IReadOnlyList<CombinationEntry> ConvoyCombination => convoyCombination;

    public int CurBossNumber
    {
        get => enemies.curBossNumber;
        set => enemies.SetCurBossNumber(value, bossCount);
    }

    public DateTime BossRespawnTime
    {
        get => enemies.bossRespawnTime;
        set => enemies.bossRespawnTime = value;
    }

    public bool BossInjureRegistered
    {
        get => enemies.bossInjureRegistered;
        set => enemies.bossInjureRegistered = value;
    }

    public bool BossDeathRegistered
    {
        get => enemies.bossDeathRegistered;
        set => enemies.bossDeathRegistered = value;
    }

    public int MaxBossNumber => bossCount;

    public bool IsLastBossNumber => CurBossNumber == bossCount;

    public bool IsBossDefeated => CurBossNumber > bossCount;

    public bool IsBossSpawned => BossSquadSpawnData != null;

    public bool IsConvoySpawned => ConvoySquadSpawnData != null;

    public int BossUnlockLevel => (int)(bossMinUnlockLevel + (BossProgress * (EndLevel - bossMinUnlockLevel)));

    public bool IsBossBlocked => PlayerLevel < BossUnlockLevel;

    public float BossSquadTargetMight
    {
        get
        {
            float t = BossProgress;
            float might = bossSquadMinMight + (t * (bossSquadMaxMight - bossSquadMinMight));
            return (1f - t).NearlyEqual(0f) ? might + bossSquadLastAddMight : might;
        }
    }

    /// <summary>Minutes: shorter the further the player has outgrown the boss's unlock level.</summary>
    public float BossCooldown => PlayerLevel > BossUnlockLevel ? bossCooldown / (PlayerLevel - BossUnlockLevel) : bossCooldown;

    public int BossRespawnTimeLeftMins
    {
        get
        {
            DateTime now = clock();
            if (BossSquadSpawnData != null || now >= BossRespawnTime)
            {
                return 0;
            }

            return (int)(BossRespawnTime - now).TotalMinutes;
        }
    }

    private Quaternion BossSpawnRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, bossSpawnYawDegrees * MathF.PI / 180f);

    /// <summary>Progress through the sequence, 0 at the first boss and 1 at the last.</summary>
    private float BossProgress => bossCount <= 1 ? 0f : Math.Clamp((CurBossNumber - 1) / (float)(bossCount - 1), 0f, 1f);

    public bool CanSpawnBoss()
        => CurBossNumber <= bossCount
        && BossSquadSpawnData == null
        && clock() > BossRespawnTime
        && !(ConvoySquadSpawnData != null && ConvoySquadSpawnData.IsObjectSpawned);

    /// <summary>The boss at the reinforce level the range allows, then a convoy for what is left of the range.</summary>
    public List<CombinationEntry> CombineBossSquad(float targetMight)
    {
        composition.Clear();
        EnemyScheme? scheme = FirstScheme(EnemyRank.Boss);
        FighterArchetype? archetype = scheme?.Archetype;
        if (scheme == null || archetype == null)
        {
            return composition;
        }

        float half = bossMightRangeWidth / 2f;
        float lo = Math.Max(targetMight - half, 0f);
        float hi = Math.Max(targetMight + half, 0f);
        int limit = BossReinforceLimit();
        int reinforce = 0;
        while (reinforce < limit && (GetMight(archetype, reinforce + 1) < hi || bossForceReinforce))
        {
            reinforce++;
        }

        composition.Add(new CombinationEntry(scheme, reinforce));
        float might = GetMight(composition);
        if (hi - might > 0f)
        {
            CombineSquad(convoyScratch, new Vector2(Math.Max(lo - might, 0f), hi - might), true, false);
            composition.AddRange(convoyScratch);
            convoyScratch.Clear();
        }

        return composition;
    }

    /// <summary>Scanning from the last entry back, the first whose boss number is reached gives the convoy's size.</summary>
    public int GetMaxConvoyCount()
    {
        for (int i = convoySizeInfos.Count - 1; i >= 0; i--)
        {
            if (convoySizeInfos[i] <= CurBossNumber)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>The boss record (the boss alone) and the convoy record of its guards.</summary>
    public (SquadSpawnData Boss, SquadSpawnData? Convoy) SpawnBossSquad(List<CombinationEntry> combination)
    {
        SquadSpawnData record = TakeRecord(null, false, false);
        record.combination.AddRange(combination);
        Vector3 position = placeOnGround(bossSpawnPosition, 1f, 20f, 4);
        for (int i = 0; i < combination.Count; i++)
        {
            CombinationEntry entry = combination[i];
            if (entry.Rank != EnemyRank.Boss)
            {
                continue;
            }

            var member = new NPCSpawnData
            {
                guid = GenerateGuid(),
                enemyScheme = entry.Scheme,
                reinforce = entry.Reinforce,
                position = position,
                rotation = BossSpawnRotation,
                curHealth = entry.Scheme.GetMaxHealth(entry.Reinforce, creatures),
            };
            record.squadMembersData.Add(member);
            CountSpawnNPCData(member, false, record);
            break;
        }

        BossSquadSpawnData = record;
        record.squadName = SquadName(GetMight(record.combination), record.combination);
        SquadDataSpawned?.Invoke(record);
        BossDataSpawned?.Invoke();
        ConvoySquadSpawnData = SpawnConvoy(combination, combination.Count - 1);
        return (record, ConvoySquadSpawnData);
    }

    /// <summary>A convoy record of the combination's convoy entries with its first <paramref name="memberCount"/> members; none without any.</summary>
    public SquadSpawnData? SpawnConvoy(IReadOnlyList<CombinationEntry> combination, int memberCount)
    {
        if (memberCount <= 0)
        {
            return null;
        }

        convoyScratch.Clear();
        for (int i = 0; i < combination.Count; i++)
        {
            if (combination[i].Rank == EnemyRank.Convoy)
            {
                convoyScratch.Add(combination[i]);
            }
        }

        if (convoyScratch.Count == 0)
        {
            return null;
        }

        SquadSpawnData record = TakeRecord(null, false, false);
        record.combination.AddRange(convoyScratch);
        convoyScratch.Clear();
        int count = Math.Min(memberCount, record.combination.Count);
        for (int i = 0; i < count; i++)
        {
            SpawnConvoyMember(record, record.combination[i].Scheme, record.combination[i].Reinforce);
        }

        record.squadName = SquadName(GetMight(record.combination), record.combination);
        SquadDataSpawned?.Invoke(record);
        return record;
    }

    /// <summary>One convoy guard at the convoy point of its place in the record.</summary>
    public void SpawnConvoyMember(SquadSpawnData record, EnemyScheme scheme, int reinforce)
    {
        int k = record.squadMembersData.Count;
        (Vector3 point, Quaternion rotation) = getConvoyPoint?.Invoke(k) ?? (bossSpawnPosition, BossSpawnRotation);
        var member = new NPCSpawnData
        {
            guid = GenerateGuid(),
            enemyScheme = scheme,
            reinforce = reinforce,
            position = placeOnGround(point, 1f, 20f, 4),
            rotation = rotation,
            curHealth = scheme.GetMaxHealth(reinforce, creatures),
        };
        record.squadMembersData.Add(member);
        CountSpawnNPCData(member, false, record);
    }

    public bool CanRespawnConvoy()
        => BossSquadSpawnData != null
        && convoyRespawnTimer.Expired
        && !BossSquadSpawnData.IsObjectSpawned
        && ((ConvoySquadSpawnData != null && ConvoySquadSpawnData.squadMembersData.Count < ConvoySquadSpawnData.combination.Count)
            || (ConvoySquadSpawnData == null && convoyCombination.Count > 0));

    /// <summary>Brings back one missing guard, or a new convoy of one.</summary>
    public void RespawnConvoyMember()
    {
        SquadSpawnData? convoy = ConvoySquadSpawnData;
        if (convoy != null)
        {
            missingConvoy.Clear();
            missingConvoy.AddRange(convoyCombination);
            for (int i = 0; i < convoy.squadMembersData.Count; i++)
            {
                NPCSpawnData member = convoy.squadMembersData[i];
                int index = missingConvoy.FindIndex(entry => entry.Scheme == member.enemyScheme && entry.Reinforce == member.reinforce);
                if (index >= 0)
                {
                    missingConvoy.RemoveAt(index);
                }
            }

            if (missingConvoy.Count > 0)
            {
                CombinationEntry entry = missingConvoy[random.Next(0, missingConvoy.Count)];
                SpawnConvoyMember(convoy, entry.Scheme, entry.Reinforce);
            }

            missingConvoy.Clear();
        }
        else
        {
            ConvoySquadSpawnData = SpawnConvoy(convoyCombination, 1);
        }

        convoyRespawnTimer.Restart();
    }

    public void UpdateBossPhase()
    {
        BossPhase phase;
        if (BossSquadSpawnData != null)
        {
            // After the last boss, its record stays Available while the boss still stands with health.
            float? health = bossHealth?.Invoke();
            bool isBossStanding = health != null && !health.Value.NearlyEqual(0f);
            phase = IsBossBlocked ? BossPhase.Blocked
                : IsBossDefeated && !isBossStanding ? BossPhase.Defeated
                : BossPhase.Available;
        }
        else
        {
            phase = IsBossDefeated ? BossPhase.Defeated : BossPhase.WaitRespawn;
        }

        if (phase != CurBossPhase)
        {
            CurBossPhase = phase;
            BossPhaseChanged?.Invoke();
        }
    }

    /// <summary>A boss reached its surrender health and turns to escape: its escape counts once its record goes.</summary>
    public void OnBossInjured() => BossInjureRegistered = false;

    /// <summary>Counts an escape that has not been counted once no boss record is left: the next boss, after the cooldown.</summary>
    public void RegisterBossInjure()
    {
        if (!BossInjureRegistered && BossSquadSpawnData == null)
        {
            CurBossNumber++;
            BossRespawnTime = clock().AddMinutes(BossCooldown);
            BossInjureRegistered = true;
        }

        UpdateBossPhase();
    }

    /// <summary>A level-up can only shorten the wait.</summary>
    public void OnLevelChanged()
    {
        if (BossRespawnTimeLeftMins > BossCooldown)
        {
            BossRespawnTime = clock().AddMinutes(BossCooldown);
        }

        UpdateBossPhase();
    }

    /// <summary>The last boss left life: the sequence is done.</summary>
    public void OnBossLeftAlive()
    {
        if (CurBossNumber == bossCount)
        {
            CurBossNumber = bossCount + 1;
            UpdateBossPhase();
        }
    }

    public void RegisterBossDeath()
    {
        BossDeathRegistered = true;
        CurMinibossLimit += minibossExtraEndGame;
        UpdateBossPhase();
        BossDied?.Invoke();
    }

    /// <summary>Debug: the previous boss, placed at once.</summary>
    public void PrevBoss()
    {
        RemoveBossAndConvoy();
        CurBossNumber = Math.Clamp(CurBossNumber - 1, 1, bossCount);
        SpawnBossByButton();
    }

    /// <summary>Debug: the next boss, placed at once while the sequence lasts.</summary>
    public void NextBoss()
    {
        RemoveBossAndConvoy();
        CurBossNumber = Math.Clamp(CurBossNumber + 1, 1, bossCount + 1);
        if (CurBossNumber <= bossCount)
        {
            SpawnBossByButton();
        }
    }

    /// <summary>Debug: places the waiting boss now.</summary>
    public void SpawnBossByButton()
    {
        UpdateBossPhase();
        if (CurBossPhase != BossPhase.WaitRespawn)
        {
            return;
        }

        BossRespawnTime = clock();
        PlaceBossAndConvoy();
    }

    /// <summary>Takes boss and convoy records out without counting an escape.</summary>
    public void RemoveBossAndConvoy()
    {
        RemoveRecord(BossSquadSpawnData);
        RemoveRecord(ConvoySquadSpawnData);
    }

    private void PlaceBossAndConvoy()
    {
        RemoveRecord(ConvoySquadSpawnData);
        SpawnBossSquad(CombineBossSquad(BossSquadTargetMight));
        UpdateBossPhase();
        if (ConvoySquadSpawnData != null)
        {
            convoyCombination.Clear();
            convoyCombination.AddRange(ConvoySquadSpawnData.combination);
        }
    }

    /// <summary>Marks a record for destruction and releases it; a spawned record's squad releases it when it leaves.</summary>
    private void RemoveRecord(SquadSpawnData? record)
    {
        if (record == null)
        {
            return;
        }

        Remove(record);
    }

    private int BossReinforceLimit()
    {
        int limit = 0;
        for (int i = 0; i < bossReinforceInfos.Count; i++)
        {
            if (bossReinforceInfos[i].minBossNumber <= CurBossNumber && bossReinforceInfos[i].minAdultChildCount <= AdultChildCount)
            {
                limit = i + 1;
            }
        }

        return limit;
    }
}
