namespace Howlwood.Game;

/// <summary>Locks the engine at 30 frames per second while on, without touching the player's setting.</summary>
public class Cheat_LimitFPS : CheatToggle
{
    public override void Switch(bool isOn) => Cheats?.LimitFps(isOn);
}
