namespace Howlwood.Game.Quorvin;

/// <summary>A debug marker that editing tools draw; nothing at run time.</summary>
public class ObstacleCheckBox : DebugBase
{
}
