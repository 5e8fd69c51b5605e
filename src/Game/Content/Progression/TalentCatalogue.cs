/*
 * Creates the game's talents from one table, grouped under an object per quality. For each
 * matching row, Populate makes an object, Make attaches the component class that the row's kind
 * calls for, and Configure copies the numbers and modifiers onto it. Values below their minimum
 * are logged and raised, so a bad row still yields a talent. Rows with no modifiers, such as
 * "Executioner", depend wholly on their component class for an effect.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using ValueType = Howlwood.Game.Quorvin.ModChar.ValueType;

namespace Howlwood.Game.Content;

/// <summary>
/// The talents of the game: one object per talent under the talent manager's quality objects.
/// There are enough levels in all that every level-up up to the end level has an offer.
/// </summary>
public static class TalentCatalogue
{
    /// <summary>Granted once per death of the last boss, never offered.</summary>
    public const string EndGameTalentName = "Legend";

    /// <summary>
    /// After quality and name come the minimum player level, priority count, extra count and might
    /// per level, all positional: "Strength" has 1, 3, 30 and 2. Kind and AllyId are named wherever
    /// SpellId is skipped. The name becomes both the object's name and the talent's, so renaming a
    /// row changes both.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new(Quality.Simple, "Strength", 1, 3, 30, 2f, [new("attackPower", 5f, ValueType.PercFromSource)]),
        new(Quality.Simple, "Toughness", 1, 3, 30, 2f, [new("healthMaximum", 5f, ValueType.PercFromSource)]),
        new(Quality.Simple, "Swiftness", 1, 2, 20, 1f, [new("speedMaximum", 3f, ValueType.PercFromSource), new("speedMedium", 3f, ValueType.PercFromSource)]),
        new(Quality.Simple, "Regeneration", 1, 2, 20, 1f, [new("healthRegen", 10f, ValueType.PercFromSource), new("combatHealthRegen", 10f, ValueType.PercFromSource)]),
        new(Quality.Simple, "Agility", 1, 2, 20, 1f, [new("attackSpeed", 3f, ValueType.PercFromSource)]),
        new(Quality.Simple, "Scavenger", 1, 2, 10, 0.5f, [new("resourcePickExtraDistance", 1f)]),
        new(Quality.Simple, "Fortune", 1, 2, 20, 0.5f, [new("luck", 5f)]),
        new(Quality.Simple, "Wisdom", 1, 2, 20, 0.5f, [new("experienceBonusPerc", 5f)]),
        new(Quality.Simple, "ThickFur", 1, 2, 20, 1f, [new("armor", 2f)]),
        new(Quality.Rare, "KeenEye", 3, 2, 15, 2f, [new("critChance", 3f), new("critDamage", 10f)]),
        new(Quality.Rare, "Bloodthirst", 3, 2, 15, 2f, [new("vampirism", 2f)]),
        new(Quality.Rare, "HeavyPaw", 3, 2, 15, 2f, [new("stunChance", 3f)]),
        new(Quality.Rare, "Spellcraft", 3, 2, 10, 1f, [new("addSpellTimePerc", 10f)]),
        new(Quality.Rare, "PackBond", 3, 2, 15, 1f, [new("playerFlockHealthRegen", 10f, ValueType.PercFromSource)]),
        new(Quality.Hero, "Fireborn", 6, 1, 4, 5f, [new("fireballBonusLevel", 1f)], SpellCatalogue.Fireball, TalentKind.Spell),
        new(Quality.Hero, "Stormcaller", 6, 1, 4, 5f, [new("lightningBonusLevel", 1f)], SpellCatalogue.Lightning, TalentKind.Spell),
        new(Quality.Hero, "Frostguard", 6, 1, 4, 5f, [new("iceShieldBonusLevel", 1f)], SpellCatalogue.IceShield, TalentKind.Spell),
        new(Quality.Hero, "Wildheart", 6, 1, 4, 5f, [new("natureSpiritsBonusLevel", 1f)], SpellCatalogue.NatureSpirits, TalentKind.Spell),
        new(Quality.Hero, "Lightbearer", 6, 1, 4, 5f, [new("wingsOfLightBonusLevel", 1f)], SpellCatalogue.WingsOfLight, TalentKind.Spell),
        new(Quality.Rare, "Lifebite", 3, 2, 10, 2f, [new("healPerCrit", 3f)], Kind: TalentKind.HealPerCrit),
        new(Quality.Rare, "Shadowstep", 3, 2, 10, 2f, [new("stealthDamage", 20f, ValueType.PercFromSource)], Kind: TalentKind.StealthAttack),
        new(Quality.Hero, "Executioner", 8, 1, 3, 5f, [], Kind: TalentKind.KillByCritStun),
        new(Quality.Rare, "Goodwill", 3, 1, 0, 1f, [], Kind: TalentKind.ExtraGratitude),

        // Talents that work only while a companion of their kind runs with the pack.
        new(Quality.Simple, "QuickPaws", 4, 1, 0, 2f, [new("hitsForCrit", 5f)], Kind: TalentKind.HitsForCrit, AllyId: AllyCatalogue.HareAlly),
        new(Quality.Hero, "Frenzy", 6, 1, 5, 5f, [new("attackSpeedByHealth", 10f)], Kind: TalentKind.AttackSpeedByHealth, AllyId: AllyCatalogue.HareAlly),
        new(Quality.Hero, "FoxCunning", 6, 1, 2, 4f, [new("instantKillHealthThreshold", 8f)], Kind: TalentKind.InstantKill, AllyId: AllyCatalogue.FoxAlly),
        new(Quality.Simple, "AntlerCharge", 4, 1, 1, 2f, [new("stunByFirstHitDuration", 1f)], Kind: TalentKind.StunByFirstHit, AllyId: AllyCatalogue.DeerAlly),
        new(Quality.Rare, "CorneredBoar", 4, 1, 2, 2f, [new("attackPower", 15f, ValueType.PercFromSource), new("armor", 5f)], Kind: TalentKind.StatsByLowHealth, AllyId: AllyCatalogue.BoarAlly),
        new(Quality.Hero, "Tuskguard", 5, 1, 2, 4f, [new("companionArmorByShield", 10f)], Kind: TalentKind.CompanionShield, AllyId: AllyCatalogue.ShieldAlly),
        new(Quality.Hero, EndGameTalentName, 1, 1, 0, 20f, [new("healthMaximum", 10f, ValueType.PercFromSource), new("attackPower", 10f, ValueType.PercFromSource)]),
    ];

    /// <summary>The quality objects and one talent object per entry under the manager; checks each entry first.</summary>
    public static void Populate(TalentManager manager)
    {
        // The manager recognises the end-game talent by name, and the last row uses the same
        // constant, so the two cannot drift apart. Nothing else in that row sets it apart from
        // other Hero talents.
        manager.gameEndTalentName = EndGameTalentName;
        // The table is read once per quality, so rows need not be grouped: "Lifebite" stands after
        // the Hero spells yet lands under Rare, behind "PackBond". Within a quality, children keep
        // table order. A quality missing from this list would have its rows skipped without a
        // message.
        foreach (Quality quality in (ReadOnlySpan<Quality>)[Quality.Simple, Quality.Rare, Quality.Hero])
        {
            var parent = new GameObject(quality.ToString(), manager.Transform);
            foreach (Entry entry in Entries)
            {
                if (entry.Quality == quality)
                {
                    // The component is attached before its values are set, so a talent briefly
                    // exists with its defaults. Code that runs on attachment cannot count on the
                    // row's numbers.
                    Configure(Make(new GameObject(entry.Name, parent.Transform), entry), entry);
                }
            }
        }
    }

    /// <summary>
    /// Sets only what is particular to a kind: spell id, effect templates, extra drops or required
    /// companion. Fields shared by all talents are left to Configure, so a new case should not
    /// repeat them.
    /// </summary>
    private static Talent Make(GameObject owner, Entry entry)
    {
        switch (entry.Kind)
        {
            case TalentKind.Spell:
                SpellTalent spell = owner.AddComponent<SpellTalent>();
                // The five Spell rows all name a spell; the fallback only keeps the field from
                // being null should a row omit it.
                spell.spellId = entry.SpellId ?? string.Empty;
                return spell;
            case TalentKind.HealPerCrit:
                return owner.AddComponent<HealPerCritTalent>();
            case TalentKind.StealthAttack:
                StealthAttackTalent stealth = owner.AddComponent<StealthAttackTalent>();
                stealth.stealthHitVfxTemplate = VFXCatalogue.Hit;
                stealth.stealthCritVfxTemplate = VFXCatalogue.Crit;
                return stealth;
            case TalentKind.KillByCritStun:
                KillByCritStunTalent kill = owner.AddComponent<KillByCritStunTalent>();
                kill.vfxTemplate = VFXCatalogue.Death;
                return kill;
            case TalentKind.ExtraGratitude:
                ExtraGratitudeTalent gratitude = owner.AddComponent<ExtraGratitudeTalent>();
                // Each call creates a fresh list with new drop objects, so this talent shares none
                // with other callers of CreateExtraGratitude.
                gratitude.extraGratitude.AddRange(CreateExtraGratitude());
                return gratitude;
            case TalentKind.HitsForCrit:
                return Companion(owner.AddComponent<HitsForCritTalent>(), entry);
            case TalentKind.AttackSpeedByHealth:
                return Companion(owner.AddComponent<AttackSpeedByHealthTalent>(), entry);
            case TalentKind.InstantKill:
                // Companion returns the concrete type it was given, which is why the effect
                // template can be set here without a cast.
                InstantKillTalent instant = Companion(owner.AddComponent<InstantKillTalent>(), entry);
                instant.vfxTemplate = VFXCatalogue.Death;
                return instant;
            case TalentKind.StunByFirstHit:
                return Companion(owner.AddComponent<StunByFirstHitTalent>(), entry);
            case TalentKind.StatsByLowHealth:
                return Companion(owner.AddComponent<StatsByLowHealthTalent>(), entry);
            case TalentKind.CompanionShield:
                return Companion(owner.AddComponent<CompanionShieldTalent>(), entry);
            // Plain rows end here and work through their modifiers alone. A new kind without a
            // case of its own would also land here, losing its special behaviour without any
            // error.
            default:
                return owner.AddComponent<Talent>();
        }
    }

    /// <summary>What an ally's gratitude holds more once "Goodwill" is learned: gems always, now and then a scroll.</summary>
    public static List<DropResource> CreateExtraGratitude() =>
    [
        new DropResource(ResourceType.Gem, 2, 100f),
        new DropResource(ResourceType.Scroll, 1, 25f),
    ];

    private static T Companion<T>(T talent, Entry entry)
        where T : CompanionTalent
    {
        // The six companion rows all name an ally, so the fallback is not reached with the present
        // table; like the spell id, it guards against null.
        talent.requiredCompanionId = entry.AllyId ?? string.Empty;
        return talent;
    }

    private static void Configure(Talent talent, Entry entry)
    {
        talent._name = entry.Name;
        // Only the three whole numbers are checked. Might, modifier names and modifier values pass
        // through as written, so a misspelt characteristic name is not caught here.
        talent.playerMinLevel = Checked(entry.Name, "playerMinLevel", entry.PlayerMinLevel, 1);
        talent.priorityCount = Checked(entry.Name, "priorityCount", entry.PriorityCount, 1);
        talent.extraCount = Checked(entry.Name, "extraCount", entry.ExtraCount, 0);
        talent.mightPerLevel = entry.MightPerLevel;
        // Each Mod becomes a new Talent.Modifier, so talents do not hold the table's own objects.
        // The list is appended to, not replaced; configuring the same talent twice would double
        // its modifiers.
        talent.modifiers.AddRange(entry.Modifiers.Select(m => new Talent.Modifier(m.Name, m.Value, m.Type)));
    }

    /// <summary>
    /// Returns the value when it reaches the minimum, otherwise logs and returns the minimum. A
    /// priority count of 0 becomes 1, whereas an extra count of 0, as "Goodwill" has, passes
    /// because its minimum is 0. The invariant culture keeps the message the same on all machines.
    /// </summary>
    private static int Checked(string talent, string field, int value, int minimum)
    {
        if (value >= minimum)
        {
            return value;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Talent {0}: {1} {2} is below {3}, taken as {3}", talent, field, value, minimum));
        return minimum;
    }

    private sealed record Entry(Quality Quality, string Name, int PlayerMinLevel, int PriorityCount, int ExtraCount, float MightPerLevel, Mod[] Modifiers, string? SpellId = null, TalentKind Kind = TalentKind.Plain, string? AllyId = null);

    /// <summary>
    /// Chooses the component class in Make and is not stored on the talent. Plain is the default of
    /// Entry, so ordinary rows need not mention a kind.
    /// </summary>
    private enum TalentKind
    {
        Plain,
        Spell,
        HealPerCrit,
        StealthAttack,
        KillByCritStun,
        ExtraGratitude,
        HitsForCrit,
        AttackSpeedByHealth,
        InstantKill,
        StunByFirstHit,
        StatsByLowHealth,
        CompanionShield,
    }

    /// <summary>
    /// Amounts are Unit unless the row says otherwise: "luck" with 5 is passed on as Unit, while
    /// "attackPower" in "Strength" asks for PercFromSource. Leaving the type out of a percentage
    /// row still compiles but changes how the number is applied.
    /// </summary>
    private sealed record Mod(string Name, float Value, ValueType Type = ValueType.Unit);
}
