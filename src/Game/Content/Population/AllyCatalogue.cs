using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The friendly animals of the forest: the kinds that wait hungry or fight in skirmishes and may join
/// the pack, what they ask for and what they give. Checked as it is applied: a broken kind or entry
/// is logged and left out, and the start-up log says what is in play.
/// </summary>
public static class AllyCatalogue
{
    public const string HareAlly = "hare_ally";
    public const string FoxAlly = "fox_ally";
    public const string DeerAlly = "deer_ally";
    public const string BoarAlly = "boar_ally";

    /// <summary>Gems more per kill while a hare runs with the pack.</summary>
    public const int HareGemsPerKill = 1;

    /// <summary>Percent faster healing, in and out of fights, while a deer runs with the pack.</summary>
    public const float DeerRegenPerc = 25f;

    /// <summary>The wolf's armour while a boar runs with the pack.</summary>
    public const float BoarArmor = 3f;

    /// <summary>The kind whose companions carry a shield: the boar's hide takes the armour.</summary>
    public const string ShieldAlly = BoarAlly;

    /// <summary>The built-in kinds, made anew on each call.</summary>
    public static List<AllyScheme> CreateSchemes() =>
    [
        Scheme(HareAlly, CreatureCatalogue.Hare, CreatureKind.Hare, 1.4f, 1.2f, 1f, 0.1f,
            [new Color(0.93f, 0.90f, 0.84f, 1f), new Color(0.78f, 0.66f, 0.52f, 1f), new Color(0.64f, 0.62f, 0.60f, 1f)]),
        Scheme(FoxAlly, CreatureCatalogue.Fox, CreatureKind.Fox, 1.3f, 1.2f, 1f, 0.2f,
            [new Color(1f, 0.82f, 0.62f, 1f), new Color(0.86f, 0.86f, 0.90f, 1f), new Color(0.70f, 0.52f, 0.42f, 1f)]),
        Scheme(DeerAlly, CreatureCatalogue.Deer, CreatureKind.Deer, 1.2f, 1.1f, 1f, 0.3f,
            [new Color(1f, 0.92f, 0.80f, 1f), new Color(0.80f, 0.70f, 0.62f, 1f), new Color(0.94f, 0.94f, 0.90f, 1f)]),
        Scheme(BoarAlly, CreatureCatalogue.Boar, CreatureKind.Boar, 1.2f, 1f, 1f, 0.3f,
            [new Color(0.92f, 0.84f, 0.78f, 1f), new Color(0.70f, 0.64f, 0.60f, 1f), new Color(1f, 0.90f, 0.72f, 1f)]),
    ];

    /// <summary>The food kinds a hungry ally may ask for.</summary>
    public static List<ItemTypeId> CreateDemands() => [ItemTypeId.Mushroom, ItemTypeId.Berries, ItemTypeId.Flower];

    /// <summary>A gratitude bag: always a few gems, often a scroll, now and then a key.</summary>
    public static List<DropResource> CreateGratitudeResources() =>
    [
        new DropResource(ResourceType.Gem, 3, 100f),
        new DropResource(ResourceType.Gem, 2, 50f),
        new DropResource(ResourceType.Scroll, 1, 40f),
        new DropResource(ResourceType.Key, 1, 15f),
    ];

    /// <summary>
    /// The problems of the content, one line each: kinds without an archetype or a rig, twice-used ids,
    /// a shield kind that is not a kind, demands that are not healthy food with a food template, and
    /// drop entries (of the bag and of enemy kills) that can never pay.
    /// </summary>
    public static List<string> Check(IReadOnlyList<AllyScheme> schemes, string? shieldId, IReadOnlyList<ItemTypeId> demands, IReadOnlyList<DropResource> gratitude,
        IReadOnlyList<DropResource> killDrops, NPCManager creatures, FoodManager? food)
    {
        var problems = new List<string>();
        var ids = new HashSet<string>();
        foreach (AllyScheme scheme in schemes)
        {
            if (string.IsNullOrEmpty(scheme.Id) || !ids.Add(scheme.Id))
            {
                problems.Add("Ally kind '" + scheme.Id + "' has no id or is listed twice; it is left out");
            }
            else if (scheme.Archetype(creatures) == null)
            {
                problems.Add("Ally kind " + scheme.Id + " names archetype " + scheme.archetypeId + ", which does not exist; it is left out");
            }
            else if (!Enum.TryParse(scheme.template, out CreatureKind _))
            {
                problems.Add("Ally kind " + scheme.Id + " names template " + scheme.template + ", which has no rig; it is left out");
            }
            else if (!(scheme.scaleMult > 0f) || !(scheme.healthMaxMult > 0f) || !float.IsFinite(scheme.attackPowerMult) || scheme.attackPowerMult < 0f)
            {
                problems.Add("Ally kind " + scheme.Id + " has no size, no health or a broken attack multiplier; it is left out");
            }
        }

        if (schemes.Count == 0)
        {
            problems.Add("No ally kinds: no hungry ally or skirmish appears");
        }

        if (shieldId != null && !ids.Contains(shieldId))
        {
            problems.Add("The shield companion " + shieldId + " is not an ally kind; no companion carries the shield");
        }

        if (demands.Count == 0)
        {
            problems.Add("No food kinds to demand; hungry allies ask for nothing");
        }

        foreach (ItemTypeId demand in demands)
        {
            if (!IsHealthyKind(demand) || (food != null && !food.IdToFoodTemplate.ContainsKey(demand)))
            {
                problems.Add("Demand " + demand + " is not a healthy food kind the forest grows; it is left out");
            }
        }

        CheckDrops("Gratitude", gratitude, problems);
        CheckDrops("Kill drop", killDrops, problems);
        return problems;
    }

    /// <summary>
    /// Checks the content and hands what is sound to the ally manager; each problem is logged as a
    /// warning, and one line says what is in play.
    /// </summary>
    /// <summary>A kind of the food catalogue that heals: what an ally may ask for.</summary>
    private static bool IsHealthyKind(ItemTypeId demand) => FoodCatalogue.Find(demand) is { IsEdible: true, Health: > 0f };

    public static void Apply(AllyManager allies, NPCManager creatures, FoodManager? food, EnemyManager? enemies)
        => Apply(allies, creatures, food, enemies, CreateSchemes(), ShieldAlly, CreateDemands(), CreateGratitudeResources());

    public static void Apply(AllyManager allies, NPCManager creatures, FoodManager? food, EnemyManager? enemies,
        List<AllyScheme> schemes, string? shieldId, List<ItemTypeId> demands, List<DropResource> gratitude)
    {
        IReadOnlyList<DropResource> killDrops = enemies?._dropResources ?? (IReadOnlyList<DropResource>)Array.Empty<DropResource>();
        foreach (string problem in Check(schemes, shieldId, demands, gratitude, killDrops, creatures, food))
        {
            Log.Warning("Ally content: " + problem);
        }

        var ids = new HashSet<string>();
        var sound = new List<AllyScheme>();
        foreach (AllyScheme scheme in schemes)
        {
            if (!string.IsNullOrEmpty(scheme.Id) && ids.Add(scheme.Id) && scheme.Archetype(creatures) != null
                && Enum.TryParse(scheme.template, out CreatureKind _) && scheme.scaleMult > 0f && scheme.healthMaxMult > 0f
                && float.IsFinite(scheme.attackPowerMult) && scheme.attackPowerMult >= 0f)
            {
                sound.Add(scheme);
            }
        }

        allies.SetSchemes(sound);
        allies.companionWithShieldScheme = shieldId != null ? allies.IdToScheme.GetValueOrDefault(shieldId) : null;
        allies._demands.Clear();
        foreach (ItemTypeId demand in demands)
        {
            if (IsHealthyKind(demand) && (food == null || food.IdToFoodTemplate.ContainsKey(demand)) && !allies._demands.Contains(demand))
            {
                allies._demands.Add(demand);
            }
        }

        allies._gratitudeResources.Clear();
        foreach (DropResource drop in gratitude)
        {
            if (IsPayable(drop))
            {
                allies._gratitudeResources.Add(drop);
            }
        }

        Log.Info($"Allies: {allies.Schemes.Count} kinds ({string.Join(", ", allies.Schemes)}), shield companion {allies.companionWithShieldScheme?.Id ?? "none"}, "
            + $"demands {string.Join(", ", allies._demands)}, {allies._gratitudeResources.Count} gratitude drops.");
    }

    /// <summary>
    /// What each kind's companion brings while it stays, as a buff object named after the kind under
    /// the ally manager: a hare finds a gem more on every kill, a fox draws an enemy off the wolf and
    /// gives up late, a deer quickens the wolf's healing, a boar's bulk is armour. The enemy manager
    /// gets its record of extra gems for every creature archetype, which the hare's buff raises.
    /// </summary>
    public static void AddBuffs(AllyManager allies, NPCManager creatures, EnemyManager? enemies)
    {
        if (enemies != null)
        {
            foreach (FighterArchetype archetype in creatures.Archetypes)
            {
                if (!enemies.archetypesExtraGems.Exists(r => r.archetypeId == archetype.Id))
                {
                    enemies.archetypesExtraGems.Add(new ArchetypeExtraGems { archetypeId = archetype.Id });
                }
            }
        }

        foreach (AllyScheme scheme in allies.Schemes)
        {
            if (scheme.Id is not (HareAlly or FoxAlly or DeerAlly or BoarAlly))
            {
                continue;
            }

            var owner = new GameObject(scheme.Id, allies.Transform);
            switch (scheme.Id)
            {
                case HareAlly:
                    ExtraGemsPerKillCompanionBuff gems = owner.AddComponent<ExtraGemsPerKillCompanionBuff>();
                    foreach (FighterArchetype archetype in creatures.Archetypes)
                    {
                        if (archetype.Id != CreatureCatalogue.BossWolf)
                        {
                            gems.archetypesExtraGems.Add(new ExtraGemsPerKillCompanionBuff.ExtraGems { archetypeId = archetype.Id, gemsCount = HareGemsPerKill });
                        }
                    }

                    break;
                case FoxAlly:
                    owner.AddComponent<DistractCompanionBuff>();
                    break;
                case DeerAlly:
                    CompanionBuff healing = owner.AddComponent<CompanionBuff>();
                    healing.modifiers.Add(new CompanionBuff.Modifier("healthRegen", DeerRegenPerc, ModChar.ValueType.PercFromSource));
                    healing.modifiers.Add(new CompanionBuff.Modifier("combatHealthRegen", DeerRegenPerc, ModChar.ValueType.PercFromSource));
                    break;
                default:
                    owner.AddComponent<CompanionBuff>().modifiers.Add(new CompanionBuff.Modifier("armor", BoarArmor));
                    break;
            }
        }
    }

    private static void CheckDrops(string what, IReadOnlyList<DropResource> drops, List<string> problems)
    {
        for (int i = 0; i < drops.Count; i++)
        {
            if (!IsPayable(drops[i]))
            {
                DropResource drop = drops[i];
                problems.Add($"{what} entry {i} ({drop.Type}, {drop.Amount}, {drop.Chance}%) can never pay; it is left out");
            }
        }
    }

    private static bool IsPayable(DropResource drop)
        => Enum.IsDefined(drop.Type) && drop.Amount > 0 && float.IsFinite(drop.Chance) && drop.Chance > 0f;

    private static AllyScheme Scheme(string id, string archetypeId, CreatureKind kind, float healthMult, float attackMult, float scale, float eatOffset, Color[] skins)
    {
        CreatureLook look = CreatureLook.For(kind);
        var scheme = new AllyScheme(id, archetypeId)
        {
            template = kind.ToString(),
            healthMaxMult = healthMult,
            attackPowerMult = attackMult,
            scaleMult = scale,
            eatDistanceOffset = eatOffset,
            infoPanelOffset = new Vector3(0f, (MathF.Max(look.ShoulderHeight, look.HipHeight) + look.BodyHeight + look.HeadHeight + 0.35f) * scale, 0f),
        };

        for (int i = 0; i < skins.Length; i++)
        {
            scheme.materials.Add(new Material(id + ".Skin" + i, skins[i]));
        }

        return scheme;
    }
}
