namespace Howlwood.Game;

/// <summary>Rebuilds the creature population, companions included.</summary>
public class Cheat_RespawnEnemies : CheatButton
{
    public override void Press() => Cheats?.RespawnEnemies();
}
