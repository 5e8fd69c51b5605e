namespace Howlwood.Game;

/// <summary>Grows the growing child by a share of its whole growth.</summary>
public class Cheat_ChildExp : CheatButton
{
    public override void Press() => Cheats?.AddChildExperience();
}
