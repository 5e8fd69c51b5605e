using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// The parts of a built creature and the rest measures the poser needs. Lives on the rig's root,
/// whose +z is the creature's forward and y = 0 its ground.
/// </summary>
public sealed class CreatureRig : Component
{
    public const int FrontLeft = 0;
    public const int FrontRight = 1;
    public const int HindLeft = 2;
    public const int HindRight = 3;

    private Transform[] tail = Array.Empty<Transform>();
    private CreatureLeg[] legs = Array.Empty<CreatureLeg>();
    private Transform? body;
    private Transform? pelvis;
    private Transform? chest;
    private Transform? neck;
    private Transform? head;
    private Transform? jaw;
    private Transform? earLeft;
    private Transform? earRight;
    private CreatureLook? look;

    public CreatureLook Look => look ?? CreatureLook.For(CreatureKind.Wolf);

    public CreatureKind Kind => Look.Kind;

    public Transform Body => body ?? Transform;

    public Transform Pelvis => pelvis ?? Transform;

    public Transform Chest => chest ?? Transform;

    public Transform Neck => neck ?? Transform;

    public Transform Head => head ?? Transform;

    public Transform Jaw => jaw ?? Transform;

    public Transform EarLeft => earLeft ?? Transform;

    public Transform EarRight => earRight ?? Transform;

    /// <summary>Null for kinds without antlers.</summary>
    public Transform? Antlers { get; private set; }

    /// <summary>Tail segments from the root outward.</summary>
    public IReadOnlyList<Transform> Tail => tail;

    /// <summary>Front left, front right, hind left, hind right.</summary>
    public IReadOnlyList<CreatureLeg> Legs => legs;

    public Vector3 BodyRestPosition { get; private set; }

    public float NeckBasePitch { get; private set; }

    public float HeadBasePitch { get; private set; }

    public float TailBasePitch { get; private set; }

    public float EarBasePitch { get; private set; }

    public float EarBaseRoll { get; private set; }

    /// <summary>Height of the body's centre above the ground when it lies on its belly.</summary>
    public float BellyRestHeight { get; private set; }

    /// <summary>Height of the body's centre above the ground when it lies on its side.</summary>
    public float SideRestHeight { get; private set; }

    /// <summary>The tip of the snout in the head's frame.</summary>
    public Vector3 SnoutTip { get; internal set; }

    /// <summary>How far the front of the body dips (0..1) for the muzzle to reach the ground.</summary>
    public float GrazeCrouch { get; internal set; }

    /// <summary>Degrees the neck bends down from rest for the muzzle to reach the ground.</summary>
    public float GrazeNeck { get; internal set; }

    /// <summary>Front leg length: the unit of every stride and bob.</summary>
    public float LegScale => legs.Length > 0 ? legs[FrontLeft].Length : 1f;

    internal CreatureLeg[] LegArray => legs;

    internal Transform[] TailArray => tail;

    internal void SetParts(CreatureLook creatureLook, Transform bodyPart, Transform pelvisPart, Transform chestPart, Transform neckPart, Transform headPart, Transform jawPart, Transform leftEar, Transform rightEar, Transform? antlers, Transform[] tailParts, CreatureLeg[] legParts)
    {
        look = creatureLook;
        body = bodyPart;
        pelvis = pelvisPart;
        chest = chestPart;
        neck = neckPart;
        head = headPart;
        jaw = jawPart;
        earLeft = leftEar;
        earRight = rightEar;
        Antlers = antlers;
        tail = tailParts;
        legs = legParts;
    }

    internal void SetRest(Vector3 bodyRest, float neckPitch, float headPitch, float tailPitch, float earPitch, float earRoll, float bellyHeight, float sideHeight)
    {
        BodyRestPosition = bodyRest;
        NeckBasePitch = neckPitch;
        HeadBasePitch = headPitch;
        TailBasePitch = tailPitch;
        EarBasePitch = earPitch;
        EarBaseRoll = earRoll;
        BellyRestHeight = bellyHeight;
        SideRestHeight = sideHeight;
    }
}
