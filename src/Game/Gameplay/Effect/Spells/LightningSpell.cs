namespace Howlwood.Game;

/// <summary>The Lightning spell; its effects in the world are its own part's.</summary>
public class LightningSpell : Spell
{
    public override int SpellTalentLevel => SpellData is LightningData data ? data.BonusLevel : 0;
}
