namespace Howlwood.Game;

/// <summary>Where a music track is in its run.</summary>
public enum MusicTrackState
{
    Active = 0,
    Paused = 1,
    Stopped = 2,
}
