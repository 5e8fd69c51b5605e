using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>One leg of a rig: hip or shoulder joint, lower joint and paw, with the lengths the poser solves with.</summary>
public sealed class CreatureLeg
{
    internal CreatureLeg(string name, Transform upper, Transform lower, Transform paw, bool isFront, bool isLeft, float upperLength, float lowerLength, float ankleHeight)
    {
        Name = name;
        Upper = upper;
        Lower = lower;
        Paw = paw;
        IsFront = isFront;
        IsLeft = isLeft;
        UpperLength = upperLength;
        LowerLength = lowerLength;
        AnkleHeight = ankleHeight;
        JointLocal = upper.LocalPosition;
    }

    /// <summary>"FrontLeft", "FrontRight", "HindLeft" or "HindRight".</summary>
    public string Name { get; }

    public Transform Upper { get; }

    public Transform Lower { get; }

    public Transform Paw { get; }

    public bool IsFront { get; }

    public bool IsLeft { get; }

    public float UpperLength { get; }

    public float LowerLength { get; }

    public float Length => UpperLength + LowerLength;

    /// <summary>Height of the paw joint above the ground when the paw stands flat.</summary>
    public float AnkleHeight { get; }

    /// <summary>The joint's position in the chest (front) or pelvis (hind) frame.</summary>
    public Vector3 JointLocal { get; }

    /// <summary>Front legs bend at the wrist, which points forward; hind legs at the hock, which points back.</summary>
    public bool IsKneeForward => IsFront;

    /// <summary>+1 for right legs, -1 for left ones: the sign of "outward" along x.</summary>
    public float Side => IsLeft ? -1f : 1f;

    /// <summary>Where the paw joint stands at rest, in the rig root's frame.</summary>
    public Vector3 RestFoot { get; internal set; }
}
