namespace Howlwood.Game;

/// <summary>The shield spell; <see cref="Spell.IsEnabled"/> is true while the shield is on.</summary>
public class ShieldSpell : Spell
{
    public ShieldSpell(SpellData data)
        : base(data)
    {
    }
}
