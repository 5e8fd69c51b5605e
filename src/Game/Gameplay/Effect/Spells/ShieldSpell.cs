namespace Howlwood.Game;

/// <summary>The Shield spell; its effects in the world are its own part's.</summary>
public class ShieldSpell : Spell
{
    public override int SpellTalentLevel => SpellData is ShieldData data ? data.BonusLevel : 0;
}
