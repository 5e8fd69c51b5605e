/*
 * Produces the walk, run, swim and three-part jump poses. Walk and Run take the phase and stride
 * from the input, lower the body to suit the stride, and give each leg its own phase offset, which
 * is what shapes the gait. The jump is split into a crouch and a landing, both with planted feet,
 * and an airborne part where the legs are blended between set placements instead. Body values are
 * set before the feet are planted or stepped, because the leg helpers work from them.
 */
using System.Numerics;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

internal static partial class CreaturePoseLibrary
{
    // Movement.
    private static void Walk(CreatureRig rig, in PoseInput input, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float p = input.Phase;
        const float duty = 0.62f;
        float sweep = Sweep(input, duty, 0.25f * ls, 0.62f * ls);
        float a = Tau * p;
        Idle(ref pose, 0.3f);
        pose.TailSway = 0.3f;
        // The extra 0.018 equals the height of the bob below, so the top of the bob does not rise
        // above the level set by the stride.
        float drop = (0.6f * StrideDrop(rig, 0.5f * sweep)) + (0.018f * ls);
        // Twice the phase angle gives two dips per cycle, one for each diagonal pair of feet; roll
        // and yaw swing only once.
        pose.BodyOffset = new Vector3(0f, (-0.018f * ls * MathF.Cos(2f * a)) - drop, 0f);
        pose.BodyPitch = 1.2f * MathF.Sin(2f * a);
        pose.BodyRoll = 1.6f * MathF.Sin(a);
        pose.PelvisYaw = 3f * MathF.Sin(a);
        // Opposite in sign to the pelvis, so shoulders and hips twist against each other.
        pose.ChestYaw = -2.5f * MathF.Sin(a);
        pose.NeckPitch = 3f + (3f * MathF.Sin((2f * a) + 0.6f));
        pose.HeadPitch = -2f * MathF.Sin((2f * a) + 0.6f);
        pose.EarBack = -4f;
        pose.TailYaw = 9f * MathF.Sin(a + 1f);
        float lift = 0.13f * ls;
        // Offsets 0 and 0.95 form one diagonal pair and 0.5 and 0.45 the other, half a cycle
        // later, with each hind foot 0.05 away from its front partner.
        Step(rig, ref pose, CreatureRig.FrontLeft, p, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.HindRight, p + 0.95f, duty, sweep, lift * 0.85f);
        Step(rig, ref pose, CreatureRig.FrontRight, p + 0.5f, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.HindLeft, p + 0.45f, duty, sweep, lift * 0.85f);
    }

    private static void Run(CreatureRig rig, in PoseInput input, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float p = input.Phase;
        bool isBound = rig.Look.RunStyle == CreatureRunStyle.Bound;
        float duty = isBound ? 0.3f : 0.36f;
        float sweep = Sweep(input, duty, 0.3f * ls, 0.95f * ls);
        float a = Tau * p;
        float flex = isBound ? 16f : 9f;
        pose.TailSway = 0.15f;
        // The farthest a foot gets from mid-stride is half the sweep. Half of the resulting drop
        // is used, plus a fixed part.
        float drop = (0.5f * StrideDrop(rig, 0.5f * sweep)) + (0.03f * ls);
        pose.BodyOffset = new Vector3(0f, (0.04f * ls * MathF.Sin(a - 1.2f)) - drop, 0f);
        pose.BodyPitch = 5f * MathF.Sin(a + 0.9f);
        pose.PelvisPitch = flex * MathF.Sin(a - 0.6f);
        // Chest and pelvis pitch against each other, which arches and stretches the back; a bound
        // flexes it by 16 degrees instead of 9.
        pose.ChestPitch = -0.8f * flex * MathF.Sin(a - 0.6f);
        pose.NeckPitch = 14f + (5f * MathF.Sin(a));
        // Takes the body's pitch out so the head keeps steady while the body rocks, which is why
        // BodyPitch is set first.
        pose.HeadPitch = -10f - (4f * MathF.Sin(a)) - pose.BodyPitch;
        pose.EarBack = 20f;
        pose.TailPitch = (-rig.TailBasePitch * 0.55f) + (6f * MathF.Sin(a));
        float lift = 0.24f * ls;
        float lag = isBound ? 0.04f : 0.1f;
        float front = isBound ? 0.5f : 0.46f;
        // Hind feet work as one pair and front feet as another. In a bound the two feet of a pair
        // are 0.04 apart and the pairs half a cycle. The phases passed can be negative: at p = 0
        // the last one is -0.56 for the other gait.
        Step(rig, ref pose, CreatureRig.HindLeft, p, duty, sweep, lift * 0.9f);
        Step(rig, ref pose, CreatureRig.HindRight, p - lag, duty, sweep, lift * 0.9f);
        Step(rig, ref pose, CreatureRig.FrontLeft, p - front, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.FrontRight, p - front - lag, duty, sweep, lift);
    }

    private static void Swim(CreatureRig rig, float p, ref CreaturePose pose)
    {
        // Sinks the body by 45 percent of its rest height.
        pose.BodyOffset = new Vector3(0f, -0.45f * rig.BodyRestPosition.Y, 0f);
        pose.BodyPitch = -9f;
        pose.NeckPitch = -16f;
        pose.HeadPitch = 14f;
        pose.EarBack = 12f;
        pose.TailPitch = -rig.TailBasePitch * 0.85f;
        pose.TailYaw = 10f * MathF.Sin(Tau * p);
        // Diagonal legs share a phase and the other pair runs half a cycle later.
        Paddle(rig, ref pose, CreatureRig.FrontLeft, p);
        Paddle(rig, ref pose, CreatureRig.FrontRight, p + 0.5f);
        Paddle(rig, ref pose, CreatureRig.HindLeft, p + 0.5f);
        Paddle(rig, ref pose, CreatureRig.HindRight, p);
    }

    private static void JumpStart(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float crouch = Ease(0f, 0.7f, t);
        float launch = Ease(0.6f, 1f, t);
        // The launch gives back 60 percent of the crouch, so the body ends at -0.08 leg scales,
        // still below rest, with the feet planted.
        pose.BodyOffset = new Vector3(0f, -0.2f * ls * crouch * (1f - (0.6f * launch)), 0f);
        pose.BodyPitch = (6f * crouch) - (16f * launch);
        pose.NeckPitch = -8f * crouch;
        pose.EarBack = 16f * crouch;
        pose.TailPitch = -10f * crouch;
        PlantAll(rig, ref pose);
    }

    private static void Jump(CreatureRig rig, in PoseInput input, ref CreaturePose pose)
    {
        // +1 rising (stretched), 0 at the top (tucked), -1 falling (reaching for the ground).
        float k = input.HasVerticalSpeed && MathF.Abs(input.VerticalSpeed) > 0.01f
            ? Math.Clamp(input.VerticalSpeed / 4f, -1f, 1f)
            : 1f - (2f * Ease(0f, 1f, input.Phase));
        // Leg placements (down, forward, foot pitch) for the stretched, tucked and reaching moments.
        float rise = MathF.Max(0f, k);
        // The speed is divided by 4 and clamped, so 2 gives k = 0.5 and -6 gives -1. Without a
        // speed, or within 0.01 of zero, k falls from 1 to -1 with the phase.
        float fall = MathF.Max(0f, -k);
        // The three weights add up to 1, and rise and fall are never both above zero: k = 0.5
        // gives rise 0.5, tuck 0.5, fall 0.
        float tuck = 1f - rise - fall;
        // The vectors follow the order of the weights: tucked, stretched, reaching. The first has
        // the leg pulled up to 0.4 and the last has it down at 0.88.
        ReachBlend(rig, ref pose, CreatureRig.FrontLeft, tuck, rise, fall, new Vector3(0.4f, 0.15f, 80f), new Vector3(0.55f, 0.6f, 40f), new Vector3(0.88f, 0.32f, 5f));
        ReachBlend(rig, ref pose, CreatureRig.FrontRight, tuck, rise, fall, new Vector3(0.42f, 0.1f, 80f), new Vector3(0.6f, 0.52f, 40f), new Vector3(0.9f, 0.25f, 5f));
        ReachBlend(rig, ref pose, CreatureRig.HindLeft, tuck, rise, fall, new Vector3(0.42f, 0.25f, -20f), new Vector3(0.55f, -0.6f, 45f), new Vector3(0.85f, -0.1f, 0f));
        ReachBlend(rig, ref pose, CreatureRig.HindRight, tuck, rise, fall, new Vector3(0.45f, 0.2f, -20f), new Vector3(0.6f, -0.55f, 45f), new Vector3(0.88f, -0.05f, 0f));
        // Both branches give 0 at k = 0, so the nose passes from 12 degrees up to 10 down without
        // a jump.
        pose.BodyPitch = k >= 0f ? -12f * k : 10f * -k;
        pose.PelvisPitch = 4f * (1f - MathF.Abs(k));
        pose.NeckPitch = 5f - (8f * k);
        pose.HeadPitch = (5f * k) - pose.BodyPitch;
        pose.EarBack = 26f;
        pose.TailPitch = -rig.TailBasePitch * 0.6f;
    }

    private static void JumpLand(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // Both pieces equal 1 at t = 0.3, so the quick sink meets the slow recovery smoothly.
        float absorb = t < 0.3f ? Ease(0f, 0.3f, t) : 1f - Ease(0.3f, 1f, t);
        Idle(ref pose, 0.3f);
        pose.BodyOffset = new Vector3(0f, -0.18f * ls * absorb, 0f);
        pose.BodyPitch = 7f * absorb;
        pose.NeckPitch = 10f * absorb;
        pose.EarBack = 10f * absorb;
        PlantAll(rig, ref pose);
    }
}
