namespace Howlwood.Game;

/// <summary>Which measure of an actor's volume is tried first.</summary>
public enum PriorityVolumeType
{
    BoundBox = 0,
    NavAgent = 1,
}
