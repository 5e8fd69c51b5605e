namespace Howlwood.Game.Content;

/// <summary>What the ground is made of at a point of the terrain.</summary>
public enum GroundKind
{
    Grass,
    Earth,
    Sand,
    Rock,
}
