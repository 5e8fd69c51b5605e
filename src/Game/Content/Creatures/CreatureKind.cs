namespace Howlwood.Game.Content;

/// <summary>The animals of the forest that have a procedural rig.</summary>
public enum CreatureKind
{
    Wolf,
    Deer,
    Boar,
    Bear,
    Hare,
    Fox,
    Elk,
    BossWolf,
}
