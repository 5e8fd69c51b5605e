namespace Howlwood.Game;

/// <summary>How an effect is placed on its target.</summary>
public enum LocationJoint
{
    ApplyRootPivot = 0,
    TagRandom = 1,
    BoundBoxCenter = 2,
    Collision = 3,
    Above = 4,
}
