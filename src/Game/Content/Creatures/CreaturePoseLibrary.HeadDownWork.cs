/*
 * Poses an animal with its head near the ground: eating, drinking, digging, and a defeat in which
 * it staggers, kneels and gets up again. Eat and Drink lay small motions over Graze, so they must
 * call it first; Dig and Defeat start from Idle and build their own stance before placing the
 * feet.
 */
using System.Numerics;
using static Howlwood.Game.Content.CreatureLegSolver;
using static Howlwood.Game.Content.PoseMath;

namespace Howlwood.Game.Content;

internal static partial class CreaturePoseLibrary
{
    // Head-down work.
    private static void Eat(CreatureRig rig, float p, ref CreaturePose pose)
    {
        Graze(rig, 0f, ref pose);
        // One pull per cycle, lifting neck and head as p passes 0.55 to 0.62.
        float tug = Bump(p, 0.45f, 0.55f, 0.62f, 0.75f);
        pose.NeckPitch += (3f * MathF.Sin(Tau * p)) - (5f * tug);
        pose.HeadPitch -= 10f * tug;
        pose.HeadYaw = 6f * MathF.Sin(Tau * p);
        // Three chews per cycle. Dropping the negative half of the sine holds the jaw at 6 degrees
        // between openings that peak at 18.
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
        // Pitches add up along the body, so the earlier joints are subtracted to find what the
        // head still needs; it takes 60 percent of that. Neck, body and chest must be set before
        // this line.
        pose.HeadPitch = (GrazeHeadPitch - rig.Look.HeadTilt - pose.NeckPitch - pose.BodyPitch - pose.ChestPitch) * 0.6f;
        pose.EarBack = -6f;
        pose.TailPitch = 22f;
        PlantOffset(rig, ref pose, CreatureRig.HindLeft, 0f, -0.1f * ls, 0f);
        PlantOffset(rig, ref pose, CreatureRig.HindRight, 0f, -0.1f * ls, 0f);
        pose.HindLeft.Splay = 6f;
        pose.HindRight.Splay = 6f;
        Scrape(rig, ref pose, CreatureRig.FrontLeft, p);
        // Half a cycle apart, so the front paws scrape in turn.
        Scrape(rig, ref pose, CreatureRig.FrontRight, p + 0.5f);
    }

    private static void Defeat(CreatureRig rig, float t, ref CreaturePose pose)
    {
        float ls = rig.LegScale;
        float stagger = Ease(0f, 0.2f, t) * (1f - Ease(0.35f, 0.5f, t));
        // Kneeling begins while the stagger fades and is over by t = 0.98, so the body ends back
        // at its rest height.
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
}
