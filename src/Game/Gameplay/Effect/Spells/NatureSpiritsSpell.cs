namespace Howlwood.Game;

/// <summary>The NatureSpirits spell; its effects in the world are its own part's.</summary>
public class NatureSpiritsSpell : Spell
{
    public override int SpellTalentLevel => SpellData is NatureSpiritsData data ? data.BonusLevel : 0;
}
