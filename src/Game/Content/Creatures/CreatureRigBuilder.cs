/*
 * Assembles a creature from the meshes and measures of its look and leaves it standing. Build
 * creates the nested parts, hands them and their rest values to a CreatureRig, has the pose
 * library search the grazing reach, and applies a standing pose once. Create does the same on a
 * new object and adds the animator, poser and level of detail that keep it moving. The order
 * inside Build matters, since the graze search and the pose read what was stored on the rig
 * before.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Builds a creature's part hierarchy: root > Body > Pelvis (hind legs, tail) and Chest (front
/// legs, Neck > Head > Jaw, ears, antlers). Each leg is Upper > Lower > Paw. Parts share the
/// meshes and material of their look, so a herd draws instanced.
/// </summary>
public static class CreatureRigBuilder
{
    /// <summary>A ready creature: rig, animator playing its kind's machine, and poser.</summary>
    public static GameObject Create(CreatureKind kind, Transform? parent = null)
    {
        var root = new GameObject(kind.ToString(), parent);
        Build(root, CreatureLook.For(kind));
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorControllers.ForCreature(kind);
        // The poser looks up its rig, animator and level of detail lazily on its own object, so
        // the last can be added after it.
        root.AddComponent<CreaturePoser>();
        root.AddComponent<CreatureLevelOfDetail>();
        return root;
    }

    /// <summary>
    /// Gives a still creature, without animator or poser, which keeps the standing pose set at the
    /// end of the build.
    /// </summary>
    public static CreatureRig Build(GameObject root, CreatureKind kind) => Build(root, CreatureLook.For(kind));

    /// <summary>Adds the parts under <paramref name="root"/> and a <see cref="CreatureRig"/> on it, standing at rest.</summary>
    public static CreatureRig Build(GameObject root, CreatureLook look)
    {
        CreatureMeshSet set = CreatureMeshSet.For(look);
        Material material = set.Material;
        // Body is a bare pivot without a mesh; its height above the root is what puts the ground
        // at y = 0.
        Transform body = Part("Body", root.Transform, new Vector3(0f, set.BodyHeightAboveGround, 0f), null, material);
        Transform pelvis = Part("Pelvis", body, Vector3.Zero, set.Pelvis, material);
        Transform chest = Part("Chest", body, Vector3.Zero, set.Chest, material);
        Transform neck = Part("Neck", chest, set.NeckBase, set.Neck, material);
        Transform head = Part("Head", neck, set.HeadPivot, set.Head, material);
        Transform jaw = Part("Jaw", head, set.JawPivot, set.Jaw, material);
        // Pivots are given for the right side, so the left one flips X. Both ears use the same
        // mesh.
        Transform earLeft = Part("EarLeft", head, Mirror(set.EarPivot), set.Ear, material);
        Transform earRight = Part("EarRight", head, set.EarPivot, set.Ear, material);
        Transform? antlers = set.Antlers == null ? null : Part("Antlers", head, set.AntlerPivot, set.Antlers, material);
        if (antlers != null)
        {
            // Antlers are modelled upright; undo the head's resting downward tilt.
            antlers.LocalRotation = Quaternions.Euler(-look.HeadTilt, 0f, 0f);
        }

        var tail = new Transform[set.TailSegments];
        Transform tailParent = pelvis;
        for (int i = 0; i < tail.Length; i++)
        {
            // The first segment hangs on the pelvis, each further one a segment's length behind
            // its predecessor.
            Vector3 at = i == 0 ? set.TailRoot : new Vector3(0f, 0f, -set.TailSegmentLength);
            tail[i] = Part("Tail" + (i + 1), tailParent, at, set.Tail[i], material);
            tailParent = tail[i];
        }

        // Poses address legs by these indices, so the slots must follow the rig's constants. Front
        // legs move with the chest, hind legs with the pelvis.
        var legs = new CreatureLeg[4];
        legs[CreatureRig.FrontLeft] = Leg("FrontLeft", chest, Mirror(set.FrontJoint), true, true, set, look);
        legs[CreatureRig.FrontRight] = Leg("FrontRight", chest, set.FrontJoint, true, false, set, look);
        legs[CreatureRig.HindLeft] = Leg("HindLeft", pelvis, Mirror(set.HindJoint), false, true, set, look);
        legs[CreatureRig.HindRight] = Leg("HindRight", pelvis, set.HindJoint, false, false, set, look);
        for (int i = 0; i < legs.Length; i++)
        {
            CreatureLeg leg = legs[i];
            // Moves the resting paw slightly off the point below its joint: for a chain of 0.6, a
            // front paw stands 0.012 ahead and a hind paw 0.048 behind.
            float z = leg.JointLocal.Z + ((leg.IsFront ? 0.02f : -0.08f) * leg.ChainLength);
            leg.RestFoot = new Vector3(leg.JointLocal.X, 0f, z);
        }

        CreatureRig rig = root.AddComponent<CreatureRig>();
        rig.SetParts(look, body, pelvis, chest, neck, head, jaw, earLeft, earRight, antlers, tail, legs);
        // The head's pitch takes back the neck's raise, so only the tilt remains: raise 40 and
        // tilt 15 give -40 + 55 = 15. The lying heights are a little under half the girth-scaled
        // body: height 0.4 and girth 1.1 give about 0.207.
        rig.SetRest(
            body.LocalPosition,
            -look.NeckRaise,
            look.NeckRaise + look.HeadTilt,
            look.TailRaise,
            -look.EarTilt,
            look.EarSpread,
            0.47f * look.BodyHeight * look.ChestGirth,
            0.46f * look.BodyWidth * look.ChestGirth);
        // Has to be set before ComputeGraze, which measures the height of this very point.
        rig.SnoutTip = set.SnoutTip;
        CreaturePoseLibrary.ComputeGraze(rig);

        // Without this the legs would hang straight down, as their parts are created unrotated.
        // Clock and seed 0 mean no breath and no ear twitch.
        CreaturePose rest = default;
        CreaturePoseLibrary.Evaluate(rig, PoseKind.Stand, default, ref rest);
        CreaturePoser.Apply(rig, ref rest, 0f, 0f);
        return rig;
    }

    private static CreatureLeg Leg(string name, Transform piece, Vector3 joint, bool isFront, bool isLeft, CreatureMeshSet set, CreatureLook look)
    {
        float upperLength = isFront ? set.FrontUpperLength : set.HindUpperLength;
        float lowerLength = isFront ? set.FrontLowerLength : set.HindLowerLength;
        // Sets how far the hind paw slopes at rest: height 0.08 with hip height 0.5 gives 0.08 /
        // 0.1 = 0.8 of the full -14 degrees.
        float pawHeight = isFront ? look.FrontPawHeight : look.HindPawHeight;

        // Long hind foot bones slope down and forward from the hock; short ones (a bear's heel) hardly.
        float restPawPitch = isFront ? -4f : -14f * Math.Clamp(pawHeight / (0.2f * look.HipHeight), 0f, 1f);
        Transform upper = Part(name + "Upper", piece, joint, isFront ? set.FrontUpper : set.HindUpper, set.Material);
        // Each joint lies straight below the one above by the bone's length, so zero angles mean a
        // stretched vertical leg.
        Transform lower = Part(name + "Lower", upper, new Vector3(0f, -upperLength, 0f), isFront ? set.FrontLower : set.HindLower, set.Material);
        Transform paw = Part(name + "Paw", lower, new Vector3(0f, -lowerLength, 0f), isFront ? set.FrontPaw : set.HindPaw, set.Material);
        return new CreatureLeg(name, upper, lower, paw, isFront, isLeft, upperLength, lowerLength, pawHeight, restPawPitch);
    }

    private static Transform Part(string name, Transform parent, Vector3 localPosition, Mesh? mesh, Material material)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        // A part without a mesh still serves as a pivot for its children.
        if (mesh != null)
        {
            MeshRenderer renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }

        return part.Transform;
    }

    /// <summary>
    /// Flips only the position; the mesh itself is not mirrored.
    /// </summary>
    private static Vector3 Mirror(Vector3 right) => new(-right.X, right.Y, right.Z);
}
