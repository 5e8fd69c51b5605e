namespace Howlwood.Game;

/// <summary>Completes the active quest.</summary>
public class Cheat_CompleteQuest : CheatButton
{
    public override void Press() => Cheats?.CompleteQuest();
}
