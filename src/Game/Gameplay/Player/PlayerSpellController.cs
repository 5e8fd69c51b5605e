using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The player's spells.</summary>
public class PlayerSpellController : Behaviour
{
    public List<Spell> Spells { get; } = new();

    /// <summary>The shield spell, or null while the player has none.</summary>
    public ShieldSpell? Shield
    {
        get
        {
            for (int i = 0; i < Spells.Count; i++)
            {
                if (Spells[i] is ShieldSpell shield)
                {
                    return shield;
                }
            }

            return null;
        }
    }
}
