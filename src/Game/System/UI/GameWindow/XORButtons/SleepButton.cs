namespace Howlwood.Game;

/// <summary>Shown while the wolf may lie down to sleep.</summary>
public class SleepButton : XORButton
{
    public override bool IsWatched => true;

    public override bool NeedToBeEnabled() => CurrentPlayer?.SleepController is { } sleep && sleep.CanSleep(null);

    public override void OnInitializeUI() => UpdateActiveState();

    /// <summary>Sleep asks nothing of the button: the sleep controller decides.</summary>
    public void Sleep() => Quorvin.Input.OnSleepPressed();
}
