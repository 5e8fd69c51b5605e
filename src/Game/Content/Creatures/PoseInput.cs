namespace Howlwood.Game.Content;

/// <summary>What one state's pose is computed from.</summary>
internal struct PoseInput
{
    /// <summary>Position in the state: 0..1 wrapped for loops, clamped for one-shots.</summary>
    public float Phase;

    /// <summary>The poser's own clock in seconds, for motions that must not restart with a state.</summary>
    public float Seconds;

    /// <summary>Ground speed in the rig's own units per second.</summary>
    public float Speed;

    /// <summary>Cycles per second the state plays at.</summary>
    public float CycleRate;

    public float VerticalSpeed;

    public bool HasVerticalSpeed;

    public int Variant;
}
