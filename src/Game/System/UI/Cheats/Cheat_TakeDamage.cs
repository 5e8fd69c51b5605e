namespace Howlwood.Game;

/// <summary>Hurts the player by a share of its maximum health.</summary>
public class Cheat_TakeDamage : CheatButton
{
    public override void Press() => Cheats?.TakeDamage();
}
