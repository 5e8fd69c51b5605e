namespace Howlwood.Game.Content;

/// <summary>How the fight's positional sounds (creatures' cries, hits on them) carry to the listener.</summary>
internal static class CombatHearing
{
    /// <summary>
    /// Within this distance a fight sound is at its full level. The listener rides on the camera
    /// about 7 m behind the wolf, so a fight beside the wolf is heard whole; from the default 1 m
    /// it lost about 18 dB on the way and ticked thinly under the music.
    /// </summary>
    public const float FullLevelDistance = 8f;
}
