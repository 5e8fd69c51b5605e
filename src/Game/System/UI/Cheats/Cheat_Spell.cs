namespace Howlwood.Game;

/// <summary>Raises one spell of the player, named by its data, by one level.</summary>
public class Cheat_Spell : CheatButton
{
    public string spellName = string.Empty;

    public override void Press() => Cheats?.LevelUpSpell(spellName);
}
