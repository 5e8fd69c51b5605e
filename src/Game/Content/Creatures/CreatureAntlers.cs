namespace Howlwood.Game.Content;

public enum CreatureAntlers
{
    None,

    /// <summary>Branching beams with tines.</summary>
    Branched,

    /// <summary>Broad flat palms with short tines.</summary>
    Palmate,
}
