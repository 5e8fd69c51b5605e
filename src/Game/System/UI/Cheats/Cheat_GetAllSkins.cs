namespace Howlwood.Game;

/// <summary>Marks every skin acquired.</summary>
public class Cheat_GetAllSkins : CheatButton
{
    public override void Press() => Cheats?.GetAllSkins();
}
