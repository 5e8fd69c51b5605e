using System.Numerics;
using Howlwood.Engine.Core;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

/// <summary>
/// The procedural motions. Each writes a whole pose from the rig's measures and the state's phase;
/// grounded legs are solved so their paws stay where the motion puts them on the ground.
/// </summary>
internal static class CreaturePoseLibrary
{
    private const float Tau = MathF.Tau;

    /// <summary>Head pitch below the horizontal while the muzzle works the ground.</summary>
    private const float GrazeHeadPitch = 70f;

    public static void Evaluate(CreatureRig rig, PoseKind kind, in PoseInput input, ref CreaturePose pose)
    {
        pose = default;
        float p = input.Phase;
        switch (kind)
        {
            case PoseKind.LyingSide:
                LyingSide(rig, ref pose);
                break;
            case PoseKind.LyingBelly:
                LyingBelly(rig, ref pose);
                break;
            case PoseKind.Sitting:
                Sitting(rig, ref pose);
                break;
            case PoseKind.LookAround:
                LookAround(rig, p, ref pose);
                break;
            case PoseKind.Curled:
                Curled(rig, ref pose);
                break;
            case PoseKind.Stretch:
                Stretch(rig, p, ref pose);
                break;
            case PoseKind.Lick:
                Lick(rig, p, ref pose);
                break;
            case PoseKind.CombatIdle:
                CombatIdle(rig, p, 1f, ref pose);
                break;
            case PoseKind.Walk:
                Walk(rig, input, ref pose);
                break;
            case PoseKind.Run:
                Run(rig, input, ref pose);
                break;
            case PoseKind.Swim:
                Swim(rig, p, ref pose);
                break;
            case PoseKind.JumpStart:
                JumpStart(rig, p, ref pose);
                break;
            case PoseKind.Jump:
                Jump(rig, input, ref pose);
                break;
            case PoseKind.JumpLand:
                JumpLand(rig, p, ref pose);
                break;
            case PoseKind.Attack:
                Attack(rig, p, input.Variant, ref pose);
                break;
            case PoseKind.TakeDamage:
                TakeDamage(rig, p, ref pose);
                break;
            case PoseKind.Stunned:
                Stunned(rig, p, ref pose);
                break;
            case PoseKind.Lame:
                Lame(rig, p, ref pose);
                break;
            case PoseKind.LameWalk:
                LameWalk(rig, input, ref pose);
                break;
            case PoseKind.LameStandUp:
                Blend(rig, PoseKind.Lame, PoseKind.Stand, Ease(0.1f, 0.9f, p), input, ref pose);
                break;
            case PoseKind.Die:
                Die(rig, p, ref pose);
                break;
            case PoseKind.EatEnter:
                Blend(rig, PoseKind.Stand, PoseKind.Eat, Ease(0f, 1f, p), input with { Phase = 0f }, ref pose);
                break;
            case PoseKind.Eat:
                Eat(rig, p, ref pose);
                break;
            case PoseKind.DrinkEnter:
                Blend(rig, PoseKind.Stand, PoseKind.Drink, Ease(0f, 1f, p), input with { Phase = 0f }, ref pose);
                break;
            case PoseKind.Drink:
                Drink(rig, p, ref pose);
                break;
            case PoseKind.Dig:
                Dig(rig, p, ref pose);
                break;
            case PoseKind.SleepEnter:
                Blend(rig, PoseKind.Stand, PoseKind.Curled, Ease(0.05f, 0.95f, p), input, ref pose);
                break;
            case PoseKind.SleepExit:
                Blend(rig, PoseKind.Curled, PoseKind.Stand, Ease(0.05f, 0.95f, p), input, ref pose);
                break;
            case PoseKind.DangerGrowl:
                DangerGrowl(rig, p, ref pose);
                break;
            case PoseKind.Defeat:
                Defeat(rig, p, ref pose);
                break;
            default:
                Stand(rig, ref pose);
                break;
        }

        if (kind != PoseKind.Swim)
        {
            KeepAboveGround(rig, ref pose);
        }
    }

    /// <summary>Finds how far the front dips and the neck bends for the muzzle to reach the ground.</summary>
    public static void ComputeGraze(CreatureRig rig)
    {
        float legScale = rig.LegScale;
        for (int c = 0; c <= 10; c++)
        {
            float crouch = c * 0.1f;
            for (float neck = 0f; neck <= 140f; neck += 4f)
            {
                if (GrazeTipHeight(rig, crouch, neck) <= 0.03f * legScale)
                {
                    rig.GrazeCrouch = crouch;
                    rig.GrazeNeck = neck;
                    return;
                }
            }
        }

        rig.GrazeCrouch = 1f;
        rig.GrazeNeck = 140f;
    }

    // Idles.
    private static void Stand(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1f);
        PlantAll(rig, ref pose);
    }

    private static void LyingBelly(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1f);
        pose.BodyOffset = new Vector3(0f, rig.BellyRestHeight - rig.BodyRestPosition.Y, 0f);
        pose.BodyPitch = -2f;
        pose.NeckPitch = 4f;
        pose.HeadPitch = 2f;
        pose.TailPitch = -rig.TailBasePitch - 4f;
        pose.TailYaw = -30f;
        pose.TailCurlYaw = -12f;
        pose.TailSway = 0.3f;
        LieFront(rig, ref pose, CreatureRig.FrontLeft, 0.9f);
        LieFront(rig, ref pose, CreatureRig.FrontRight, 0.8f);
        FoldHind(rig, ref pose, CreatureRig.HindLeft);
        FoldHind(rig, ref pose, CreatureRig.HindRight);
    }

    private static void LyingSide(CreatureRig rig, ref CreaturePose pose)
    {
        Idle(ref pose, 1.3f);
        pose.BreathRate = 0.8f;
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
        Quaternion frame = Quaternions.Euler(pose.BodyPitch + pose.PelvisPitch, 0f, 0f);
        float rumpHeight = Vector3.Transform(rump, frame).Y;
        pose.BodyOffset = new Vector3(0f, (0.02f * ls) - rumpHeight - rig.BodyRestPosition.Y, 0.12f * look.BodyLength);
        pose.NeckPitch = 24f;
        pose.HeadPitch = 12f;

        // The tail lies along the ground behind the rump.
        pose.TailPitch = -4f - (pose.BodyPitch + pose.PelvisPitch) - rig.TailBasePitch;
        pose.TailYaw = 28f;
        pose.TailCurlYaw = 10f;
        pose.TailSway = 0.3f;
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
        float look = 40f * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.45f);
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
        float hind = Bump(p, 0.6f, 0.7f, 0.85f, 0.97f);
        pose.BodyPitch = (20f * bow) - (6f * hind);
        pose.ChestPitch = 6f * bow;
        pose.BodyOffset = new Vector3(0f, -0.24f * ls * bow, (-0.12f * bow * ls) + (0.1f * hind * ls));
        pose.NeckPitch = -20f * bow;
        pose.HeadPitch = -8f * bow;
        pose.Jaw = 32f * Bump(p, 0.2f, 0.3f, 0.4f, 0.5f);
        pose.EarBack = 22f * bow;
        pose.TailPitch = 25f * bow;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.5f * ls * bow, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.46f * ls * bow, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindLeft, 0f, -0.36f * ls * hind, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindRight, 0f, -0.3f * ls * hind, 0f);
    }

    private static void Lick(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 0.8f);
        float lift = Ease(0f, 0.15f, p) * (1f - Ease(0.85f, 1f, p));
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
        PlantAll(rig, ref pose, 1);
    }

    private static void CombatIdle(CreatureRig rig, float p, float amount, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 1f);
        pose.BreathRate = 1.7f;
        pose.TailSway = 0.15f;
        float sway = MathF.Sin(Tau * p);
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
        CombatIdle(rig, p, envelope, ref pose);
        float shiver = MathF.Sin(Tau * 14f * p);
        pose.Jaw = (22f + (3f * shiver)) * envelope;
        pose.HeadPitch += 2f * shiver * envelope;
        pose.BodyRoll += 1.2f * shiver * envelope;
    }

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
        float drop = (0.6f * StrideDrop(rig, 0.5f * sweep)) + (0.018f * ls);
        pose.BodyOffset = new Vector3(0f, (-0.018f * ls * MathF.Cos(2f * a)) - drop, 0f);
        pose.BodyPitch = 1.2f * MathF.Sin(2f * a);
        pose.BodyRoll = 1.6f * MathF.Sin(a);
        pose.PelvisYaw = 3f * MathF.Sin(a);
        pose.ChestYaw = -2.5f * MathF.Sin(a);
        pose.NeckPitch = 3f + (3f * MathF.Sin((2f * a) + 0.6f));
        pose.HeadPitch = -2f * MathF.Sin((2f * a) + 0.6f);
        pose.EarBack = -4f;
        pose.TailYaw = 9f * MathF.Sin(a + 1f);
        float lift = 0.13f * ls;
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
        float drop = (0.5f * StrideDrop(rig, 0.5f * sweep)) + (0.03f * ls);
        pose.BodyOffset = new Vector3(0f, (0.04f * ls * MathF.Sin(a - 1.2f)) - drop, 0f);
        pose.BodyPitch = 5f * MathF.Sin(a + 0.9f);
        pose.PelvisPitch = flex * MathF.Sin(a - 0.6f);
        pose.ChestPitch = -0.8f * flex * MathF.Sin(a - 0.6f);
        pose.NeckPitch = 14f + (5f * MathF.Sin(a));
        pose.HeadPitch = -10f - (4f * MathF.Sin(a)) - pose.BodyPitch;
        pose.EarBack = 20f;
        pose.TailPitch = (-rig.TailBasePitch * 0.55f) + (6f * MathF.Sin(a));
        float lift = 0.24f * ls;
        float lag = isBound ? 0.04f : 0.1f;
        float front = isBound ? 0.5f : 0.46f;
        Step(rig, ref pose, CreatureRig.HindLeft, p, duty, sweep, lift * 0.9f);
        Step(rig, ref pose, CreatureRig.HindRight, p - lag, duty, sweep, lift * 0.9f);
        Step(rig, ref pose, CreatureRig.FrontLeft, p - front, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.FrontRight, p - front - lag, duty, sweep, lift);
    }

    private static void Swim(CreatureRig rig, float p, ref CreaturePose pose)
    {
        pose.BodyOffset = new Vector3(0f, -0.45f * rig.BodyRestPosition.Y, 0f);
        pose.BodyPitch = -9f;
        pose.NeckPitch = -16f;
        pose.HeadPitch = 14f;
        pose.EarBack = 12f;
        pose.TailPitch = -rig.TailBasePitch * 0.85f;
        pose.TailYaw = 10f * MathF.Sin(Tau * p);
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
        float fall = MathF.Max(0f, -k);
        float tuck = 1f - rise - fall;
        ReachBlend(rig, ref pose, CreatureRig.FrontLeft, tuck, rise, fall, new Vector3(0.4f, 0.15f, 80f), new Vector3(0.55f, 0.6f, 40f), new Vector3(0.88f, 0.32f, 5f));
        ReachBlend(rig, ref pose, CreatureRig.FrontRight, tuck, rise, fall, new Vector3(0.42f, 0.1f, 80f), new Vector3(0.6f, 0.52f, 40f), new Vector3(0.9f, 0.25f, 5f));
        ReachBlend(rig, ref pose, CreatureRig.HindLeft, tuck, rise, fall, new Vector3(0.42f, 0.25f, -20f), new Vector3(0.55f, -0.6f, 45f), new Vector3(0.85f, -0.1f, 0f));
        ReachBlend(rig, ref pose, CreatureRig.HindRight, tuck, rise, fall, new Vector3(0.45f, 0.2f, -20f), new Vector3(0.6f, -0.55f, 45f), new Vector3(0.88f, -0.05f, 0f));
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
        float absorb = t < 0.3f ? Ease(0f, 0.3f, t) : 1f - Ease(0.3f, 1f, t);
        Idle(ref pose, 0.3f);
        pose.BodyOffset = new Vector3(0f, -0.18f * ls * absorb, 0f);
        pose.BodyPitch = 7f * absorb;
        pose.NeckPitch = 10f * absorb;
        pose.EarBack = 10f * absorb;
        PlantAll(rig, ref pose);
    }

    // Fighting.
    private static void Attack(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        switch (rig.Look.AttackStyle)
        {
            case CreatureAttackStyle.Butt:
                Butt(rig, t, variant, ref pose);
                break;
            case CreatureAttackStyle.Gore:
                Gore(rig, t, variant, ref pose);
                break;
            case CreatureAttackStyle.Swipe when variant == 2:
                Swipe(rig, t, ref pose);
                break;
            case CreatureAttackStyle.Swipe when variant == 3:
                Slam(rig, t, ref pose);
                break;
            default:
                Bite(rig, t, variant, ref pose);
                break;
        }
    }

    /// <summary>Variants: 1 a forward lunge, 2 rearing up, 3 a sideways snap; 4 a running lunge, 5 a feint.</summary>
    private static void Bite(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float wind = Ease(0f, 0.35f, t) * (1f - Ease(0.35f, 0.5f, t));
        float lunge = Ease(0.3f, 0.5f, t) * (1f - Ease(0.65f, 1f, t));
        float open = Ease(0.15f, 0.4f, t) * (1f - Ease(0.46f, 0.53f, t));
        float hold = Bump(t, 0.5f, 0.55f, 0.7f, 0.8f);
        float scale = variant switch { 4 => 1.35f, 5 => 0.55f, _ => 1f };
        pose.Jaw = (40f * open) + (6f * hold);
        pose.EarBack = 38f * MathF.Min(1f, wind + lunge);
        pose.TailPitch = 14f * lunge;
        pose.HeadYaw = 9f * MathF.Sin(Tau * 6f * t) * hold;
        float reachLeft = 0f;
        float reachRight = 0f;
        float liftFront = 0f;
        switch (variant)
        {
            case 2:
                pose.BodyOffset = new Vector3(0f, 0.1f * ls * lunge, (-0.06f * wind * ls) + (0.12f * lunge * ls));
                pose.BodyPitch = (4f * wind) - (24f * lunge);
                pose.NeckPitch = (-10f * wind) + (12f * lunge);
                pose.HeadPitch = -14f * lunge;
                liftFront = 0.36f * ls * lunge;
                reachLeft = reachRight = 0.16f * ls * lunge;
                break;
            case 3:
                pose.BodyOffset = new Vector3(0f, -0.04f * ls * lunge, (-0.06f * wind * ls) + (0.14f * lunge * ls));
                pose.BodyYaw = 12f * lunge;
                pose.NeckYaw = 34f * lunge;
                pose.HeadYaw += 16f * lunge;
                pose.HeadRoll = -16f * lunge;
                pose.NeckPitch = (-8f * wind) + (14f * lunge);
                reachRight = 0.12f * ls * lunge;
                break;
            default:
                pose.BodyOffset = new Vector3(0f, ((-0.06f * wind) - (0.04f * lunge)) * ls, ((-0.12f * wind) + (0.32f * lunge)) * ls * scale);
                pose.BodyPitch = ((4f * wind) + (5f * lunge)) * scale;
                pose.NeckPitch = ((-12f * wind) + (28f * lunge)) * scale;
                pose.HeadPitch = ((-6f * wind) - (10f * lunge)) * scale;
                reachLeft = 0.22f * ls * lunge * scale;
                reachRight = 0.16f * ls * lunge * scale;
                break;
        }

        pose.Jaw *= MathF.Min(1f, scale);
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, liftFront, reachLeft, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, liftFront * 0.85f, reachRight, 0f);
        PlantAll(rig, ref pose, 2);
    }

    private static void Butt(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        if (variant == 2)
        {
            // Rear up and strike down with the front hooves.
            float up = Ease(0f, 0.35f, t) * (1f - Ease(0.45f, 0.6f, t));
            float strike = Bump(t, 0.42f, 0.5f, 0.6f, 0.8f);
            pose.BodyPitch = -34f * up;
            pose.BodyOffset = new Vector3(0f, 0.14f * ls * up, (0.1f * strike) * ls);
            pose.NeckPitch = (-12f * up) + (18f * strike);
            pose.HeadPitch = 20f * strike;
            pose.EarBack = 30f * (up + strike);
            PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.5f * ls * up, 0.3f * ls * up, 20f * up);
            PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0.42f * ls * up, 0.26f * ls * up, 20f * up);
            PlantAll(rig, ref pose, 2);
            return;
        }

        float down = Ease(0f, 0.35f, t) * (1f - Ease(0.55f, 1f, t));
        float thrust = Ease(0.38f, 0.5f, t) * (1f - Ease(0.6f, 1f, t));
        float side = variant == 3 ? 1f : 0f;
        pose.NeckPitch = (44f * down) - (12f * thrust);
        pose.HeadPitch = (28f * down) - (26f * thrust);
        pose.NeckYaw = 28f * side * (thrust - (0.5f * down));
        pose.HeadRoll = 22f * side * thrust;
        pose.BodyOffset = new Vector3(0f, -0.06f * ls * down, ((-0.08f * down) + (0.3f * thrust)) * ls);
        pose.BodyPitch = 6f * down;
        pose.EarBack = 30f * down;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.18f * ls * thrust, 0f);
        PlantAll(rig, ref pose, 1);
    }

    private static void Gore(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float down = Ease(0f, 0.3f, t) * (1f - Ease(0.5f, 0.9f, t));
        float toss = Ease(0.42f, 0.52f, t) * (1f - Ease(0.6f, 1f, t));
        if (variant == 3)
        {
            toss = MathF.Max(toss, Bump(t, 0.25f, 0.32f, 0.36f, 0.45f));
        }

        float side = variant == 2 ? 1f : 0f;
        pose.NeckPitch = (24f * down) - (28f * toss);
        pose.HeadPitch = (20f * down) - (30f * toss);
        pose.HeadYaw = 26f * side * toss;
        pose.HeadRoll = -20f * side * toss;
        pose.BodyOffset = new Vector3(0f, -0.06f * ls * down, ((-0.05f * down) + (0.35f * toss)) * ls);
        pose.BodyPitch = (8f * down) - (8f * toss);
        pose.Jaw = 10f * toss;
        pose.EarBack = 25f * (down + toss);
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.2f * ls * toss, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.14f * ls * toss, 0f);
        PlantAll(rig, ref pose, 2);
    }

    private static void Swipe(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float up = Ease(0f, 0.35f, t) * (1f - Ease(0.65f, 1f, t));
        float swipe = Ease(0.4f, 0.55f, t);
        pose.BodyPitch = -30f * up;
        pose.BodyOffset = new Vector3(0f, 0.16f * ls * up, -0.04f * ls * up);
        pose.NeckPitch = -10f * up;
        pose.HeadPitch = 6f * up;
        pose.HeadYaw = -14f * swipe * up;
        pose.Jaw = 30f * Bump(t, 0.15f, 0.3f, 0.45f, 0.6f);
        pose.EarBack = 30f * up;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.4f * ls * up, 0.2f * ls * up, 20f * up);
        PlantAll(rig, ref pose, 1);

        // The striking paw is raised high and sweeps down and across.
        CreaturePose strike = pose;
        Reach(rig, ref strike, CreatureRig.FrontRight, Mix(0.2f, 0.75f, swipe), Mix(0.75f, 0.3f, swipe), Mix(40f, 10f, swipe));
        strike.FrontRight.Splay = 10f + (14f * swipe);
        pose.FrontRight = LegPose.Lerp(pose.FrontRight, strike.FrontRight, up);
    }

    private static void Slam(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float up = Ease(0f, 0.4f, t) * (1f - Ease(0.45f, 0.55f, t));
        float impact = Bump(t, 0.5f, 0.55f, 0.65f, 0.9f);
        pose.BodyPitch = (-30f * up) + (8f * impact);
        pose.BodyOffset = new Vector3(0f, ((0.18f * up) - (0.1f * impact)) * ls, ((0.05f * up) + (0.12f * impact)) * ls);
        pose.NeckPitch = (-12f * up) + (16f * impact);
        pose.Jaw = (28f * up) + (12f * impact);
        pose.EarBack = 30f * (up + impact);
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.5f * ls * up, (0.24f * up * ls) + (0.14f * impact * ls), 20f * up);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0.46f * ls * up, (0.24f * up * ls) + (0.14f * impact * ls), 20f * up);
        PlantAll(rig, ref pose, 2);
    }

    private static void TakeDamage(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float k = Ease(0f, 0.15f, t) * (1f - Ease(0.3f, 1f, t));
        pose.BodyOffset = new Vector3(0f, -0.04f * ls * k, -0.1f * ls * k);
        pose.BodyRoll = 7f * k;
        pose.BodyPitch = -6f * k;
        pose.NeckYaw = 18f * k;
        pose.NeckPitch = -10f * k;
        pose.HeadPitch = -12f * k;
        pose.HeadRoll = 10f * k;
        pose.EarBack = 50f * k;
        pose.Jaw = 18f * k;
        pose.TailPitch = -25f * k;
        pose.Breath = 1f - k;
        pose.BreathRate = 1f;
        PlantAll(rig, ref pose);
    }

    private static void Stunned(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float a = Tau * p;
        Idle(ref pose, 0.5f);
        pose.EarFlick = 0f;
        pose.TailSway = 0f;
        pose.BodyOffset = new Vector3(0.03f * ls * MathF.Sin(a), -0.1f * ls, 0f);
        pose.BodyRoll = 9f * MathF.Sin(a);
        pose.BodyYaw = 6f * MathF.Sin(a + 1.3f);
        pose.NeckPitch = 28f + (6f * MathF.Sin(2f * a));
        pose.NeckRoll = 10f * MathF.Cos(a);
        pose.HeadYaw = 14f * MathF.Sin(a + 0.7f);
        pose.HeadRoll = 12f * MathF.Cos(a + 0.5f);
        pose.EarBack = 35f;
        pose.EarOut = 25f;
        pose.Jaw = 10f;
        pose.TailPitch = -20f;
        PlantAll(rig, ref pose);
        SplayAll(ref pose, 8f);
    }

    private static void Lame(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 1.2f);
        pose.BodyRoll = 4f;
        pose.BodyOffset = new Vector3(-0.02f * ls, -0.04f * ls, 0f);
        pose.NeckPitch = 18f + (3f * MathF.Sin(Tau * p));
        pose.HeadPitch = 5f;
        pose.EarBack = 28f;
        pose.TailPitch = -15f;
        pose.TailSway = 0.2f;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, -0.04f * ls, 0f);
        PlantAll(rig, ref pose, 1);
        HoldLame(rig, ref pose, p);
    }

    private static void LameWalk(CreatureRig rig, in PoseInput input, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float p = input.Phase;
        const float duty = 0.7f;
        float sweep = Sweep(input, duty, 0.2f * ls, 0.6f * ls);
        float drop = StrideDrop(rig, 0.5f * sweep) + (0.02f * ls);

        // The head and body drop each time the one sound front paw takes the weight.
        float strike = MathF.Pow(MathF.Max(0f, MathF.Cos(Tau * p)), 4f);
        Idle(ref pose, 0.4f);
        pose.TailSway = 0.2f;
        pose.BodyOffset = new Vector3(-0.02f * ls, -drop - (0.05f * ls * strike), 0f);
        pose.BodyRoll = 4f + (3f * MathF.Sin(Tau * p));
        pose.NeckPitch = 14f + (12f * strike);
        pose.HeadPitch = -4f * strike;
        pose.EarBack = 26f;
        pose.TailPitch = -15f;
        float lift = 0.12f * ls;
        Step(rig, ref pose, CreatureRig.FrontLeft, p, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.HindLeft, p + 0.65f, duty, sweep, lift * 0.8f);
        Step(rig, ref pose, CreatureRig.HindRight, p + 0.3f, duty, sweep, lift * 0.8f);
        HoldLame(rig, ref pose, p);
    }

    private static void Die(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float buckle = Ease(0f, 0.35f, t);
        float fall = Ease(0.25f, 0.75f, t);
        float settle = Ease(0.65f, 1f, t);

        // Legs give way while still upright; their solved angles then ease into the limp ones.
        pose.BodyOffset = new Vector3(0f, -0.2f * ls * buckle, 0f);
        pose.BodyPitch = 4f * buckle;
        PlantAll(rig, ref pose);
        LyingLegs(rig, ref pose, fall);

        float lying = rig.SideRestHeight - rig.BodyRestPosition.Y;
        float y = Mix(-0.2f * ls * buckle, lying, fall) + (0.03f * ls * MathF.Sin(MathF.PI * settle) * (1f - settle));
        pose.BodyOffset = new Vector3(-0.35f * rig.Look.BodyWidth * fall, y, 0f);
        pose.BodyRoll = 86f * fall;
        pose.BodyPitch = 4f * buckle * (1f - fall);
        pose.NeckPitch = (22f * buckle * (1f - fall)) + (4f * fall);
        pose.NeckYaw = -16f * settle;
        pose.HeadPitch = 10f * buckle * (1f - fall);
        pose.HeadYaw = -10f * settle;
        pose.Jaw = 14f * settle;
        pose.EarBack = 40f * buckle;
        pose.EarOut = 20f * settle;
        pose.TailPitch = -rig.TailBasePitch * 0.6f * fall;
        pose.TailYaw = 22f * settle;
        pose.Breath = 1f - fall;
        pose.BreathRate = 1.6f;
        pose.TailSway = 1f - buckle;
    }

    // Head-down work.
    private static void Eat(CreatureRig rig, float p, ref CreaturePose pose)
    {
        Graze(rig, 0f, ref pose);
        float tug = Bump(p, 0.45f, 0.55f, 0.62f, 0.75f);
        pose.NeckPitch += (3f * MathF.Sin(Tau * p)) - (5f * tug);
        pose.HeadPitch -= 10f * tug;
        pose.HeadYaw = 6f * MathF.Sin(Tau * p);
        pose.Jaw = 6f + (12f * MathF.Max(0f, MathF.Sin(Tau * 3f * p)));
        pose.TailSway = 0.6f;
    }

    private static void Drink(CreatureRig rig, float p, ref CreaturePose pose)
    {
        Graze(rig, 0.1f, ref pose);
        float lap = MathF.Sin(Tau * 4f * p);
        pose.HeadPitch += 3f * lap;
        pose.Jaw = 4f + (9f * MathF.Max(0f, lap));
        pose.TailSway = 0.4f;
    }

    private static void Dig(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        Idle(ref pose, 0.4f);
        pose.TailSway = 1.6f;
        pose.BodyPitch = 10f;
        pose.ChestPitch = 4f;
        pose.BodyOffset = new Vector3(0f, -0.1f * ls, 0f);
        pose.NeckPitch = rig.GrazeNeck * 0.55f;
        pose.HeadPitch = (GrazeHeadPitch - rig.Look.HeadTilt - pose.NeckPitch - pose.BodyPitch - pose.ChestPitch) * 0.6f;
        pose.EarBack = -6f;
        pose.TailPitch = 22f;
        PlantOffset(rig, ref pose, CreatureRig.HindLeft, 0f, -0.1f * ls, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindRight, 0f, -0.1f * ls, 0f);
        pose.HindLeft.Splay = 6f;
        pose.HindRight.Splay = 6f;
        Scrape(rig, ref pose, CreatureRig.FrontLeft, p);
        Scrape(rig, ref pose, CreatureRig.FrontRight, p + 0.5f);
    }

    private static void Defeat(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float stagger = Ease(0f, 0.2f, t) * (1f - Ease(0.35f, 0.5f, t));
        float kneel = Ease(0.3f, 0.5f, t) * (1f - Ease(0.8f, 0.98f, t));
        float back = Ease(0f, 0.3f, t) * (1f - Ease(0.8f, 1f, t));
        Idle(ref pose, 1.4f);
        pose.BreathRate = 2f;
        pose.BodyOffset = new Vector3(0f, -0.3f * ls * kneel, -0.2f * ls * back);
        pose.BodyRoll = 10f * stagger * MathF.Sin(Tau * 3f * t);
        pose.BodyPitch = 18f * kneel;
        pose.NeckPitch = 35f * kneel;
        pose.HeadPitch = 15f * kneel;
        pose.EarBack = 40f * MathF.Min(1f, kneel + stagger);
        pose.Jaw = 15f * kneel;
        pose.TailPitch = -20f;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.15f * ls * kneel, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.15f * ls * kneel, 0f);
        PlantAll(rig, ref pose, 2);
    }

    // Building blocks.
    private static void Idle(ref CreaturePose pose, float breath)
    {
        pose.Breath = breath;
        pose.BreathRate = 1f;
        pose.TailSway = 1f;
        pose.EarFlick = 1f;
    }

    private static void Blend(CreatureRig rig, PoseKind from, PoseKind to, float t, in PoseInput input, ref CreaturePose pose)
    {
        Evaluate(rig, from, input, ref pose);
        CreaturePose other = default;
        Evaluate(rig, to, input, ref other);
        CreaturePose.BlendInto(ref pose, other, t);
    }

    private static void Graze(CreatureRig rig, float extraCrouch, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float crouch = Math.Clamp(rig.GrazeCrouch + extraCrouch, 0f, 1f);
        Idle(ref pose, 0.5f);
        pose.BodyOffset = new Vector3(0f, -0.25f * ls * crouch, 0f);
        pose.BodyPitch = 14f * crouch;
        pose.ChestPitch = 6f * crouch;
        pose.NeckPitch = rig.GrazeNeck;
        pose.HeadPitch = GrazeHeadPitch - rig.Look.HeadTilt - pose.NeckPitch - pose.BodyPitch - pose.ChestPitch;
        pose.EarBack = 4f;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.08f * ls, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.05f * ls, 0f);
        PlantAll(rig, ref pose, 2);
        pose.FrontLeft.Splay = 6f * crouch;
        pose.FrontRight.Splay = 6f * crouch;
    }

    private static float GrazeTipHeight(CreatureRig rig, float crouch, float neck)
    {
        float bodyPitch = 14f * crouch;
        float chestPitch = 6f * crouch;
        float headPitch = GrazeHeadPitch - rig.Look.HeadTilt - neck - bodyPitch - chestPitch;
        Vector3 body = rig.BodyRestPosition + new Vector3(0f, -0.25f * rig.LegScale * crouch, 0f);
        Quaternion bodyRotation = Quaternions.Euler(bodyPitch, 0f, 0f);
        Quaternion chest = bodyRotation * Quaternions.Euler(chestPitch, 0f, 0f);
        Quaternion neckRotation = chest * Quaternions.Euler(rig.NeckBasePitch + neck, 0f, 0f);
        Quaternion head = neckRotation * Quaternions.Euler(rig.HeadBasePitch + headPitch, 0f, 0f);
        Vector3 neckBase = body + Vector3.Transform(rig.Neck.LocalPosition, chest);
        Vector3 headPivot = neckBase + Vector3.Transform(rig.Head.LocalPosition, neckRotation);
        return (headPivot + Vector3.Transform(rig.SnoutTip, head)).Y;
    }
}
