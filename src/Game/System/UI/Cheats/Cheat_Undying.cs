namespace Howlwood.Game;

/// <summary>While on, the player and the family cannot be hurt below the injury threshold.</summary>
public class Cheat_Undying : CheatToggle
{
    public override void Switch(bool isOn) => Cheats?.SetUndying(isOn);
}
