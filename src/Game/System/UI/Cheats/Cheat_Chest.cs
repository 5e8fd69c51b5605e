namespace Howlwood.Game;

/// <summary>Gives a key and moves the player to the nearest chest.</summary>
public class Cheat_Chest : CheatButton
{
    public override void Press() => Cheats?.GetKeyAndChest();
}
