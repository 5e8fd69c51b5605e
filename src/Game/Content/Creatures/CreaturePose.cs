using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>
/// One frame of a rig as offsets from its rest: body placement, spine, neck, head, ears, tail and
/// leg angles in degrees, plus how strongly the idle overlays (breathing, tail sway, ear flicks) run.
/// A plain struct so that blending two states costs nothing.
/// </summary>
internal struct CreaturePose
{
    public Vector3 BodyOffset;
    public float BodyPitch;
    public float BodyYaw;
    public float BodyRoll;
    public float PelvisPitch;
    public float PelvisYaw;
    public float PelvisRoll;
    public float ChestPitch;
    public float ChestYaw;
    public float ChestRoll;
    public float NeckPitch;
    public float NeckYaw;
    public float NeckRoll;
    public float HeadPitch;
    public float HeadYaw;
    public float HeadRoll;
    public float Jaw;

    /// <summary>Degrees both ears lie back; negative pricks them forward.</summary>
    public float EarBack;

    /// <summary>Extra degrees the ears lean out (drooping).</summary>
    public float EarOut;
    public float TailPitch;
    public float TailYaw;

    /// <summary>Extra pitch of every segment after the first.</summary>
    public float TailCurl;

    /// <summary>Extra yaw of every segment after the first.</summary>
    public float TailCurlYaw;
    public LegPose FrontLeft;
    public LegPose FrontRight;
    public LegPose HindLeft;
    public LegPose HindRight;
    public float Breath;
    public float BreathRate;
    public float TailSway;
    public float EarFlick;

    public static ref LegPose Leg(ref CreaturePose pose, int index)
    {
        switch (index)
        {
            case CreatureRig.FrontLeft:
                return ref pose.FrontLeft;
            case CreatureRig.FrontRight:
                return ref pose.FrontRight;
            case CreatureRig.HindLeft:
                return ref pose.HindLeft;
            default:
                return ref pose.HindRight;
        }
    }

    /// <summary>Writes the blend of <paramref name="a"/> toward <paramref name="b"/> into <paramref name="a"/>.</summary>
    public static void BlendInto(ref CreaturePose a, in CreaturePose b, float t)
    {
        a.BodyOffset = Vector3.Lerp(a.BodyOffset, b.BodyOffset, t);
        a.BodyPitch = Mix(a.BodyPitch, b.BodyPitch, t);
        a.BodyYaw = Mix(a.BodyYaw, b.BodyYaw, t);
        a.BodyRoll = Mix(a.BodyRoll, b.BodyRoll, t);
        a.PelvisPitch = Mix(a.PelvisPitch, b.PelvisPitch, t);
        a.PelvisYaw = Mix(a.PelvisYaw, b.PelvisYaw, t);
        a.PelvisRoll = Mix(a.PelvisRoll, b.PelvisRoll, t);
        a.ChestPitch = Mix(a.ChestPitch, b.ChestPitch, t);
        a.ChestYaw = Mix(a.ChestYaw, b.ChestYaw, t);
        a.ChestRoll = Mix(a.ChestRoll, b.ChestRoll, t);
        a.NeckPitch = Mix(a.NeckPitch, b.NeckPitch, t);
        a.NeckYaw = Mix(a.NeckYaw, b.NeckYaw, t);
        a.NeckRoll = Mix(a.NeckRoll, b.NeckRoll, t);
        a.HeadPitch = Mix(a.HeadPitch, b.HeadPitch, t);
        a.HeadYaw = Mix(a.HeadYaw, b.HeadYaw, t);
        a.HeadRoll = Mix(a.HeadRoll, b.HeadRoll, t);
        a.Jaw = Mix(a.Jaw, b.Jaw, t);
        a.EarBack = Mix(a.EarBack, b.EarBack, t);
        a.EarOut = Mix(a.EarOut, b.EarOut, t);
        a.TailPitch = Mix(a.TailPitch, b.TailPitch, t);
        a.TailYaw = Mix(a.TailYaw, b.TailYaw, t);
        a.TailCurl = Mix(a.TailCurl, b.TailCurl, t);
        a.TailCurlYaw = Mix(a.TailCurlYaw, b.TailCurlYaw, t);
        a.FrontLeft = LegPose.Lerp(a.FrontLeft, b.FrontLeft, t);
        a.FrontRight = LegPose.Lerp(a.FrontRight, b.FrontRight, t);
        a.HindLeft = LegPose.Lerp(a.HindLeft, b.HindLeft, t);
        a.HindRight = LegPose.Lerp(a.HindRight, b.HindRight, t);
        a.Breath = Mix(a.Breath, b.Breath, t);
        a.BreathRate = Mix(a.BreathRate, b.BreathRate, t);
        a.TailSway = Mix(a.TailSway, b.TailSway, t);
        a.EarFlick = Mix(a.EarFlick, b.EarFlick, t);
    }

    private static float Mix(float a, float b, float t) => a + ((b - a) * t);
}
