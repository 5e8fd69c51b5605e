namespace Howlwood.Game.Content;

/// <summary>The synthesised music loops.</summary>
public enum MusicTheme
{
    /// <summary>Slow, sparse and calm: the menu.</summary>
    Moonlit,

    /// <summary>Bright and easy: roaming by day.</summary>
    Meadow,

    /// <summary>Minor and wistful: roaming at dusk.</summary>
    Dusk,

    /// <summary>Quicker, with a pulsing bass: a fight.</summary>
    Hunt,
}
