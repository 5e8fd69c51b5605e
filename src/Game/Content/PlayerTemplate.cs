using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The player's wolf and its camera rig as templates for the player spawner: the root with its
/// parts (the root component first), the rigged model, the sound sources, the trigger and the
/// attachment points, and the camera with its rest joint.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The camera's rest offset behind and above the wolf, and its rest pitch.</summary>
    public static readonly Vector3 CameraRestOffset = new(0f, 3.1f, -6.4f);

    public const float CameraRestPitch = 16f;

    public static Prefab CreatePlayer(WorldData world) => new("Wolf", BuildPlayer);

    public static Prefab CreateCamera(WorldData world) => new("Main Camera", BuildCamera);

    /// <summary>
    /// The parts that move the wolf (controller, movement, ground probes, surfaces, water, model
    /// placement, animator feed, sound sources and trigger) on a root that holds a <see cref="Player"/>.
    /// </summary>
    public static void AddLocomotion(GameObject root)
    {
        root.Layer = WorldLayers.Player;
        CharacterController controller = root.AddComponent<CharacterController>();

        // A capsule as tall as it is wide: the ground probes sweep its lower sphere from its centre.
        controller.Radius = 0.5f;
        controller.Height = 1f;
        controller.Center = new Vector3(0f, 0.5f, 0f);
        controller.StepOffset = 0.4f;
        controller.SlopeLimit = 45f;
        controller.SkinWidth = 0.08f;
        controller.MinMoveDistance = 0.001f;
        root.AddComponent<PlayerMovement>();
        root.AddComponent<PlayerCollider>();
        root.AddComponent<PlayerSurfaceTagsAnalyzer>();
        root.AddComponent<PlayerWaterFinder>();
        root.AddComponent<PlayerGraphic>();
        root.AddComponent<PlayerAnimator>();
        root.AddComponent<PlayerSound>();

        var trigger = new GameObject("Trigger", root.Transform) { Layer = WorldLayers.Player };
        SphereCollider sphere = trigger.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;

        // Long enough to reach what the wolf drops from its mouth: a dropped item can be picked again where the wolf stands.
        sphere.Radius = 0.75f;
        sphere.Center = new Vector3(0f, 0.55f, 0f);
        trigger.AddComponent<TriggerEvents>();

        var audio = new GameObject("Audio", root.Transform);
        PlayerAudioSources sources = audio.AddComponent<PlayerAudioSources>();
        sources._common = Source(audio, "Common");
        sources._move1 = Source(audio, "Move1");
        sources._move2 = Source(audio, "Move2");
        sources._continuousAction = Source(audio, "ContinuousAction");
        sources._continuousAction.IsLooping = true;
    }

    private static AudioSource Source(GameObject parent, string name)
    {
        AudioSource source = new GameObject(name, parent.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static void BuildPlayer(GameObject root)
    {
        Player player = root.AddComponent<Player>();
        AddLocomotion(root);
        PlayerSounds.Fill(root.GetComponent<PlayerSound>()!);
        root.AddComponent<PlayerInputHandler>();
        root.AddComponent<Holder>();
        root.AddComponent<PlayerItemPicker>();
        root.AddComponent<PlayerItemFinder>();
        root.AddComponent<PlayerFoodSourceFinder>();
        root.AddComponent<PlayerFoodFinder>();
        root.AddComponent<PlayerEater>();
        root.AddComponent<PlayerDrinker>();
        PlayerDigger digger = root.AddComponent<PlayerDigger>();
        root.AddComponent<PlayerSleepController>();
        root.AddComponent<PlayerGiftGiver>();
        root.AddComponent<PlayerFlockFeeder>();
        root.AddComponent<PlayerChestController>();
        root.AddComponent<PlayerResourcePicker>();
        root.AddComponent<PlayerFamilyCreator>();
        root.AddComponent<PlayerFollowerPositionDistributor>();
        root.AddComponent<FamilySleepPositionsDistributor>();
        root.AddComponent<PlayerFlockDrinking>();
        PlayerDamageDealer dealer = root.AddComponent<PlayerDamageDealer>();
        dealer.attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.WolfAttackTriggers.ToArray());
        dealer.walkAttackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.WalkAttack);
        dealer.runAttackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.DashAttack);
        root.AddComponent<PlayerDamageTaker>();
        root.AddComponent<PlayerStunController>();
        root.AddComponent<PlayerSecondBreath>();
        root.AddComponent<PlayerObstacleController>();
        PlayerSpellController spells = root.AddComponent<PlayerSpellController>();
        SpellVFXCatalogue.AddShield(root, new Vector3(0f, 0.7f, 0f), 1.3f);
        spells.ShieldVFXEffect = root.Transform.Find(SpellVFXCatalogue.ShieldEffectName)?.GameObject.GetComponent<VFXEffect>();
        root.AddComponent<VFXTarget>();
        root.AddComponent<PlayerExperienceController>();
        root.AddComponent<PlayerCoat>();
        CharacterController controller = root.GetComponent<CharacterController>()!;
        NavMeshObstacle obstacle = root.AddComponent<NavMeshObstacle>();

        // The obstacle is the body the pack and creatures keep off: from the wolf's middle its
        // muzzle and its rump reach about this far, twice the controller's round.
        obstacle.Radius = BodyReach;
        obstacle.Height = controller.Height;
        obstacle.Center = controller.Center;
        root.AddComponent<BlobShadow>().Radius = 1.1f;

        GameObject model = CreatureRigBuilder.Create(CreatureKind.Wolf, root.Transform);
        Animator animator = model.GetComponent<Animator>()!;
        animator.Controller = AnimatorControllers.Wolf;
        player._graphicGO = model;
        AddPoints(player, root, model);

        GameObject levelUp = VFXCatalogue.LevelUp.Instantiate(root.Transform);
        levelUp.Name = "LevelUpEffect";
        levelUp.AddComponent<PlayerLevelUpEffectController>();
        VFXCatalogue.AddActorEffects(root.Transform);
        PlayerMovement movement = root.GetComponent<PlayerMovement>()!;
        movement.fallGroundVfx = VFXCatalogue.AddStatic(root.Transform, VFXCatalogue.LandingPuff, "LandingPuff_VFX");
        movement.fallWaterVfx = VFXCatalogue.AddStatic(root.Transform, VFXCatalogue.Splash, "Splash_VFX");

        // Clods fly from under the muzzle for as long as the dig runs.
        VFXEffect digging = VFXCatalogue.AddStatic(root.Transform, VFXCatalogue.Dig, "Digging_VFX");
        digging.loop = true;
        digging.Transform.LocalPosition = new Vector3(0f, 0.1f, 1f);
        digger.diggingVFXEffect = digging;
    }

    /// <summary>The attachment points of the root and the model.</summary>
    public static void AddPoints(Player player, GameObject root, GameObject? model)
    {
        var helpers = new GameObject("Helpers", root.Transform);
        helpers.AddComponent<PlayerHelpersTransform>();
        player._center = Point("Center", helpers.Transform, new Vector3(0f, 0.7f, 0f));
        player._pickSlot = Point("PickSlot", helpers.Transform, new Vector3(0f, 0.75f, 0.95f));
        player._lowestDropPosition = Point("LowestDropPosition", helpers.Transform, new Vector3(0f, -0.5f, 0.95f));
        player._mouthDrinkPosition = Point("MouthDrinkPosition", helpers.Transform, new Vector3(0f, 0.45f, 1f));
        player._swimJoint = Point("SwimJoint", helpers.Transform, new Vector3(0f, 0.6f, 0.1f));
        player._jumpBox = Point("JumpBox", helpers.Transform, new Vector3(0f, 0.05f, 0f));
        player._attackBox = Point("AttackBox", helpers.Transform, new Vector3(0f, 0.6f, 1.3f));
        player._attackSphere = Point("AttackSphere", helpers.Transform, new Vector3(0f, 0.6f, 1.1f));

        // A sphere of 1.2 m radius just ahead of the muzzle: what the wolf can bite.
        player._attackSphere.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
        player._autoAttackBox = Point("AutoAttackBox", helpers.Transform, new Vector3(0f, 0.6f, 1.6f));
        player._closesCamPos = Point("ClosestCameraPosition", root.Transform, new Vector3(0f, 1.2f, -0.6f)).GameObject;

        // The head and spine turn with the model, so swimming lifts the nose toward the surface.
        Transform modelRoot = model != null ? model.Transform : helpers.Transform;
        player._swimHeadJoint = Point("SwimHeadJoint", modelRoot, new Vector3(0f, 0.95f, 0.8f));
        player._spine = Point("Spine", modelRoot, new Vector3(0f, 0.8f, 0f));

        // Pack members follow behind the wolf and sleep around it. Each marker is used as is and
        // mirrored to the wolf's other side, so the markers stand on the left only: a marker on the
        // right would be a second place on a spot already taken, and two members would share it.
        Vector3[] follow = { new(-1.6f, 0f, -1.8f), new(-2.6f, 0f, -3.2f), new(-1.0f, 0f, -4.4f) };
        Vector3[] sleep = { new(-1.3f, 0f, 0.4f), new(-2.1f, 0f, -0.8f), new(-1.2f, 0f, -2.0f) };
        for (int i = 0; i < follow.Length; i++)
        {
            player._followerPositions.Add(Point("Follower" + (i + 1), helpers.Transform, follow[i]));
            player._sleepPositions.Add(Point("Sleep" + (i + 1), helpers.Transform, sleep[i]));
        }
    }

    /// <summary>How far the wolf's body reaches from its middle, ahead to the muzzle and back to the rump.</summary>
    public const float BodyReach = 0.95f;

    private static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var point = new GameObject(name, parent);
        point.Transform.LocalPosition = localPosition;
        return point.Transform;
    }

    /// <summary>The camera rig: the camera, its listener, the player camera and its rest joint.</summary>
    public static void BuildCamera(GameObject rig)
    {
        rig.Tag = Camera.MainCameraTag;
        Camera camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 520f;
        camera.ClearColor = MainSceneBuilder.SkyColor;
        rig.AddComponent<AudioListener>();
        PlayerCamera playerCamera = rig.AddComponent<PlayerCamera>();

        // Rock, logs and the terrain pull the camera in; trees do not, they are seen through, so a
        // walk through the forest does not throw the camera in and out at every trunk.
        playerCamera.cutoffMask = WorldLayers.GroundMask;
        playerCamera.excludeCutoffTags.Add(WorldTags.Trunk);
        var joint = new GameObject(PlayerCamera.MainJointName, rig.Transform);
        joint.Transform.LocalPosition = CameraRestOffset;
        joint.Transform.LocalRotation = Quaternions.Euler(CameraRestPitch, 0f, 0f);
        rig.AddComponent<TouchRotation>();
    }
}
