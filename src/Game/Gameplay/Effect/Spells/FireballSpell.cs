namespace Howlwood.Game;

/// <summary>The Fireball spell; its effects in the world are its own part's.</summary>
public class FireballSpell : Spell
{
    public override int SpellTalentLevel => SpellData is FireballData data ? data.BonusLevel : 0;
}
