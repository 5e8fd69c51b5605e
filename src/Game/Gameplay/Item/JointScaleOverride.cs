using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Placed on an item's marker joint: every pose by that joint gets a random uniform size.</summary>
public class JointScaleOverride : Behaviour
{
    public float _minimum = 1f;

    public float _maximum = 2f;

    public float Minimum => _minimum;

    public float Maximum => _maximum;
}
