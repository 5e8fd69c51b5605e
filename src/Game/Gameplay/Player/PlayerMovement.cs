using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The player's movement.</summary>
public class PlayerMovement : Behaviour
{
    /// <summary>The player's current rotation; its yaw is the heading.</summary>
    public Quaternion Rotation => Transform.Rotation;
}
