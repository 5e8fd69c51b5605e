namespace Howlwood.Game.Content;

/// <summary>The surroundings a creature habitat lies in.</summary>
public enum HabitatKind
{
    None,
    Forest,
    Meadow,
    Shore,
    Rocks,
}
