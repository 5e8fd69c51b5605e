/*
 * Holds the tuning values and strengthening characteristics of the spells, and carries the
 * player's spells through a save. StoreSpells turns the live spells into plain records in
 * savedSpells, which ListSavedMembers hands to the save system, and RestoreSpells later matches
 * those records back to spells by id. The spell settings are components below the manager;
 * SpellDatas gathers them on first use, and RunningThreshold searches that same list. Nothing is
 * prepared when the manager initialises, so these lookups do not depend on that step.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The spells' settings under its object, the scroll catalogue, and the characteristics that strengthen spells.</summary>
public class SpellManager : Manager<SpellManager>
{
    /// <summary>The id of a scroll that names no spell.</summary>
    public const string RandomScrollId = "Random";

    public List<ScrollData> scrollDatas = new();
    public float extraTimeMod = 100f;
    public ExtendMode extendSpellMode = ExtendMode.Simple;
    public bool heapScrollByPriorities = true;
    public bool randomScrollByPriorities = true;
    public bool saveSpells = true;
    public float demonstrationTime = 2f;
    public ModChar fireballBonusLevel = new(0f);
    public ModChar lightningBonusLevel = new(0f);
    public ModChar iceShieldBonusLevel = new(0f);
    public ModChar natureSpiritsBonusLevel = new(0f);
    public ModChar wingsOfLightBonusLevel = new(0f);
    public ModChar extraSpellChance = new(0f);
    public ModChar extraFireBallCount = new(0f);
    public ModChar iceShieldStunImmunity = new(0f);
    public ModChar faithPower = new(0f);
    public ModChar lightningMiniStun = new(0f);
    public ModChar pray = new(0f);
    public ModChar prayHealthThreshold = new(0f);
    public ModChar prayExtraRegen = new(0f);
    public ModChar infiniteWings = new(0f);
    public ModChar addSpellTimePerc = new(0f);
    public ModChar natureSpiritsFlockHealMult = new(1f);

    /// <summary>The player's spells at the last save: (spell id, level, seconds left).</summary>
    [Save]
    public List<Tuple<string, int, float>> savedSpells = new();

    private readonly List<SpellData> spellDatas = new();

    public enum ExtendMode
    {
        Simple = 0,
        Distribute = 1,
    }

    /// <summary>Every spell's settings under the manager's object, found on first use.</summary>
    public IReadOnlyList<SpellData> SpellDatas
    {
        get
        {
            // An empty list counts as not yet searched, so the search repeats on each read until
            // something is found. From then on the list is kept, and settings added later are not
            // picked up.
            if (spellDatas.Count == 0)
            {
                GetComponentsInChildren(false, spellDatas);
            }

            return spellDatas;
        }
    }

    public IReadOnlyList<ScrollData> ScrollDatas => scrollDatas;

    /// <summary>The wings' stick threshold, which every spell's running test shares.</summary>
    public float RunningThreshold
    {
        get
        {
            IReadOnlyList<SpellData> datas = SpellDatas;
            for (int i = 0; i < datas.Count; i++)
            {
                // The first wings settings in the list decide; without any, the default constant
                // below is used.
                if (datas[i] is WingsOfLightData wings)
                {
                    return wings.turnOnThreshold;
                }
            }

            return WingsOfLightData.DefaultTurnOnThreshold;
        }
    }

    public bool SaveSpells => saveSpells;

    public float ExtraTimeMod => extraTimeMod;

    public bool HeapScrollByPriorities => heapScrollByPriorities;

    public bool RandomScrollByPriorities => randomScrollByPriorities;

    public ExtendMode ExtendSpellMode => extendSpellMode;

    public float DemonstrationTime => demonstrationTime;

    /// <summary>The sum of the saved spells' levels.</summary>
    public int SavedSpellLevelCount => savedSpells.Sum(record => record.Item2);

    /// <summary>Writes one record per owned spell, in the given order.</summary>
    public void StoreSpells(IReadOnlyList<Spell> spells)
    {
        // A new list replaces the old one, so spells lost since the last call leave no record.
        // Levels 2, 0 and 3 give two records, and SavedSpellLevelCount is then 5.
        savedSpells = new List<Tuple<string, int, float>>();
        for (int i = 0; i < spells.Count; i++)
        {
            Spell spell = spells[i];
            if (spell.CurLevel > 0)
            {
                savedSpells.Add(Tuple.Create(spell.Id, spell.CurLevel, spell.Timer.TimeLeft));
            }
        }
    }

    /// <summary>Gives each saved record to the spell of its id; records of unknown spells are left out.</summary>
    public void RestoreSpells(IReadOnlyList<Spell> spells)
    {
        // The switch stops only the restoring; StoreSpells fills savedSpells whatever its value.
        if (!saveSpells)
        {
            return;
        }

        foreach (Tuple<string, int, float> record in savedSpells)
        {
            for (int i = 0; i < spells.Count; i++)
            {
                // The first spell with the id takes the record and the inner search stops. Two
                // records with the same id would both be loaded into that spell, in list order.
                if (spells[i].Id == record.Item1)
                {
                    spells[i].Load(record.Item2, record.Item3);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Each pair carries the field's own name, so renaming a field changes the name callers see,
    /// and a new ModChar field has to be added here to be listed.
    /// </summary>
    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(fireballBonusLevel), fireballBonusLevel),
            (nameof(lightningBonusLevel), lightningBonusLevel),
            (nameof(iceShieldBonusLevel), iceShieldBonusLevel),
            (nameof(natureSpiritsBonusLevel), natureSpiritsBonusLevel),
            (nameof(wingsOfLightBonusLevel), wingsOfLightBonusLevel),
            (nameof(extraSpellChance), extraSpellChance),
            (nameof(extraFireBallCount), extraFireBallCount),
            (nameof(iceShieldStunImmunity), iceShieldStunImmunity),
            (nameof(faithPower), faithPower),
            (nameof(lightningMiniStun), lightningMiniStun),
            (nameof(pray), pray),
            (nameof(prayHealthThreshold), prayHealthThreshold),
            (nameof(prayExtraRegen), prayExtraRegen),
            (nameof(infiniteWings), infiniteWings),
            (nameof(addSpellTimePerc), addSpellTimePerc),
            (nameof(natureSpiritsFlockHealMult), natureSpiritsFlockHealMult),
        ];

    /// <summary>
    /// The list is reached through delegates, because StoreSpells and the setter both swap the list
    /// object rather than refill it, and a reference taken once would go stale.
    /// </summary>
    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(savedSpells), () => savedSpells, value => savedSpells = value);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
