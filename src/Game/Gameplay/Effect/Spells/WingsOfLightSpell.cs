namespace Howlwood.Game;

/// <summary>The WingsOfLight spell; its effects in the world are its own part's.</summary>
public class WingsOfLightSpell : Spell
{
    public override int SpellTalentLevel => SpellData is WingsOfLightData data ? data.BonusLevel : 0;
}
