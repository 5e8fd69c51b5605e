namespace Howlwood.Game;

/// <summary>Developer tools and their statistics.</summary>
public class DebugManager : Manager<DebugManager>
{
    /// <summary>Gems acquired recently: (gem count, age in seconds at save time).</summary>
    [Save]
    public Queue<Tuple<int, float>> CoinsAcquiredByTime { get; set; } = new();

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(CoinsAcquiredByTime), () => CoinsAcquiredByTime, value => CoinsAcquiredByTime = value);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
