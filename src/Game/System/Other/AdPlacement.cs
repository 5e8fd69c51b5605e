namespace Howlwood.Game;

/// <summary>The advertising placements.</summary>
public enum AdPlacement
{
    interstitial = 0,
    rewarded = 1,
}
