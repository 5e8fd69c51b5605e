/*
 * Builds the poses of an animal staying in place: standing, lying, sitting, curled up, looking
 * around, stretching, licking and threatening. Each routine begins with Idle, directly or through
 * CombatIdle, then overrides the overlay strengths it wants different, so that call has to stay
 * first. Body and spine come next and the legs last, since the leg helpers work from the body
 * placement in the pose. The resting poses take no time argument and get their motion only from
 * the overlays.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

internal static partial class CreaturePoseLibrary
{
    // Idles.
    private static void Stand(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1f);
        PlantAll(rig, ref pose);
    }

    private static void LyingBelly(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1f);
        // Rest heights are absolute while BodyOffset is relative: a body resting at 0.6 with a
        // belly height of 0.2 gets an offset of -0.4.
        pose.BodyOffset = new Vector3(0f, rig.BellyRestHeight - rig.BodyRestPosition.Y, 0f);
        pose.BodyPitch = -2f;
        pose.NeckPitch = 4f;
        pose.HeadPitch = 2f;
        // Cancels the tail's built-in pitch and adds 4 degrees the other way, so tails of any base
        // angle lie alike.
        pose.TailPitch = -rig.TailBasePitch - 4f;
        pose.TailYaw = -30f;
        pose.TailCurlYaw = -12f;
        pose.TailSway = 0.3f;
        // The left and right values differ so the forelegs do not mirror each other.
        LieFront(rig, ref pose, CreatureRig.FrontLeft, 0.9f);
        LieFront(rig, ref pose, CreatureRig.FrontRight, 0.8f);
        FoldHind(rig, ref pose, CreatureRig.HindLeft);
        FoldHind(rig, ref pose, CreatureRig.HindRight);
    }

    private static void LyingSide(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1.3f);
        pose.BreathRate = 0.8f;
        // Close to the end of Die, which rolls to 86 degrees and shifts by 0.35 body widths, so a
        // change to one affects how well the two match.
        pose.BodyOffset = new Vector3(-0.3f * rig.Look.BodyWidth, rig.SideRestHeight - rig.BodyRestPosition.Y, 0f);
        pose.BodyRoll = 84f;
        pose.NeckYaw = -14f;
        pose.NeckPitch = 4f;
        pose.HeadYaw = -8f;
        pose.EarBack = 20f;
        pose.TailPitch = -rig.TailBasePitch * 0.6f;
        pose.TailYaw = 18f;
        pose.TailSway = 0.2f;
        pose.EarFlick = 0.5f;
        // Full weight gives the limp legs outright; Die passes its fall progress here instead.
        LyingLegs(rig, ref pose, 1f);
    }

    private static void Sitting(CreatureRig rig, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        CreatureLook look = rig.Look;
        Idle(ref pose, 1f);
        pose.BodyPitch = -30f;
        pose.ChestPitch = -6f;
        pose.PelvisPitch = 4f;

        // Rest the rump on the ground: the lowest point of the pelvis, turned with the body.
        Vector3 rump = new(0f, -0.5f * look.BodyHeight * look.RumpSize, -0.6f * look.BodyLength);
        // Body and pelvis pitch add to -26 degrees. With a rump point of (0, -0.2, -0.6) the
        // turned height is about -0.44, lower than the -0.2 it has when level.
        Quaternion frame = Quaternions.Euler(pose.BodyPitch + pose.PelvisPitch, 0f, 0f);
        float rumpHeight = Vector3.Transform(rump, frame).Y;
        // Subtracting the turned rump height and the rest height leaves the rump 0.02 leg scales
        // above the ground, whatever the body's proportions.
        pose.BodyOffset = new Vector3(0f, (0.02f * ls) - rumpHeight - rig.BodyRestPosition.Y, 0.12f * look.BodyLength);
        pose.NeckPitch = 24f;
        pose.HeadPitch = 12f;

        // The tail lies along the ground behind the rump.
        pose.TailPitch = -4f - (pose.BodyPitch + pose.PelvisPitch) - rig.TailBasePitch;
        pose.TailYaw = 28f;
        pose.TailCurlYaw = 10f;
        pose.TailSway = 0.3f;
        // The foot target is worked out from the pose, so the raised and tilted body must already
        // be in place.
        PlantAt(rig, ref pose, CreatureRig.FrontLeft, JointGround(rig, ref pose, CreatureRig.FrontLeft, 0.04f * ls), 0f);
        PlantAt(rig, ref pose, CreatureRig.FrontRight, JointGround(rig, ref pose, CreatureRig.FrontRight, 0.04f * ls), 0f);
        FoldHind(rig, ref pose, CreatureRig.HindLeft);
        FoldHind(rig, ref pose, CreatureRig.HindRight);
    }

    private static void LookAround(CreatureRig rig, float p, ref CreaturePose pose)
    {
        Idle(ref pose, 1f);

        // Turn, hold, turn back: a sine pushed toward a square wave.
        float s = MathF.Sin(Tau * p);
        // The power below 1 speeds up the turn and flattens the hold: at p = 0.05 the sine is 0.31
        // but the look is already about 24 of 40 degrees. Abs and Sign are needed because a
        // fractional power of a negative number is NaN.
        float look = 40f * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.45f);
        // The shares 0.1, 0.55 and 0.35 add up to 1, so chest, neck and head together turn by the
        // full look angle.
        pose.ChestYaw = 0.1f * look;
        pose.NeckYaw = 0.55f * look;
        pose.HeadYaw = 0.35f * look;
        pose.HeadRoll = -0.1f * look;
        pose.NeckPitch = -6f;
        pose.HeadPitch = -6f - (4f * MathF.Sin(2f * Tau * p));
        pose.EarBack = -10f;
        pose.EarFlick = 1.5f;
        pose.TailSway = 0.6f;
        PlantAll(rig, ref pose);
    }

    private static void Curled(CreatureRig rig, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 1.5f);
        pose.BreathRate = 0.5f;
        pose.TailSway = 0.1f;
        pose.EarFlick = 0.3f;
        pose.BodyOffset = new Vector3(0f, rig.BellyRestHeight - rig.BodyRestPosition.Y - (0.02f * ls), 0f);
        pose.BodyRoll = 16f;
        // The rear yaws negative and the front positive. As the rear points backward, opposite
        // signs bring both ends round to the same side; chest, neck and head add up to 106
        // degrees.
        pose.PelvisYaw = -26f;
        pose.ChestYaw = 22f;
        pose.NeckYaw = 50f;
        pose.NeckPitch = 16f;
        pose.HeadYaw = 34f;
        pose.HeadPitch = 18f;
        pose.HeadRoll = 14f;
        pose.EarBack = 28f;
        pose.TailPitch = -rig.TailBasePitch - 6f;
        pose.TailYaw = -62f;
        pose.TailCurlYaw = -26f;
        LieFront(rig, ref pose, CreatureRig.FrontLeft, 0.35f);
        LieFront(rig, ref pose, CreatureRig.FrontRight, 0.25f);
        FoldHind(rig, ref pose, CreatureRig.HindLeft);
        FoldHind(rig, ref pose, CreatureRig.HindRight);
    }

    private static void Stretch(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 0.6f);
        float bow = Bump(p, 0.05f, 0.25f, 0.5f, 0.65f);
        // The hind stretch starts at p = 0.6, just before the front bow ends at 0.65, so the
        // weight moves from one to the other without a stop.
        float hind = Bump(p, 0.6f, 0.7f, 0.85f, 0.97f);
        pose.BodyPitch = (20f * bow) - (6f * hind);
        pose.ChestPitch = 6f * bow;
        pose.BodyOffset = new Vector3(0f, -0.24f * ls * bow, (-0.12f * bow * ls) + (0.1f * hind * ls));
        pose.NeckPitch = -20f * bow;
        pose.HeadPitch = -8f * bow;
        // The yawn falls inside the bow and is over before the front rises fully.
        pose.Jaw = 32f * Bump(p, 0.2f, 0.3f, 0.4f, 0.5f);
        pose.EarBack = 22f * bow;
        pose.TailPitch = 25f * bow;
        // All four feet get their own offset, so no PlantAll is needed. The front feet slide ahead
        // as the chest sinks, and the hind feet trail as the body moves forward.
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.5f * ls * bow, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.46f * ls * bow, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindLeft, 0f, -0.36f * ls * hind, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindRight, 0f, -0.3f * ls * hind, 0f);
    }

    private static void Lick(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 0.8f);
        // Zero at p = 0 and p = 1, so the paw is down whenever the cycle restarts.
        float lift = Ease(0f, 0.15f, p) * (1f - Ease(0.85f, 1f, p));
        // Four licks per cycle. Only the positive half of the sine counts, which leaves a pause
        // between strokes, and the lift factor fades them at both ends.
        float stroke = MathF.Max(0f, MathF.Sin(Tau * 4f * p)) * lift;
        pose.BodyRoll = -3f * lift;
        pose.BodyOffset = new Vector3(0.03f * ls * lift, -0.03f * ls * lift, 0f);
        pose.NeckPitch = 42f * lift;
        pose.NeckYaw = -14f * lift;
        pose.HeadPitch = (26f * lift) - (7f * stroke);
        pose.HeadYaw = -10f * lift;
        pose.Jaw = (6f * lift) + (12f * stroke);
        pose.EarBack = 8f * lift;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.24f * ls * lift, 0.14f * ls * lift, 30f * lift);
        // Starts at leg 1 to keep the raised left paw.
        PlantAll(rig, ref pose, 1);
    }

    private static void CombatIdle(CreatureRig rig, float p, float amount, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 1f);
        pose.BreathRate = 1.7f;
        pose.TailSway = 0.15f;
        float sway = MathF.Sin(Tau * p);
        // The amount scales the crouch but not this sideways sway, so a small shift of weight
        // remains at amount 0.
        pose.BodyOffset = new Vector3(0.02f * ls * sway, -0.09f * ls * amount, 0f);
        pose.BodyPitch = 5f * amount;
        pose.BodyRoll = 2f * sway * amount;
        pose.NeckPitch = 14f * amount;
        pose.HeadPitch = -8f * amount;
        pose.HeadYaw = 4f * MathF.Sin(Tau * 2f * p) * amount;
        pose.EarBack = 36f * amount;
        pose.Jaw = (10f + (3f * MathF.Sin(Tau * 2f * p))) * amount;
        pose.TailPitch = -rig.TailBasePitch * 0.4f * amount;
        PlantAll(rig, ref pose);
        SplayAll(ref pose, 5f * amount);
    }

    private static void DangerGrowl(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float envelope = Ease(0f, 0.2f, p) * (1f - Ease(0.8f, 1f, p));
        // Passing the envelope as the amount lets the threat stance grow and fade with the growl.
        CombatIdle(rig, p, envelope, ref pose);
        float shiver = MathF.Sin(Tau * 14f * p);
        // Replaces the jaw value from CombatIdle, while head and roll below add to theirs.
        // Fourteen whole shivers fit in a cycle, so the loop closes.
        pose.Jaw = (22f + (3f * shiver)) * envelope;
        pose.HeadPitch += 2f * shiver * envelope;
        pose.BodyRoll += 1.2f * shiver * envelope;
    }
}
