using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tuning of enemies and bosses.</summary>
public partial class EnemyManager : Manager<EnemyManager>
{
    /// <summary>Boss cooldown from the remote settings, taken by the enemy spawner when loaded.</summary>
    public float bossCooldownFromRemote = 300f;
    public bool bossCooldownLoaded;

    // Attack power multipliers by rank; the remote settings set them.
    /// <summary>How long a stun received by a boss lasts, as a factor; 0 makes bosses unstunnable.</summary>
    public float bossReceivedStunMult;

    public float minibossReceivedStunMult = 0.5f;

    public float simpleAttackPowerMult = 1.1f;
    public float minibossAttackPowerMult = 1.1f;
    public float bossAttackPowerMult = 1.1f;
    public float convoyAttackPowerMult = 1.05f;

    /// <summary>The tint an enemy's corpse takes.</summary>
    public Engine.Core.Color deathEmissionColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Seconds a dead body takes to sink into the ground.</summary>
    public float buryTime = 2f;

    /// <summary>Dead bodies start sinking as soon as they are placed.</summary>
    public bool buryBodyStartInstantly;

    /// <summary>Percent more experience per reinforce level of the killed enemy.</summary>
    public float reinforceAddExp = 20f;

    /// <summary>Percent of the maximum health per second that a boss regains out of a fight, also while unspawned.</summary>
    public float bossHealthRegen = 2.5f;

    /// <summary>When set, the convoy leaves once its boss is neither idle nor fighting; by default it keeps its post.</summary>
    public bool convoyEscape;

    // Breaking off a fight: seconds of running away, scaled by the stick when asked, and the reduced
    // hearing right after it (percent of the distance at the end of the fight).
    public float combatExitTime = 2f;
    public bool combatExitTimeMultiplyBySpeed = true;
    public float combatExitTimeMinMult = 0.5f;
    public float combatExitTempHearingRadius = 70f;

    // After a fight: seconds of all-round hearing within a percentage of the hearing distance.
    public float vigilanceRadius = 50f;
    public float vigilanceDuration = 6f;

    private readonly HashSet<FighterArchetype> archetypesWithoutExperience = new();
    private readonly Dictionary<FighterArchetype, float> archetypeToExperience = new();

    public ModChar killsForExtraGem = new(0f);
    public ModChar extraGemCount = new(0f);

    /// <summary>The miniboss budget has been filled once.</summary>
    [Save]
    public bool areMinibossesInitialized;

    [Save]
    public bool bossDeathRegistered;

    // Starts set, so a first start advances no boss.
    [Save]
    public bool bossInjureRegistered = true;

    /// <summary>The earliest value on a fresh save, so the first boss may appear at once.</summary>
    [Save]
    public DateTime bossRespawnTime;

    /// <summary>The boss that comes next, from 1.</summary>
    [Save]
    public int curBossNumber = 1;

    /// <summary>How many minibosses may exist now.</summary>
    [Save]
    public int curMinibossLimit;

    [Save]
    public DateTime minibossSpawnCooldownStartTime;

    /// <summary>Every catalogued enemy scheme, in catalogue order.</summary>
    public List<EnemyScheme> Schemes { get; } = new();

    /// <summary>By id; a later scheme with the same id replaces an earlier one.</summary>
    public Dictionary<string, EnemyScheme> IdToScheme { get; } = new();

    /// <summary>An entry, possibly empty, for every archetype.</summary>
    public Dictionary<FighterArchetype, HashSet<EnemyScheme>> ArchetypeToSchemes { get; } = new();

    /// <summary>The rank of the last scheme of each archetype.</summary>
    public Dictionary<FighterArchetype, EnemyRank> ArchetypeToRank { get; } = new();

    /// <summary>An entry only for the ranks that occur; each list in catalogue order.</summary>
    public Dictionary<EnemyRank, List<EnemyScheme>> RankToSchemes { get; } = new();

    public List<ArchetypeExperience> ArchetypeExperiences { get; } = new();

    public float ReinforceAddExp => reinforceAddExp;

    /// <summary>The boss that comes next; writing keeps it within 0 .. <paramref name="bossCount"/> + 1.</summary>
    public void SetCurBossNumber(int value, int bossCount) => curBossNumber = Math.Clamp(value, 0, bossCount + 1);

    /// <summary>
    /// Catalogues the schemes over the creature manager's archetypes. A scheme whose archetype is not
    /// among them cannot be used: it is logged and left out.
    /// </summary>
    public void SetCatalogue(NPCManager creatures, IEnumerable<EnemyScheme> schemes, IEnumerable<ArchetypeExperience> experiences)
    {
        Schemes.Clear();
        IdToScheme.Clear();
        ArchetypeToSchemes.Clear();
        ArchetypeToRank.Clear();
        RankToSchemes.Clear();
        ArchetypeExperiences.Clear();
        archetypeToExperience.Clear();
        archetypesWithoutExperience.Clear();
        foreach (FighterArchetype archetype in creatures.Archetypes)
        {
            ArchetypeToSchemes[archetype] = new HashSet<EnemyScheme>();
        }

        foreach (EnemyScheme scheme in schemes)
        {
            if (!creatures.IdToArchetype.TryGetValue(scheme.ArchetypeId, out FighterArchetype? archetype))
            {
                scheme.Archetype = null;
                Log.Error("Схема " + scheme.Id + ". Архетип " + scheme.ArchetypeId + " не найден");
                continue;
            }

            scheme.Archetype = archetype;
            Schemes.Add(scheme);
            IdToScheme[scheme.Id] = scheme;
            ArchetypeToSchemes[archetype].Add(scheme);
            ArchetypeToRank[archetype] = scheme.Rank;
            if (!RankToSchemes.TryGetValue(scheme.Rank, out List<EnemyScheme>? ranked))
            {
                ranked = new List<EnemyScheme>();
                RankToSchemes[scheme.Rank] = ranked;
            }

            ranked.Add(scheme);
        }

        foreach (ArchetypeExperience entry in experiences)
        {
            ArchetypeExperiences.Add(entry);
            if (creatures.IdToArchetype.TryGetValue(entry.archetypeId, out FighterArchetype? archetype))
            {
                archetypeToExperience[archetype] = entry.experience;
            }
        }
    }

    /// <summary>Experience for a kill of the archetype before multipliers; 0, logged once, for an archetype without an entry.</summary>
    public float GetExperience(FighterArchetype archetype)
    {
        if (archetypeToExperience.TryGetValue(archetype, out float experience))
        {
            return experience;
        }

        if (archetypesWithoutExperience.Add(archetype))
        {
            Log.Error("Архетип " + archetype.Id + " без опыта за победу: 0");
        }

        return 0f;
    }

    /// <summary>The attack power factor of a rank; 1 for a value outside the four ranks.</summary>
    public float GetAttackPowerMult(EnemyRank rank) => rank switch
    {
        EnemyRank.Simple => simpleAttackPowerMult,
        EnemyRank.MiniBoss => minibossAttackPowerMult,
        EnemyRank.Boss => bossAttackPowerMult,
        EnemyRank.Convoy => convoyAttackPowerMult,
        _ => 1f,
    };

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(killsForExtraGem), killsForExtraGem),
            (nameof(extraGemCount), extraGemCount),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(areMinibossesInitialized), () => areMinibossesInitialized, value => areMinibossesInitialized = value);
        members.Add(nameof(bossDeathRegistered), () => bossDeathRegistered, value => bossDeathRegistered = value);
        members.Add(nameof(bossInjureRegistered), () => bossInjureRegistered, value => bossInjureRegistered = value);
        members.Add(nameof(bossRespawnTime), () => bossRespawnTime, value => bossRespawnTime = value);
        members.Add(nameof(curBossNumber), () => curBossNumber, value => curBossNumber = value);
        members.Add(nameof(curMinibossLimit), () => curMinibossLimit, value => curMinibossLimit = value);
        members.Add(nameof(minibossSpawnCooldownStartTime), () => minibossSpawnCooldownStartTime, value => minibossSpawnCooldownStartTime = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
