namespace Howlwood.Game;

/// <summary>Raises every talent to its priority level.</summary>
public class Cheat_TalentsToPriorityLevel : CheatButton
{
    public override void Press() => Cheats?.GetTalentsPriorityLevel();
}
