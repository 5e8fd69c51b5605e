namespace Howlwood.Game;

/// <summary>A group of music clips that play together, with its own volume, weight and run.</summary>
public interface IMusicTrack
{
    IReadOnlyList<ClipData> Clips { get; }

    MusicTrackState CurState { get; }

    float Volume { get; }

    /// <summary>Weight in the choice of the next track; 0 or less never chosen.</summary>
    float Priority { get; }

    /// <summary>The current run is over.</summary>
    bool HasReachedEnd { get; }

    int MinPlayerLevel { get; }

    bool IsAllowed { get; }

    void Play();

    void Pause();

    void Stop();

    /// <summary>Advances the run by game time.</summary>
    void Update(float deltaTime);
}
