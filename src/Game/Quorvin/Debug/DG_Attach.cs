namespace Howlwood.Game.Quorvin;

/// <summary>A debug marker for attaching objects to the ground; editing tools use it.</summary>
public class DG_Attach : DebugBase
{
    public enum AttachType
    {
        Raycast = 0,
        Boxcast = 1,
    }
}
