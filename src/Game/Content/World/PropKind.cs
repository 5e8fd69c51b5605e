namespace Howlwood.Game.Content;

/// <summary>The kinds of things the forest is furnished with.</summary>
public enum PropKind
{
    Conifer,
    Broadleaf,
    DeadTree,
    Bush,
    Rock,
    Log,
    GrassTuft,
}
