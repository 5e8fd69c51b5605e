namespace Howlwood.Game;

/// <summary>Lets the player sleep at once.</summary>
public class Cheat_SleepTimerToZeroButton : CheatButton
{
    public override void Press() => Cheats?.SleepTimerToZero();
}
