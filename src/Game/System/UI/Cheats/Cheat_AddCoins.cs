namespace Howlwood.Game;

/// <summary>Adds the cheat gems.</summary>
public class Cheat_AddCoins : CheatButton
{
    public override void Press() => Cheats?.AddCoins();
}
