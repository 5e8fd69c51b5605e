using System.Numerics;
using Howlwood.Engine.Core;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

/// <summary>
/// Places legs: on the ground by solving the two upper joints for where the foot must stand,
/// or relative to their joint for legs in the air. All angles in degrees, written into a pose.
/// </summary>
internal static class CreatureLegSolver
{
    internal static void PlantAll(CreatureRig rig, ref CreaturePose pose, int alreadyPlanted = 0)
    {
        // Legs [0, alreadyPlanted) were placed by the caller; the others stand at rest.
        for (int i = alreadyPlanted; i < 4; i++)
        {
            PlantAt(rig, ref pose, i, rig.LegArray[i].RestFoot, 0f);
        }
    }

    internal static void PlantOffset(CreatureRig rig, ref CreaturePose pose, int leg, float up, float forward, float pawPitch)
        => PlantAt(rig, ref pose, leg, rig.LegArray[leg].RestFoot + new Vector3(0f, up, forward), pawPitch);

    /// <summary>A foot on the ground straight below its joint plus <paramref name="forward"/>.</summary>
    internal static Vector3 JointGround(CreatureRig rig, ref CreaturePose pose, int index, float forward)
    {
        CreatureLeg leg = rig.LegArray[index];
        Vector3 joint = JointPosition(rig, ref pose, leg);
        return new Vector3(leg.RestFoot.X, 0f, joint.Z + forward);
    }

    /// <summary>A hind leg folded on the ground: the hock rests just behind the hip, the foot bones lie flat ahead of it.</summary>
    internal static void FoldHind(CreatureRig rig, ref CreaturePose pose, int index)
    {
        CreatureLeg leg = rig.LegArray[index];
        Vector3 joint = JointPosition(rig, ref pose, leg);
        float height = 0.8f * rig.Look.LegThickness;
        float drop = MathF.Max(0f, joint.Y - height);
        float reach = 0.93f * leg.ChainLength;
        float back = MathF.Min(0.3f * leg.ChainLength, drop < reach ? MathF.Sqrt((reach * reach) - (drop * drop)) : 0f);
        SolveHock(rig, ref pose, index, new Vector3(leg.RestFoot.X, height, joint.Z - back), -82f);
        CreaturePose.Leg(ref pose, index).Splay = 10f;
    }

    /// <summary>A front leg lying on the ground: the wrist low ahead of the shoulder, the paw flat in front.</summary>
    internal static void LieFront(CreatureRig rig, ref CreaturePose pose, int index, float forward)
    {
        CreatureLeg leg = rig.LegArray[index];
        Vector3 joint = JointPosition(rig, ref pose, leg);
        float height = 0.7f * rig.Look.LegThickness;
        float drop = MathF.Max(0f, joint.Y - height);
        float reach = 0.97f * leg.ChainLength;
        float ahead = MathF.Min(forward * leg.ChainLength, drop < reach ? MathF.Sqrt((reach * reach) - (drop * drop)) : 0f);
        SolveHock(rig, ref pose, index, new Vector3(leg.RestFoot.X, height, joint.Z + ahead), -84f);
    }

    internal static Vector3 JointPosition(CreatureRig rig, ref CreaturePose pose, CreatureLeg leg)
    {
        Quaternion frame = LegFrame(ref pose, leg);
        return rig.BodyRestPosition + pose.BodyOffset + Vector3.Transform(leg.JointLocal, frame);
    }

    internal static Quaternion LegFrame(ref CreaturePose pose, CreatureLeg leg)
    {
        Quaternion body = Quaternions.Euler(pose.BodyPitch, pose.BodyYaw, pose.BodyRoll);
        Quaternion piece = leg.IsFront
            ? Quaternions.Euler(pose.ChestPitch, pose.ChestYaw, pose.ChestRoll)
            : Quaternions.Euler(pose.PelvisPitch, pose.PelvisYaw, pose.PelvisRoll);
        return body * piece;
    }

    /// <summary>
    /// Solves a leg so its foot meets <paramref name="contact"/> (rig root frame) with the foot bones
    /// at their rest lean plus <paramref name="pawPitch"/> degrees.
    /// </summary>
    internal static void PlantAt(CreatureRig rig, ref CreaturePose pose, int index, Vector3 contact, float pawPitch)
    {
        CreatureLeg leg = rig.LegArray[index];
        float pitch = leg.RestPawPitch + pawPitch;
        float radians = pitch * Mathf.Deg2Rad;
        Vector3 hock = contact + new Vector3(0f, leg.PawHeight * MathF.Cos(radians), leg.PawHeight * MathF.Sin(radians));
        SolveHock(rig, ref pose, index, hock, pitch);
    }

    /// <summary>Solves the two upper joints to put the wrist or hock at <paramref name="hock"/>, the foot bones at a world pitch.</summary>
    internal static void SolveHock(CreatureRig rig, ref CreaturePose pose, int index, Vector3 hock, float pawWorldPitch)
    {
        CreatureLeg leg = rig.LegArray[index];
        Quaternion frame = LegFrame(ref pose, leg);
        Vector3 joint = rig.BodyRestPosition + pose.BodyOffset + Vector3.Transform(leg.JointLocal, frame);
        Vector3 local = Vector3.Transform(hock - joint, Quaternion.Conjugate(frame));
        SolveTwoBone(leg, local.Y, local.Z, out float upper, out float lower);
        float parentPitch = pose.BodyPitch + (leg.IsFront ? pose.ChestPitch : pose.PelvisPitch);
        ref LegPose result = ref CreaturePose.Leg(ref pose, index);
        result.Upper = upper;
        result.Lower = lower;
        result.Paw = pawWorldPitch - parentPitch - upper - lower;
    }

    /// <summary>
    /// Places a leg by its wrist or hock relative to its joint, in the chest or pelvis frame and in
    /// leg lengths: for legs off the ground (leaping, swimming, held up, lying limp).
    /// </summary>
    internal static void Reach(CreatureRig rig, ref CreaturePose pose, int index, float down, float forward, float pawPitch)
    {
        CreatureLeg leg = rig.LegArray[index];
        SolveTwoBone(leg, -down * leg.ChainLength, forward * leg.ChainLength, out float upper, out float lower);
        ref LegPose result = ref CreaturePose.Leg(ref pose, index);
        result.Upper = upper;
        result.Lower = lower;
        result.Paw = leg.RestPawPitch + pawPitch - upper - lower;
    }

    /// <summary>Two-joint solve in the joint's y-z plane; angles swing a hanging segment backward when positive.</summary>
    internal static void SolveTwoBone(CreatureLeg leg, float y, float z, out float upper, out float lower)
    {
        float a = leg.UpperLength;
        float b = leg.LowerLength;
        float d = MathF.Sqrt((y * y) + (z * z));
        float target = d > 1e-5f ? MathF.Atan2(-z, -y) : 0f;
        d = Math.Clamp(d, MathF.Abs(a - b) + (0.02f * (a + b)), (a + b) * 0.999f);
        float cos = Math.Clamp(((a * a) + (d * d) - (b * b)) / (2f * a * d), -1f, 1f);
        float alpha = MathF.Acos(cos);
        float up = leg.IsKneeForward ? target - alpha : target + alpha;
        float kneeY = -a * MathF.Cos(up);
        float kneeZ = -a * MathF.Sin(up);
        float footY = -d * MathF.Cos(target);
        float footZ = -d * MathF.Sin(target);
        float low = MathF.Atan2(-(footZ - kneeZ), -(footY - kneeY));
        upper = up * Mathf.Rad2Deg;
        lower = WrapDegrees((low - up) * Mathf.Rad2Deg);
    }

    /// <summary>One leg of a gait: stance slides the foot back along the ground, swing lifts it forward.</summary>
    internal static void Step(CreatureRig rig, ref CreaturePose pose, int index, float phase, float duty, float sweep, float lift)
    {
        float q = Frac(phase);
        float forward;
        float up;
        float pawPitch;
        if (q < duty)
        {
            forward = sweep * (0.5f - (q / duty));
            up = 0f;
            pawPitch = 0f;
        }
        else
        {
            float s = (q - duty) / (1f - duty);
            float e = s * s * (3f - (2f * s));
            float arc = MathF.Sin(MathF.PI * s);
            forward = sweep * (-0.5f + e);
            up = lift * arc;

            // The foot folds back as it leaves the ground and reaches flat again to land.
            pawPitch = 55f * arc * (1f - (0.6f * s));
        }

        PlantOffset(rig, ref pose, index, up, forward, pawPitch);
    }

    internal static float Sweep(in PoseInput input, float duty, float minimum, float maximum)
    {
        if (input.CycleRate <= 1e-3f)
        {
            return minimum;
        }

        return Math.Clamp(duty * input.Speed / input.CycleRate, minimum, maximum);
    }

    /// <summary>Blends three leg placements (down, forward, foot pitch) by weights summing to one.</summary>
    internal static void ReachBlend(CreatureRig rig, ref CreaturePose pose, int index, float wa, float wb, float wc, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 mixed = (a * wa) + (b * wb) + (c * wc);
        Reach(rig, ref pose, index, mixed.X, mixed.Y, mixed.Z);
    }

    /// <summary>Dog paddle: the wrist or hock circles, pushing back low and folding forward high.</summary>
    internal static void Paddle(CreatureRig rig, ref CreaturePose pose, int index, float phase)
    {
        bool isFront = rig.LegArray[index].IsFront;
        float a = MathF.Tau * Frac(phase);
        float radius = isFront ? 0.25f : 0.22f;
        float down = 0.55f + (radius * MathF.Sin(a));
        float forward = (isFront ? 0.25f : -0.15f) + (radius * MathF.Cos(a));
        Reach(rig, ref pose, index, down, forward, 30f - (30f * MathF.Sin(a)));
    }

    internal static void Scrape(CreatureRig rig, ref CreaturePose pose, int index, float phase)
    {
        float ls = rig.LegScale;
        float a = MathF.Tau * Frac(phase);
        float up = 0.16f * ls * MathF.Max(0f, MathF.Sin(a));
        float forward = (0.2f * ls) - (0.22f * ls * MathF.Cos(a));
        PlantOffset(rig, ref pose, index, up, forward, 40f * MathF.Max(0f, MathF.Sin(a)));
    }

    /// <summary>The hurt front right paw held up off the ground, trembling.</summary>
    internal static void HoldLame(CreatureRig rig, ref CreaturePose pose, float p)
    {
        Reach(rig, ref pose, CreatureRig.FrontRight, 0.6f, 0.12f, 75f + (4f * MathF.Sin(MathF.Tau * 5f * p)));
        pose.FrontRight.Splay = 2f;
    }

    /// <summary>Limp legs of a body lying on its left side; the upper (right) ones droop onto the lower.</summary>
    internal static void LyingLegs(CreatureRig rig, ref CreaturePose pose, float weight)
    {
        CreaturePose limp = pose;
        Reach(rig, ref limp, CreatureRig.FrontLeft, 0.82f, 0.32f, 20f);
        Reach(rig, ref limp, CreatureRig.FrontRight, 0.85f, 0.22f, 25f);
        Reach(rig, ref limp, CreatureRig.HindLeft, 0.8f, -0.3f, 40f);
        Reach(rig, ref limp, CreatureRig.HindRight, 0.82f, -0.2f, 35f);
        limp.FrontLeft.Splay = 4f;
        limp.HindLeft.Splay = 4f;
        limp.FrontRight.Splay = -Droop(rig.LegArray[CreatureRig.FrontRight]);
        limp.HindRight.Splay = -Droop(rig.LegArray[CreatureRig.HindRight]);
        pose.FrontLeft = LegPose.Lerp(pose.FrontLeft, limp.FrontLeft, weight);
        pose.FrontRight = LegPose.Lerp(pose.FrontRight, limp.FrontRight, weight);
        pose.HindLeft = LegPose.Lerp(pose.HindLeft, limp.HindLeft, weight);
        pose.HindRight = LegPose.Lerp(pose.HindRight, limp.HindRight, weight);
    }

    /// <summary>Degrees an upper leg leans in to rest on the one below it, the body's width lower.</summary>
    internal static float Droop(CreatureLeg leg)
        => MathF.Asin(Math.Clamp(1.4f * MathF.Abs(leg.JointLocal.X) / leg.Length, 0f, 0.6f)) * Mathf.Rad2Deg;

    /// <summary>
    /// Raises the body when a knee, hock or foot would sink below the ground (a fall, a roll), so
    /// poses made of angles alone still rest on the ground instead of in it.
    /// </summary>
    internal static void KeepAboveGround(CreatureRig rig, ref CreaturePose pose)
    {
        float lowest = float.MaxValue;
        float thickness = rig.Look.LegThickness;
        for (int i = 0; i < 4; i++)
        {
            CreatureLeg leg = rig.LegArray[i];
            LegPose angles = CreaturePose.Leg(ref pose, i);
            Quaternion frame = LegFrame(ref pose, leg);
            Vector3 joint = rig.BodyRestPosition + pose.BodyOffset + Vector3.Transform(leg.JointLocal, frame);
            Quaternion upper = frame * Quaternions.Euler(angles.Upper, 0f, leg.Side * angles.Splay);
            Vector3 knee = joint + Vector3.Transform(new Vector3(0f, -leg.UpperLength, 0f), upper);
            Quaternion lower = upper * Quaternions.Euler(angles.Lower, 0f, 0f);
            Vector3 hock = knee + Vector3.Transform(new Vector3(0f, -leg.LowerLength, 0f), lower);
            Quaternion paw = lower * Quaternions.Euler(angles.Paw, 0f, 0f);
            Vector3 foot = hock + Vector3.Transform(new Vector3(0f, -leg.PawHeight, 0f), paw);
            lowest = MathF.Min(lowest, MathF.Min(knee.Y - thickness, MathF.Min(hock.Y - (0.5f * thickness), foot.Y)));
        }

        if (lowest < -0.005f)
        {
            pose.BodyOffset.Y -= lowest;
        }
    }

    /// <summary>How far the body must sink for feet <paramref name="halfSweep"/> ahead and behind to still reach the ground.</summary>
    internal static float StrideDrop(CreatureRig rig, float halfSweep)
    {
        float drop = 0f;
        for (int i = 0; i < 4; i += 2)
        {
            CreatureLeg leg = rig.LegArray[i];
            float radians = leg.RestPawPitch * Mathf.Deg2Rad;
            float height = rig.BodyRestPosition.Y + leg.JointLocal.Y - (leg.PawHeight * MathF.Cos(radians));
            float reach = MathF.Abs(leg.RestFoot.Z + (leg.PawHeight * MathF.Sin(radians)) - leg.JointLocal.Z) + halfSweep;
            float longest = 0.97f * leg.ChainLength;
            float allowed = reach < longest ? MathF.Sqrt((longest * longest) - (reach * reach)) : 0f;
            drop = MathF.Max(drop, height - allowed);
        }

        return drop;
    }

    internal static void SplayAll(ref CreaturePose pose, float degrees)
    {
        pose.FrontLeft.Splay += degrees;
        pose.FrontRight.Splay += degrees;
        pose.HindLeft.Splay += degrees;
        pose.HindRight.Splay += degrees;
    }
}
