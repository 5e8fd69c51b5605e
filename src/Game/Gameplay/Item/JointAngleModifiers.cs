using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Placed on an item's marker joint: every pose by that joint gets its own random turn.</summary>
public class JointAngleModifiers : Behaviour
{
    /// <summary>Degrees either side, per local axis.</summary>
    public Vector3 _localAnglesSpread;

    /// <summary>Degrees either side about the world's vertical.</summary>
    public float _globalYSpread;

    public Vector3 LocalAnglesSpread => _localAnglesSpread;

    public float GlobalYSpread => _globalYSpread;
}
