using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The wolf's sleep. Until sleeping itself is built the wolf never needs to sleep and cannot.</summary>
public class PlayerSleepController : Behaviour
{
    /// <summary>The time to go to sleep by hand has run out: sleep is forced.</summary>
    public virtual bool IsManualSleepTimeOver => false;

    /// <summary>Whether the wolf may sleep now; <paramref name="askingCommand"/> does not count as a running command.</summary>
    public virtual bool CanSleep(PlayerCommand? askingCommand) => false;

    /// <summary>Sleeps and calls back once when the wolf is awake again (at once when refused).</summary>
    public virtual void Sleep(Action callback) => callback();
}
