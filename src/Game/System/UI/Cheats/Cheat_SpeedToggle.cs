namespace Howlwood.Game;

/// <summary>Multiplies the player's speed while on.</summary>
public class Cheat_SpeedToggle : CheatToggle
{
    public override void Switch(bool isOn) => Cheats?.SetSpeed(isOn);
}
