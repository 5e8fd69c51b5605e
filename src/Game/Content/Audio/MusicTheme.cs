namespace Howlwood.Game.Content;

/// <summary>The synthesised music loops, and the slow airs that the loops of one set share.</summary>
public enum MusicTheme
{
    /// <summary>Slow, sparse and calm: the menu.</summary>
    Moonlit,

    /// <summary>Bright and easy: roaming by day.</summary>
    Meadow,

    /// <summary>Minor and wistful: roaming at dusk.</summary>
    Dusk,

    /// <summary>Quicker, with a pulsing bass: a fight with a pack.</summary>
    Hunt,

    /// <summary>Warm and low: the menu, by the den.</summary>
    Hearth,

    /// <summary>Slow and open: the first steps of a new wolf.</summary>
    Dawn,

    /// <summary>Lilting and light: roaming along the water.</summary>
    Brook,

    /// <summary>Heavy and driven: a fight with a great beast.</summary>
    Showdown,

    /// <summary>A held fifth on D under the menu loops.</summary>
    NightAir,

    /// <summary>A held fifth on G under the roaming loops.</summary>
    ForestAir,

    /// <summary>A low held fifth on E under the fight loops.</summary>
    StormAir,
}
