using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The spells' data and the characteristics that strengthen them.</summary>
public class SpellManager : Manager<SpellManager>
{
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
    public ModChar natureSpiritsFlockHealMult = new(0f);

    /// <summary>The player's spells at the last save: (spell id, level, seconds left).</summary>
    [Save]
    public List<Tuple<string, int, float>> savedSpells = new();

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

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(savedSpells), () => savedSpells, value => savedSpells = value);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
