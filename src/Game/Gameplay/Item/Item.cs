using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A pickable world item, such as food.</summary>
public class Item : Behaviour
{
    public bool IsPicked { get; private set; }

    /// <summary>Game time of the last drop.</summary>
    public float DropTime { get; private set; }

    /// <summary>Attaches the item to the joint and puts it in its picked state.</summary>
    public void Pick(Transform pickJoint)
    {
        Transform.SetParent(pickJoint, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        IsPicked = true;
    }

    /// <summary>Puts the item at the given pose in its dropped state.</summary>
    public void Drop(Vector3 position, Quaternion rotation)
    {
        Transform.SetParent(null);
        Transform.SetPositionAndRotation(position, rotation);
        IsPicked = false;
        DropTime = Time.GameTime;
    }
}
