namespace Howlwood.Game;

/// <summary>On: deletes the save and stops saving until switched off.</summary>
public class Cheat_ClearSave : CheatToggle
{
    public override void Switch(bool isOn) => Cheats?.SwitchClearSave(isOn);
}
