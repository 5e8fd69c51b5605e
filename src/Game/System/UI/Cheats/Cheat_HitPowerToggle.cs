namespace Howlwood.Game;

/// <summary>Multiplies the player's attack power while on.</summary>
public class Cheat_HitPowerToggle : CheatToggle
{
    public override void Switch(bool isOn) => Cheats?.SetHitPower(isOn);
}
