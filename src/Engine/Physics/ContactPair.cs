using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>Two colliders that touch (a contact) or overlap with a trigger among them.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;

    public Collider B = null!;

    public long Key;

    public bool IsTrigger;

    /// <summary>Trigger pairs: whether they overlapped at the last check.</summary>
    public bool IsTouching;

    /// <summary>Found this step; its enter callback is still due.</summary>
    public bool IsNew;

    /// <summary>Ended; dropped from the list at the next safe point.</summary>
    public bool IsRemoved;

    /// <summary>Contacts: the last step that saw them touch.</summary>
    public int TouchedStep;

    public Vector3 Point;

    /// <summary>From B toward A.</summary>
    public Vector3 Normal;

    /// <summary>A's velocity minus B's.</summary>
    public Vector3 RelativeVelocity;

    public Collision? ForA;

    public Collision? ForB;
}
