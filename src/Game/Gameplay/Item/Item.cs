using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A pickable world item, such as food.</summary>
public class Item : Behaviour, IHoldable
{
    public bool IsPicked { get; private set; }

    /// <summary>The holder that has reserved the item, or null.</summary>
    public Holder? Holder { get; private set; }

    /// <summary>One while nobody has reserved the item.</summary>
    public int HoldSlotsAvailable => Holder == null ? 1 : 0;

    public void Hold(Holder holder) => Holder = holder;

    public void Unhold(Holder holder)
    {
        if (ReferenceEquals(Holder, holder))
        {
            Holder = null;
        }
    }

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
