using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// One leg of a rig: Upper (upper arm or thigh) > Lower (forearm or shin) > Paw (the long foot bones
/// and toes, its pivot at the wrist or hock), with the measures the poser solves with.
/// </summary>
public sealed class CreatureLeg
{
    internal CreatureLeg(string name, Transform upper, Transform lower, Transform paw, bool isFront, bool isLeft, float upperLength, float lowerLength, float pawHeight, float restPawPitch)
    {
        Name = name;
        Upper = upper;
        Lower = lower;
        Paw = paw;
        IsFront = isFront;
        IsLeft = isLeft;
        UpperLength = upperLength;
        LowerLength = lowerLength;
        PawHeight = pawHeight;
        RestPawPitch = restPawPitch;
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

    /// <summary>Length of the foot bones from the wrist or hock down to the ground.</summary>
    public float PawHeight { get; }

    /// <summary>Degrees the foot bones lean at rest; negative puts the ground contact ahead of the joint.</summary>
    public float RestPawPitch { get; }

    /// <summary>Upper plus lower: the part the two-joint solve reaches with.</summary>
    public float ChainLength => UpperLength + LowerLength;

    /// <summary>The whole leg, joint to ground.</summary>
    public float Length => UpperLength + LowerLength + PawHeight;

    /// <summary>The shoulder or hip joint in the chest (front) or pelvis (hind) frame.</summary>
    public Vector3 JointLocal { get; }

    /// <summary>Elbows point back; stifles (the hind knees) point forward.</summary>
    public bool IsKneeForward => !IsFront;

    /// <summary>+1 for right legs, -1 for left ones: the sign of "outward" along x.</summary>
    public float Side => IsLeft ? -1f : 1f;

    /// <summary>Where the foot meets the ground at rest, in the rig root's frame.</summary>
    public Vector3 RestFoot { get; internal set; }

    /// <summary>The world point where the foot bones meet the ground (the bottom of the paw).</summary>
    public Vector3 FootPosition => Paw.TransformPoint(new Vector3(0f, -PawHeight, 0f));
}
