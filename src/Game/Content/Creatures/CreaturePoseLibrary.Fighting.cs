/*
 * Turns attack progress, hit reactions, stun, lameness and death into joint angles and body
 * offsets written to the caller's pose. Attack picks a routine from the look's attack style and
 * the variant; the others are one routine per state. Arguments named t run once from 0 to 1, while
 * p is the phase of a repeating cycle. Routines set the body placement before calling the leg
 * helpers, because those read the pose to put the feet. Distances scale with LegScale or BodyWidth
 * so one motion fits several rig sizes, and a field nobody writes keeps the caller's value.
 */
using System.Numerics;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

internal static partial class CreaturePoseLibrary
{
    // Fighting.
    private static void Attack(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        // Style is tested first, then variant. Butt and Gore handle their variants inside, while
        // Swipe has its own motions only for 2 and 3.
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
            // A Swipe animal with variant 1 lands here too, as does any style not named above, so
            // Bite is the fallback for unknown values.
            default:
                Bite(rig, t, variant, ref pose);
                break;
        }
    }

    /// <summary>Variants: 1 a forward lunge, 2 rearing up, 3 a sideways snap; 4 a running lunge, 5 a feint.</summary>
    private static void Bite(CreatureRig rig, float t, int variant, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // Each envelope is a rise multiplied by a later fall, giving 0, then 1, then 0. The
        // wind-up peaks at t = 0.35 and is gone by 0.5, just as the lunge reaches full strength,
        // so the body swings from back to forward without a pause.
        float wind = Ease(0f, 0.35f, t) * (1f - Ease(0.35f, 0.5f, t));
        float lunge = Ease(0.3f, 0.5f, t) * (1f - Ease(0.65f, 1f, t));
        // The jaws are widest from t = 0.4 to 0.46 and snap shut by 0.53, shortly after the lunge
        // peaks at 0.5. The hold then keeps them 6 degrees open.
        float open = Ease(0.15f, 0.4f, t) * (1f - Ease(0.46f, 0.53f, t));
        float hold = Bump(t, 0.5f, 0.55f, 0.7f, 0.8f);
        // Only the forward lunge in the default case uses this on the body: its peak advance of
        // 0.32 leg scales becomes 0.432 for variant 4 and 0.176 for variant 5.
        float scale = variant switch { 4 => 1.35f, 5 => 0.55f, _ => 1f };
        pose.Jaw = (40f * open) + (6f * hold);
        // Wind-up and lunge overlap between t = 0.3 and 0.5, so their sum is capped to keep the
        // ears within 38 degrees.
        pose.EarBack = 38f * MathF.Min(1f, wind + lunge);
        pose.TailPitch = 14f * lunge;
        // Six shakes per unit of t, visible only while the hold is on. It is written before the
        // switch so that variant 3 can add its own turn to it.
        pose.HeadYaw = 9f * MathF.Sin(Tau * 6f * t) * hold;
        float reachLeft = 0f;
        float reachRight = 0f;
        float liftFront = 0f;
        switch (variant)
        {
            case 2:
                pose.BodyOffset = new Vector3(0f, 0.1f * ls * lunge, (-0.06f * wind * ls) + (0.12f * lunge * ls));
                // Negative pitch raises the front of the body, so the animal dips 4 degrees and
                // then rears by 24.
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

        // The cap lets a feint open the mouth less, 22 degrees instead of 40, while the running
        // lunge keeps the normal gape rather than 54 degrees.
        pose.Jaw *= MathF.Min(1f, scale);
        // The legs come last because the body offset and pitch must be final. The front feet are
        // placed one by one, and PlantAll starts at leg 2 so it leaves them alone.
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
            // The strike begins while the rearing fades (0.45 to 0.6), so neck and head drive down
            // as the hooves fall. Hoof height follows the rearing alone and is back to zero by t =
            // 0.6.
            float strike = Bump(t, 0.42f, 0.5f, 0.6f, 0.8f);
            pose.BodyPitch = -34f * up;
            pose.BodyOffset = new Vector3(0f, 0.14f * ls * up, (0.1f * strike) * ls);
            pose.NeckPitch = (-12f * up) + (18f * strike);
            pose.HeadPitch = 20f * strike;
            pose.EarBack = 30f * (up + strike);
            PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.5f * ls * up, 0.3f * ls * up, 20f * up);
            PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0.42f * ls * up, 0.26f * ls * up, 20f * up);
            PlantAll(rig, ref pose, 2);
            // Leaving here keeps the standing butt below from overwriting the reared pose.
            return;
        }

        float down = Ease(0f, 0.35f, t) * (1f - Ease(0.55f, 1f, t));
        // The head goes down first and stays down through the thrust. With both at 1, at t = 0.5,
        // the neck is at 44 - 12 = 32 degrees and the body has gone from 0.08 leg scales back to
        // 0.22 forward.
        float thrust = Ease(0.38f, 0.5f, t) * (1f - Ease(0.6f, 1f, t));
        float side = variant == 3 ? 1f : 0f;
        pose.NeckPitch = (44f * down) - (12f * thrust);
        pose.HeadPitch = (28f * down) - (26f * thrust);
        // For variant 3 the neck first swings away, to -14 degrees when only the lowering is at 1,
        // then through to +14 once the thrust is also full. Other variants have side = 0 and stay
        // straight.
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
            // Variant 3 adds an early toss before the main one. The two overlap from t = 0.42 to
            // 0.45, and taking the larger instead of the sum keeps the toss within 1.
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
        // This rises and never falls back; the return to standing comes from the rearing envelope,
        // which scales whatever uses it.
        float swipe = Ease(0.4f, 0.55f, t);
        pose.BodyPitch = -30f * up;
        pose.BodyOffset = new Vector3(0f, 0.16f * ls * up, -0.04f * ls * up);
        pose.NeckPitch = -10f * up;
        pose.HeadPitch = 6f * up;
        pose.HeadYaw = -14f * swipe * up;
        pose.Jaw = 30f * Bump(t, 0.15f, 0.3f, 0.45f, 0.6f);
        pose.EarBack = 30f * up;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.4f * ls * up, 0.2f * ls * up, 20f * up);
        // Starting at leg 1 also plants the right front leg, which gives the final blend a
        // standing pose to leave from and return to.
        PlantAll(rig, ref pose, 1);

        // The striking paw is raised high and sweeps down and across.
        CreaturePose strike = pose;
        // Reach writes to a struct copy, so the planted right leg in the pose survives. The
        // targets move from 0.2 and 0.75 to 0.75 and 0.3 as the swipe runs from 0 to 1.
        Reach(rig, ref strike, CreatureRig.FrontRight, Mix(0.2f, 0.75f, swipe), Mix(0.75f, 0.3f, swipe), Mix(40f, 10f, swipe));
        strike.FrontRight.Splay = 10f + (14f * swipe);
        // Only this leg is taken from the copy. At weight 0 the paw is planted, at 1 it follows
        // the strike fully, so it lifts and lands with the body.
        pose.FrontRight = LegPose.Lerp(pose.FrontRight, strike.FrontRight, up);
    }

    private static void Slam(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float up = Ease(0f, 0.4f, t) * (1f - Ease(0.45f, 0.55f, t));
        // Impact starts at t = 0.5 as the rearing ends at 0.55, and body pitch passes from -30 to
        // +8 degrees.
        float impact = Bump(t, 0.5f, 0.55f, 0.65f, 0.9f);
        pose.BodyPitch = (-30f * up) + (8f * impact);
        pose.BodyOffset = new Vector3(0f, ((0.18f * up) - (0.1f * impact)) * ls, ((0.05f * up) + (0.12f * impact)) * ls);
        pose.NeckPitch = (-12f * up) + (16f * impact);
        pose.Jaw = (28f * up) + (12f * impact);
        pose.EarBack = 30f * (up + impact);
        // Height depends on the rearing alone, so the paws are down at impact, while the second
        // reach term keeps them 0.14 leg scales ahead after landing.
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0.5f * ls * up, (0.24f * up * ls) + (0.14f * impact * ls), 20f * up);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0.46f * ls * up, (0.24f * up * ls) + (0.14f * impact * ls), 20f * up);
        PlantAll(rig, ref pose, 2);
    }

    private static void TakeDamage(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // A fast flinch, full by t = 0.15 and held to 0.3, then a slow recovery. Every angle below
        // scales with it, so the pose begins and ends at zero.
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
        // Breathing stops at the height of the flinch and returns as it fades.
        pose.Breath = 1f - k;
        pose.BreathRate = 1f;
        // The feet are planted against the jolted body, so they stay on the ground while it is
        // knocked back.
        PlantAll(rig, ref pose);
    }

    private static void Stunned(CreatureRig rig, float p, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // The waves below use whole multiples of this angle, so p = 0 and p = 1 give the same pose
        // and the loop has no jump. The phase shifts only keep the parts from moving in step.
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
        // Splaying follows the planting, since it adjusts legs that are already solved.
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
        // The lame right front leg is set last, replacing the planted result PlantAll gave it.
        HoldLame(rig, ref pose, p);
    }

    private static void LameWalk(CreatureRig rig, in PoseInput input, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float p = input.Phase;
        const float duty = 0.7f;
        float sweep = Sweep(input, duty, 0.2f * ls, 0.6f * ls);
        // Half the sweep is the foot's farthest distance from mid-stride; the body is lowered by
        // an amount based on it.
        float drop = StrideDrop(rig, 0.5f * sweep) + (0.02f * ls);

        // The head and body drop each time the one sound front paw takes the weight.
        float strike = MathF.Pow(MathF.Max(0f, MathF.Cos(Tau * p)), 4f);
        Idle(ref pose, 0.4f);
        pose.TailSway = 0.2f;
        // The strike is 1 at p = 0, 0.25 at p = 0.125 and 0 from p = 0.25 to 0.75. Clamping the
        // cosine before the fourth power matters, because an even power would turn its negative
        // half into a second dip.
        pose.BodyOffset = new Vector3(-0.02f * ls, -drop - (0.05f * ls * strike), 0f);
        pose.BodyRoll = 4f + (3f * MathF.Sin(Tau * p));
        pose.NeckPitch = 14f + (12f * strike);
        pose.HeadPitch = -4f * strike;
        pose.EarBack = 26f;
        pose.TailPitch = -15f;
        float lift = 0.12f * ls;
        // Three legs share the cycle at offsets 0, 0.65 and 0.3. The right front takes no step and
        // is left to HoldLame.
        Step(rig, ref pose, CreatureRig.FrontLeft, p, duty, sweep, lift);
        Step(rig, ref pose, CreatureRig.HindLeft, p + 0.65f, duty, sweep, lift * 0.8f);
        Step(rig, ref pose, CreatureRig.HindRight, p + 0.3f, duty, sweep, lift * 0.8f);
        HoldLame(rig, ref pose, p);
    }

    private static void Die(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // The stages overlap: the legs buckle, the body starts to roll at t = 0.25 before they are
        // done, and the head settles from 0.65 on.
        float buckle = Ease(0f, 0.35f, t);
        float fall = Ease(0.25f, 0.75f, t);
        float settle = Ease(0.65f, 1f, t);

        // Legs give way while still upright; their solved angles then ease into the limp ones.
        pose.BodyOffset = new Vector3(0f, -0.2f * ls * buckle, 0f);
        pose.BodyPitch = 4f * buckle;
        PlantAll(rig, ref pose);
        // The legs had to be solved with the upright body set above. Body offset and pitch are
        // then written again below with their final values, so moving the planting down would
        // solve against a rolled body.
        LyingLegs(rig, ref pose, fall);

        // BodyOffset counts from the rest position, so the lying height has to be made relative to
        // it.
        float lying = rig.SideRestHeight - rig.BodyRestPosition.Y;
        // The added sine is a small bounce on landing. It is 0 at both ends of the settling and
        // 0.015 leg scales halfway.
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
        // Takes away 60 percent of the rig's own tail pitch, the same share LyingSide uses.
        pose.TailPitch = -rig.TailBasePitch * 0.6f * fall;
        pose.TailYaw = 22f * settle;
        pose.Breath = 1f - fall;
        pose.BreathRate = 1.6f;
        pose.TailSway = 1f - buckle;
    }
}
