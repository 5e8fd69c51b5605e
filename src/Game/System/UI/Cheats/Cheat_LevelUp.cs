namespace Howlwood.Game;

/// <summary>One level up, and the family grows as that level would have grown it.</summary>
public class Cheat_LevelUp : CheatButton
{
    public override void Press() => Cheats?.LevelUpWithFamily();
}
