/*
 * Computes a creature's whole pose for one moment from its rig, a PoseKind and a PoseInput.
 * Evaluate clears the pose, hands it to the method for that kind and then corrects it against the
 * ground; entering and leaving motions come from Blend, which calls Evaluate again for two simpler
 * kinds and mixes the results. ComputeGraze stores a dip and a neck bend on the rig and Graze
 * reads them back, so it has to run first. GrazeTipHeight repeats Graze's angles in plain
 * arithmetic, so the two must change together.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

/// <summary>
/// The procedural motions. Each writes a whole pose from the rig's measures and the state's phase;
/// grounded legs are solved so their paws stay where the motion puts them on the ground.
/// </summary>
internal static partial class CreaturePoseLibrary
{
    private const float Tau = MathF.Tau;

    /// <summary>Head pitch below the horizontal while the muzzle works the ground.</summary>
    private const float GrazeHeadPitch = 70f;

    public static void Evaluate(CreatureRig rig, PoseKind kind, in PoseInput input, ref CreaturePose pose)
    {
        // Whatever the caller had in the pose is dropped, so a motion only writes the fields it
        // uses and nothing leaks from the pose before.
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
                // Phase 0 freezes Eat at its first moment while the original p still drives the
                // weight, so the entry ends on the pose with which the Eat loop begins.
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
                // Neither Stand nor Curled takes a phase, so the input can pass through unchanged
                // here.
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
                // PoseKind.Stand has no case of its own and lands here, as does a kind not listed
                // above.
                Stand(rig, ref pose);
                break;
        }

        // Swim alone skips the ground correction. Blended kinds get it three times: once for each
        // end inside Blend, then here for the mix.
        if (kind != PoseKind.Swim)
        {
            KeepAboveGround(rig, ref pose);
        }
    }

    /// <summary>Finds how far the front dips and the neck bends for the muzzle to reach the ground.</summary>
    public static void ComputeGraze(CreatureRig rig)
    {
        float legScale = rig.LegScale;
        // Crouch is the outer loop and neck the inner one, so the first hit has the least crouch
        // that works and, for it, the smallest neck bend. Counting in whole steps lets crouch end
        // on exactly 1 instead of drifting as a summed float would.
        for (int c = 0; c <= 10; c++)
        {
            float crouch = c * 0.1f;
            for (float neck = 0f; neck <= 140f; neck += 4f)
            {
                // Close enough is 3 % of the front leg length: 0.015 for a leg of 0.5.
                if (GrazeTipHeight(rig, crouch, neck) <= 0.03f * legScale)
                {
                    rig.GrazeCrouch = crouch;
                    rig.GrazeNeck = neck;
                    return;
                }
            }
        }

        // No pair brought the muzzle low enough, so both stay at the search's upper limits.
        rig.GrazeCrouch = 1f;
        rig.GrazeNeck = 140f;
    }

    // Building blocks.
    private static void Idle(ref CreaturePose pose, float breath)
    {
        // These are only strengths for the overlays; CreaturePoser.Apply turns them into movement
        // with its clock.
        pose.Breath = breath;
        pose.BreathRate = 1f;
        pose.TailSway = 1f;
        pose.EarFlick = 1f;
    }

    /// <summary>
    /// Recurses into Evaluate, so both ends must be kinds that do not lead back to the blended kind
    /// itself. Weight 0 leaves the first kind, 1 gives the second.
    /// </summary>
    private static void Blend(CreatureRig rig, PoseKind from, PoseKind to, float t, in PoseInput input, ref CreaturePose pose)
    {
        Evaluate(rig, from, input, ref pose);
        // The second end needs its own struct, because Evaluate clears the one it is given.
        CreaturePose other = default;
        Evaluate(rig, to, input, ref other);
        CreaturePose.BlendInto(ref pose, other, t);
    }

    private static void Graze(CreatureRig rig, float extraCrouch, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        // Extra crouch is added to the searched value, and the sum is held to 0..1, the range the
        // search covers.
        float crouch = Math.Clamp(rig.GrazeCrouch + extraCrouch, 0f, 1f);
        Idle(ref pose, 0.5f);
        pose.BodyOffset = new Vector3(0f, -0.25f * ls * crouch, 0f);
        pose.BodyPitch = 14f * crouch;
        pose.ChestPitch = 6f * crouch;
        pose.NeckPitch = rig.GrazeNeck;
        // Cancels every pitch above the head, so the muzzle's angle stays the same however far
        // body and neck bend. With crouch 0.5, neck 60 and tilt 20 this gives 70 - 20 - 60 - 7 - 3
        // = -20; the base pitches of neck and head add the 20 back, and the total is 70.
        pose.HeadPitch = GrazeHeadPitch - rig.Look.HeadTilt - pose.NeckPitch - pose.BodyPitch - pose.ChestPitch;
        pose.EarBack = 4f;
        PlantOffset(rig, ref pose, CreatureRig.FrontLeft, 0f, 0.08f * ls, 0f);
        PlantOffset(rig, ref pose, CreatureRig.FrontRight, 0f, 0.05f * ls, 0f);
        PlantAll(rig, ref pose, 2);
        // Both sides get the same sign, since Apply multiplies the splay by the leg's Side.
        pose.FrontLeft.Splay = 6f * crouch;
        pose.FrontRight.Splay = 6f * crouch;
    }

    /// <summary>
    /// Walks the chain body, chest, neck, head by calculation, without moving a part, and returns
    /// the snout's height over the rig's ground at y = 0.
    /// </summary>
    private static float GrazeTipHeight(CreatureRig rig, float crouch, float neck)
    {
        float bodyPitch = 14f * crouch;
        float chestPitch = 6f * crouch;
        float headPitch = GrazeHeadPitch - rig.Look.HeadTilt - neck - bodyPitch - chestPitch;
        Vector3 body = rig.BodyRestPosition + new Vector3(0f, -0.25f * rig.LegScale * crouch, 0f);
        Quaternion bodyRotation = Quaternions.Euler(bodyPitch, 0f, 0f);
        // The chest sits at the body's origin, so it adds a rotation but no offset.
        Quaternion chest = bodyRotation * Quaternions.Euler(chestPitch, 0f, 0f);
        Quaternion neckRotation = chest * Quaternions.Euler(rig.NeckBasePitch + neck, 0f, 0f);
        Quaternion head = neckRotation * Quaternions.Euler(rig.HeadBasePitch + headPitch, 0f, 0f);
        Vector3 neckBase = body + Vector3.Transform(rig.Neck.LocalPosition, chest);
        Vector3 headPivot = neckBase + Vector3.Transform(rig.Head.LocalPosition, neckRotation);
        return (headPivot + Vector3.Transform(rig.SnoutTip, head)).Y;
    }
}
