/*
 * Builds the prefab for family members. Create wraps Build, which takes an empty root and adds the
 * member component, the body, the behaviour parts, two rigged wolf models and two marker points,
 * storing on the member the references it needs. The two animator controllers are static: the
 * first Build makes them, later members share them, and a state reset drops them so that the next
 * Build makes new ones.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The one template every family member is made from: the root with its parts (the member first),
/// the agent sized to a wolf, a trigger, the swim joint and mouth point, and under "Graphic" two
/// rigged wolves, the grown one and the cub, of which the record's stage shows one.
/// </summary>
public static class FamilyMemberTemplate
{
    private static AnimatorController? cubController;
    private static AnimatorController? adultController;

    /// <summary>
    /// Runs before the class is first used, so the reset is registered before either controller can
    /// be cached. Without it the static fields would carry controllers over a reset.
    /// </summary>
    static FamilyMemberTemplate()
    {
        StaticStateReset.Register(() =>
        {
            cubController = null;
            adultController = null;
        });
    }

    /// <summary>The grown member: the wolf with a lighter coat than the player's.</summary>
    public static CreatureLook AdultLook => CreatureLook.For(CreatureKind.Wolf) with
    {
        FurColor = new Color(0.66f, 0.62f, 0.56f),
        BackColor = new Color(0.45f, 0.41f, 0.36f),
    };

    /// <summary>The cub: a short body, a big round head and large ears, a fluffy pale coat.</summary>
    public static CreatureLook CubLook
    {
        get
        {
            // Body measures are factors of the wolf's own, so the cub follows a change to the
            // wolf's look, while the two coat colours are fixed values.
            CreatureLook wolf = CreatureLook.For(CreatureKind.Wolf);
            return wolf with
            {
                BodyLength = wolf.BodyLength * 0.8f,
                HeadLength = wolf.HeadLength * 1.25f,
                HeadHeight = wolf.HeadHeight * 1.3f,
                HeadWidth = wolf.HeadWidth * 1.3f,
                SnoutLength = wolf.SnoutLength * 0.6f,
                EarLength = wolf.EarLength * 1.3f,
                EarWidth = wolf.EarWidth * 1.3f,
                TailLength = wolf.TailLength * 0.6f,
                FurColor = new Color(0.72f, 0.68f, 0.62f),
                BackColor = new Color(0.55f, 0.50f, 0.45f),
            };
        }
    }

    public static Prefab Create() => new("FamilyMember", Build);

    public static void Build(GameObject root)
    {
        FamilyMember member = root.AddComponent<FamilyMember>();
        root.Layer = WorldLayers.Default;
        root.AddComponent<FamilyMemberStateController>();
        CreatureLook look = CreatureLook.For(CreatureKind.Wolf);
        // Sized from the plain wolf look. AdultLook changes only colours and so has the same
        // measures; the cub's shorter body and larger head do not enter here.
        NavMeshAgent agent = CreatureTemplate.AddBody(root, look);
        agent.AvoidancePriority = 50;
        agent.AngularSpeed = 200f;

        FamilyMemberDamageDealer dealer = root.AddComponent<FamilyMemberDamageDealer>();
        dealer.attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.WolfAttackTriggers.ToArray());
        root.AddComponent<FamilyMemberDamageTaker>();
        root.AddComponent<FamilyMemberStunController>();
        root.AddComponent<FamilyMemberWaterFinder>();
        root.AddComponent<FamilyMemberDemandsController>();
        root.AddComponent<FamilyMemberExperienceController>();
        root.AddComponent<FamilyMemberThirstController>();
        root.AddComponent<Holder>();
        root.AddComponent<FamilyMemberAnimator>();
        root.AddComponent<FamilyMemberGraphic>();
        root.AddComponent<FamilyMemberScaleController>();
        root.AddComponent<VFXTarget>();
        VFXCatalogue.AddActorEffects(root.Transform);

        // This method adds no collider itself, so the lookup must stay below the calls that equip
        // the root.
        member._trigger = root.GetComponent<CapsuleCollider>();
        var graphic = new GameObject("Graphic", root.Transform);
        member._graphicGO = graphic;
        // The ??= calls CreateWolf only while the cached field is null. Model and controller must
        // come from the same look.
        member._wolfAdultGO = Model("WolfAdult", graphic.Transform, AdultLook, adultController ??= AnimatorControllers.CreateWolf(AdultLook));
        member._wolfCubGO = Model("WolfCub", graphic.Transform, CubLook, cubController ??= AnimatorControllers.CreateWolf(CubLook));
        // Model leaves both wolves active, so the cub is switched off here and a new member starts
        // out showing the grown one.
        member._wolfCubGO.SetActive(false);

        // The swim joint scales with the wolf: a shoulder height of 1 puts it at 0.8. The mouth
        // point below is a fixed offset and must be adjusted by hand if the wolf's size changes.
        member._swimJoint = Point("SwimJoint", root.Transform, new Vector3(0f, 0.8f * look.ShoulderHeight, 0f));
        member._mouthDrinkPosition = Point("MouthDrinkPosition", root.Transform, new Vector3(0f, 0.45f, 0.9f));
    }

    private static GameObject Model(string name, Transform parent, CreatureLook look, AnimatorController controller)
    {
        var model = new GameObject(name, parent);
        CreatureRigBuilder.Build(model, look);
        model.AddComponent<Animator>().Controller = controller;
        model.AddComponent<CreaturePoser>();
        return model;
    }

    private static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var point = new GameObject(name, parent);
        point.Transform.LocalPosition = localPosition;
        return point.Transform;
    }
}
