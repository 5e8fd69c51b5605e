using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The player's wolf and its camera rig as templates for the player spawner: the root with its
/// parts (the root component first), the rigged model and the attachment points. Until the real
/// locomotion and camera exist the stand-in mover walks the wolf and the stand-in camera follows it.
/// </summary>
public static class PlayerTemplate
{
    public static Prefab CreatePlayer(WorldData world) => new("Wolf", root => BuildPlayer(root, world));

    public static Prefab CreateCamera(WorldData world) => new("Main Camera", rig => BuildCamera(rig, world));

    private static void BuildPlayer(GameObject root, WorldData world)
    {
        Player player = root.AddComponent<Player>();
        CharacterController controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.42f;
        controller.Height = 1.4f;
        controller.Center = new Vector3(0f, 0.72f, 0f);
        controller.StepOffset = 0.4f;
        controller.SlopeLimit = 45f;
        root.AddComponent<PlayerMovement>();
        root.AddComponent<PlayerInputHandler>();
        root.AddComponent<Holder>();
        root.AddComponent<PlayerItemPicker>();
        root.AddComponent<PlayerItemFinder>();
        root.AddComponent<PlayerFoodFinder>();
        root.AddComponent<PlayerEater>();
        root.AddComponent<PlayerDrinker>();
        root.AddComponent<PlayerDigger>();
        root.AddComponent<PlayerSleepController>();
        root.AddComponent<PlayerGiftGiver>();
        root.AddComponent<PlayerFlockFeeder>();
        root.AddComponent<PlayerChestController>();
        root.AddComponent<PlayerFamilyCreator>();
        root.AddComponent<PlayerWaterFinder>();
        PlayerDamageDealer dealer = root.AddComponent<PlayerDamageDealer>();
        dealer.attackTriggers = new AnimatorTriggerSelector(AnimatorControllers.WolfAttackTriggers.ToArray());
        root.AddComponent<PlayerDamageTaker>();
        root.AddComponent<PlayerStunController>();
        root.AddComponent<PlayerSpellController>();
        root.AddComponent<VFXTarget>();
        root.AddComponent<PlayerExperienceController>();
        NavMeshObstacle obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Radius = controller.Radius;
        obstacle.Height = controller.Height;
        obstacle.Center = controller.Center;

        PlaceholderWolfMover mover = root.AddComponent<PlaceholderWolfMover>();
        mover.AreaCenter = world.Origin + new Vector3(world.Size * 0.5f, 0f, world.Size * 0.5f);
        mover.AreaHalfSize = (world.Size * 0.5f) - 4f;

        // Shallows yes, swimming depth no: the stand-in cannot swim.
        mover.CanEnter = (x, z) => world.WaterDepthAt(x, z) < 0.75f;
        root.AddComponent<BlobShadow>().Radius = 1.1f;

        GameObject model = CreatureRigBuilder.Create(CreatureKind.Wolf, root.Transform);
        Animator animator = model.GetComponent<Animator>()!;
        animator.Controller = AnimatorControllers.Wolf;
        mover.Animator = animator;
        player._graphicGO = model;

        var helpers = new GameObject("Helpers", root.Transform);
        helpers.AddComponent<PlayerHelpersTransform>();
        player._center = Point("Center", helpers.Transform, new Vector3(0f, 0.7f, 0f));
        player._pickSlot = Point("PickSlot", helpers.Transform, new Vector3(0f, 0.75f, 0.95f));
        player._lowestDropPosition = Point("LowestDropPosition", helpers.Transform, new Vector3(0f, -0.5f, 0.95f));
        player._mouthDrinkPosition = Point("MouthDrinkPosition", helpers.Transform, new Vector3(0f, 0.45f, 1f));
        player._swimJoint = Point("SwimJoint", helpers.Transform, new Vector3(0f, 0.6f, 0.1f));
        player._swimHeadJoint = Point("SwimHeadJoint", helpers.Transform, new Vector3(0f, 0.95f, 0.8f));
        player._jumpBox = Point("JumpBox", helpers.Transform, new Vector3(0f, 0.05f, 0f));
        player._attackBox = Point("AttackBox", helpers.Transform, new Vector3(0f, 0.6f, 1.3f));
        player._attackSphere = Point("AttackSphere", helpers.Transform, new Vector3(0f, 0.6f, 1.1f));
        player._autoAttackBox = Point("AutoAttackBox", helpers.Transform, new Vector3(0f, 0.6f, 1.6f));
        player._closesCamPos = Point("ClosestCameraPosition", root.Transform, new Vector3(0f, 1.2f, -0.6f)).GameObject;
        player._spine = Point("Spine", model.Transform, new Vector3(0f, 0.8f, 0f));

        var levelUp = new GameObject("LevelUpEffect", root.Transform);
        levelUp.AddComponent<VFXEffect>();
        levelUp.AddComponent<PlayerLevelUpEffectController>();

        // Pack members follow behind the wolf and sleep around it.
        float[] sides = { -1.6f, 1.6f, -2.6f, 2.6f };
        for (int i = 0; i < sides.Length; i++)
        {
            player._followerPositions.Add(Point("Follower" + (i + 1), helpers.Transform, new Vector3(sides[i], 0f, -1.8f - (i / 2 * 1.4f))));
            player._sleepPositions.Add(Point("Sleep" + (i + 1), helpers.Transform, new Vector3(sides[i] * 0.8f, 0f, 0.4f - (i / 2 * 1.2f))));
        }
    }

    private static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var point = new GameObject(name, parent);
        point.Transform.LocalPosition = localPosition;
        return point.Transform;
    }

    private static void BuildCamera(GameObject rig, WorldData world)
    {
        rig.Tag = Camera.MainCameraTag;
        Camera camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 520f;
        camera.ClearColor = MainSceneBuilder.SkyColor;
        PlaceholderFollowCamera follow = rig.AddComponent<PlaceholderFollowCamera>();
        follow.GroundHeight = world.SampleHeight;
        PlayerCamera playerCamera = rig.AddComponent<PlayerCamera>();
        playerCamera.Teleported += () =>
        {
            follow.Target = PlayerSpawner.Player?.Transform;
            follow.Snap();
        };
    }
}
