namespace Howlwood.Game.Content;

/// <summary>What a paw lands on, for the footstep sounds.</summary>
public enum GroundSurface
{
    Grass,
    Sand,
    Water,
}
