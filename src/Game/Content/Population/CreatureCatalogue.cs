using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The forest's species as fighters: the animals the world draws, each an archetype with its schemes,
/// and the lists that compose squads from them. Checked when applied: broken entries are logged and
/// left out, and a catalogue that cannot work at all gives way to the built-in one.
/// </summary>
public static class CreatureCatalogue
{
    public const string Hare = "Hare";
    public const string Fox = "Fox";
    public const string Deer = "Deer";
    public const string Boar = "Boar";
    public const string Elk = "Elk";
    public const string Bear = "Bear";
    public const string StrangerWolf = "StrangerWolf";
    public const string BossWolf = "BossWolf";

    /// <summary>Hearing from 12 to 20 m and sight over 15 to 25 m in a 110 to 130 degree field, from level 1 to the end level: a wolf that walks up to a squad is noticed.</summary>
    public static readonly FloatPBI Hearing = new(12f, 20f);
    public static readonly FloatPBI VisionAngle = new(110f, 130f);
    public static readonly FloatPBI VisionDistance = new(15f, 25f);

    /// <summary>The built-in catalogue, made anew on each call.</summary>
    public static CreatureCatalogueData CreateDefault()
    {
        var data = new CreatureCatalogueData();

        // Might at level 0 (0.05 health + attack x speed): hare 4.6, fox 7.4, deer 8.1, boar 12,
        // elk 13.6, stranger wolf 14.6, bear 19, boss wolf 31.4. The wolf starts at 15.
        data.Archetypes.Add(Archetype(Hare, 40f, 2f, 1.3f, 2f, 1f));
        data.Archetypes.Add(Archetype(Fox, 60f, 4f, 1.1f, 5f, 2f));
        data.Archetypes.Add(Archetype(Deer, 90f, 4f, 0.9f, 3f, 4f));
        data.Archetypes.Add(Archetype(Boar, 120f, 6f, 1f, 4f, 6f));
        data.Archetypes.Add(Archetype(Elk, 160f, 7f, 0.8f, 3f, 8f));
        data.Archetypes.Add(Archetype(StrangerWolf, 110f, 7f, 1.3f, 6f, 4f));
        data.Archetypes.Add(Archetype(Bear, 220f, 10f, 0.8f, 5f, 10f));
        data.Archetypes.Add(Archetype(BossWolf, 340f, 12f, 1.2f, 8f, 6f));

        // The first scheme of an archetype decides whether it roams in simple squads.
        data.Schemes.Add(Scheme("hare", Hare, EnemyRank.Simple, 1));
        data.Schemes.Add(Scheme("hare_mountain", Hare, EnemyRank.Simple, 12, 1.3f, 1.2f));
        data.Schemes.Add(Scheme("fox", Fox, EnemyRank.Simple, 1));
        data.Schemes.Add(Scheme("fox_silver", Fox, EnemyRank.Simple, 15, 1.3f, 1.2f));
        data.Schemes.Add(Scheme("deer", Deer, EnemyRank.Simple, 3));
        data.Schemes.Add(Scheme("boar", Boar, EnemyRank.Simple, 6));
        data.Schemes.Add(Scheme("boar_tusker", Boar, EnemyRank.MiniBoss, 1, 2.5f, 1.5f, 3f));
        data.Schemes.Add(Scheme("stranger_wolf", StrangerWolf, EnemyRank.Simple, 8));
        data.Schemes.Add(Scheme("stranger_wolf_alpha", StrangerWolf, EnemyRank.MiniBoss, 1, 2.5f, 1.5f, 3f));
        data.Schemes.Add(Scheme("stranger_wolf_guard", StrangerWolf, EnemyRank.Convoy, 1, 1.2f, 1.1f));
        data.Schemes.Add(Scheme("elk", Elk, EnemyRank.Simple, 14));
        data.Schemes.Add(Scheme("bear", Bear, EnemyRank.Simple, 20));
        data.Schemes.Add(Scheme("bear_old", Bear, EnemyRank.MiniBoss, 1, 2.5f, 1.5f, 3f));
        data.Schemes.Add(Scheme("boss_wolf", BossWolf, EnemyRank.Boss, 1, 1f, 1f, 10f));

        data.Experiences.Add(new ArchetypeExperience(Hare, 8f));
        data.Experiences.Add(new ArchetypeExperience(Fox, 14f));
        data.Experiences.Add(new ArchetypeExperience(Deer, 16f));
        data.Experiences.Add(new ArchetypeExperience(Boar, 24f));
        data.Experiences.Add(new ArchetypeExperience(Elk, 28f));
        data.Experiences.Add(new ArchetypeExperience(StrangerWolf, 30f));
        data.Experiences.Add(new ArchetypeExperience(Bear, 40f));
        data.Experiences.Add(new ArchetypeExperience(BossWolf, 200f));

        // Small game thins out as the wolf grows; big game and rivals, absent at first, take its place.
        data.Priorities.Add(new ArchetypePriority(Hare, new FloatPBI(35f, 8f)));
        data.Priorities.Add(new ArchetypePriority(Fox, new FloatPBI(35f, 12f)));
        data.Priorities.Add(new ArchetypePriority(Deer, new FloatPBI(30f, 14f)));
        data.Priorities.Add(new ArchetypePriority(Boar, new FloatPBI(0f, 16f)));
        data.Priorities.Add(new ArchetypePriority(StrangerWolf, new FloatPBI(0f, 18f)));
        data.Priorities.Add(new ArchetypePriority(Elk, new FloatPBI(0f, 16f)));
        data.Priorities.Add(new ArchetypePriority(Bear, new FloatPBI(0f, 16f)));

        data.SquadSizes.Add(new SquadSizeInfo(new FloatPBI(40f, 15f)));
        data.SquadSizes.Add(new SquadSizeInfo(new FloatPBI(30f, 30f), 0.1f, 1));
        data.SquadSizes.Add(new SquadSizeInfo(new FloatPBI(20f, 30f), 0.2f, 5));
        data.SquadSizes.Add(new SquadSizeInfo(new FloatPBI(10f, 25f), 0.3f, 12));
        data.SquadSizes.Add(new SquadSizeInfo(new FloatPBI(0f, 15f), 0.4f, 20, 1));

        data.ReinforceInfos.Add(new ReinforceInfo(10, 0));
        data.ReinforceInfos.Add(new ReinforceInfo(20, 1));
        data.ReinforceInfos.Add(new ReinforceInfo(30, 2));
        data.MinibossReinforceInfos.Add(new ReinforceInfo(5, 0));
        data.MinibossReinforceInfos.Add(new ReinforceInfo(15, 0));
        data.MinibossReinforceInfos.Add(new ReinforceInfo(25, 1));
        data.BossReinforceInfos.Add(new BossReinforceInfo(0, 0));
        data.BossReinforceInfos.Add(new BossReinforceInfo(5, 0));
        data.BossReinforceInfos.Add(new BossReinforceInfo(10, 0));
        data.ConvoySizeInfos.AddRange([1, 4, 8, 12]);
        return data;
    }

    /// <summary>
    /// The problems of a catalogue: <paramref name="fatal"/> collects those that leave it unusable (no
    /// simple, miniboss, boss or convoy scheme, an empty size or reinforce list), the result those of
    /// single entries, which are left out.
    /// </summary>
    public static List<string> Check(CreatureCatalogueData data, List<string> fatal)
    {
        var problems = new List<string>();
        var ids = new HashSet<string>();
        foreach (FighterArchetype archetype in data.Archetypes)
        {
            if (!ids.Add(archetype.Id))
            {
                problems.Add("Archetype " + archetype.Id + " is listed twice; the later one is used");
            }

            if (!(archetype.HealthMax > 0f) || !(archetype.AttackSpeed > 0f) || !float.IsFinite(archetype.AttackPower) || archetype.AttackPower < 0f)
            {
                problems.Add("Archetype " + archetype.Id + " has no health, attack speed or a valid attack power");
            }
        }

        var ranks = new HashSet<EnemyRank>();
        int bossSchemes = 0;
        foreach (EnemyScheme scheme in data.Schemes)
        {
            if (!ids.Contains(scheme.ArchetypeId))
            {
                problems.Add("Scheme " + scheme.Id + " names archetype " + scheme.ArchetypeId + ", which does not exist; the scheme is left out");
                continue;
            }

            ranks.Add(scheme.Rank);
            bossSchemes += scheme.Rank == EnemyRank.Boss ? 1 : 0;
        }

        foreach (EnemyRank rank in Enum.GetValues<EnemyRank>())
        {
            if (!ranks.Contains(rank))
            {
                fatal.Add("No usable scheme of rank " + rank);
            }
        }

        if (bossSchemes > 1)
        {
            problems.Add("More than one boss scheme; the first is the boss");
        }

        foreach (FighterArchetype archetype in data.Archetypes)
        {
            if (!data.Experiences.Exists(e => e.archetypeId == archetype.Id))
            {
                problems.Add("Archetype " + archetype.Id + " has no experience entry; a kill of it gives 0");
            }

            bool isSimple = data.Schemes.Find(s => s.ArchetypeId == archetype.Id)?.Rank == EnemyRank.Simple;
            if (isSimple && !data.Priorities.Exists(p => p.archetypeId == archetype.Id))
            {
                problems.Add("Archetype " + archetype.Id + " roams in simple squads but has no priority; it is never drawn by weight");
            }
        }

        if (data.SquadSizes.Count == 0)
        {
            fatal.Add("No squad sizes");
        }

        if (data.ReinforceInfos.Count == 0 || data.MinibossReinforceInfos.Count == 0 || data.BossReinforceInfos.Count == 0)
        {
            fatal.Add("A reinforce list is empty");
        }

        if (data.ConvoySizeInfos.Count == 0)
        {
            fatal.Add("No convoy sizes");
        }

        return problems;
    }

    /// <summary>
    /// Checks the catalogue and hands it to the managers; each problem is logged. A catalogue with a
    /// fatal problem is refused as a whole and the built-in one is used instead.
    /// </summary>
    public static CreatureCatalogueData Apply(CreatureCatalogueData data, NPCManager creatures, EnemyManager enemies)
    {
        var fatal = new List<string>();
        List<string> problems = Check(data, fatal);
        foreach (string problem in problems)
        {
            Log.Error("Creature catalogue: " + problem);
        }

        if (fatal.Count > 0)
        {
            foreach (string problem in fatal)
            {
                Log.Error("Creature catalogue refused: " + problem + "; the built-in catalogue is used");
            }

            data = CreateDefault();
        }

        creatures.hearing = Hearing;
        creatures.visionAngle = VisionAngle;
        creatures.visionDistance = VisionDistance;
        creatures.SetArchetypes(data.Archetypes);
        enemies.SetCatalogue(creatures, data.Schemes, data.Experiences);
        return data;
    }

    /// <summary>Gives the population the catalogue's composition lists.</summary>
    public static void Configure(EnemyPopulation population, CreatureCatalogueData data)
    {
        population.archetypePriorities = new List<ArchetypePriority>(data.Priorities);
        population.squadSizeInfos = new List<SquadSizeInfo>(data.SquadSizes);
        population.reinforceInfos = new List<ReinforceInfo>(data.ReinforceInfos);
        population.minibossReinforceInfos = new List<ReinforceInfo>(data.MinibossReinforceInfos);
        population.bossReinforceInfos = new List<BossReinforceInfo>(data.BossReinforceInfos);
        population.convoySizeInfos = new List<int>(data.ConvoySizeInfos);
    }

    private static FighterArchetype Archetype(string id, float health, float attack, float speed, float crit, float stun) => new(id)
    {
        healthMax = health,
        attackPower = attack,
        attackSpeed = speed,
        critChance = crit,
        stunChance = stun,
    };

    private static EnemyScheme Scheme(string id, string archetypeId, EnemyRank rank, int playerLevelMin, float healthMult = 1f, float attackMult = 1f, float experienceMult = 1f) => new(id, archetypeId, rank)
    {
        // The world's rig for a stranger wolf is the plain wolf.
        template = archetypeId == StrangerWolf ? nameof(CreatureKind.Wolf) : archetypeId,
        playerLevelMin = playerLevelMin,
        healthMaxMult = healthMult,
        attackPowerMult = attackMult,
        experienceMult = experienceMult,
    };
}
