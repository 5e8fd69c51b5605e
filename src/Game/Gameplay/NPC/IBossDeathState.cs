namespace Howlwood.Game;

/// <summary>The death state of the last boss: it tells when the wolf may land the killing blow.</summary>
public interface IBossDeathState
{
    bool IsReadyToDie { get; }
}
