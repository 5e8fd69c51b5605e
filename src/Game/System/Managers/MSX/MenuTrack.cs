namespace Howlwood.Game;

/// <summary>A track of the menu scene.</summary>
public class MenuTrack : MusicTrack<ClipData>
{
}
