using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The debug mode of this run, the tap sequence that unlocks switching it, and the debug statistics.</summary>
public class DebugManager : Manager<DebugManager>
{
    /// <summary>The mode the run starts in; not saved.</summary>
    public Mode debugState = Mode.Development;

    /// <summary>Minutes over which the debug overlay sums the gems gained.</summary>
    public float coinsCountTime = 10f;

    /// <summary>Taps on the level panel that unlock switching the mode.</summary>
    public int devModeClickCount = 5;

    /// <summary>Seconds within which those taps must fall.</summary>
    public float devModeClickTime = 1f;

    static DebugManager()
    {
        StaticStateReset.Register(() => DebugModeChanged = null);
    }

    /// <summary>Raised after every change of the mode, with the manager as sender.</summary>
    public static event EventHandler? DebugModeChanged;

    public enum Mode
    {
        Development = 0,
        PublicTest = 1,
        Release = 2,
    }

    /// <summary>Gems acquired recently: (gem count, age in seconds at save time).</summary>
    [Save]
    public Queue<Tuple<int, float>> CoinsAcquiredByTime { get; set; } = new();

    public Mode DebugMode => debugState;

    public float CoinsCountTime => coinsCountTime;

    public int DevModeClickCount => devModeClickCount;

    public float DevModeClickTime => devModeClickTime;

    public void ChangeDebugState(Mode newMode)
    {
        if (newMode == debugState)
        {
            return;
        }

        debugState = newMode;
        DebugModeChanged?.Invoke(this, EventArgs.Empty);
    }

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(CoinsAcquiredByTime), () => CoinsAcquiredByTime, value => CoinsAcquiredByTime = value);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
