namespace Howlwood.Game;

/// <summary>Stops every spell of the player.</summary>
public class Cheat_ResetSpells : CheatButton
{
    public override void Press() => Cheats?.ResetSpells();
}
