using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// The menu glade's wolves: the family spawner with one slot group for every family size (the
/// player on the rock first, the spouse and the children on the grass before it, each with its
/// resting poses), and the browsing wolf on the rock that stands alone while skins are browsed.
/// </summary>
internal static class MenuPackBuilder
{
    /// <summary>The wolf alone, with the spouse, and with up to four children.</summary>
    public const int MaxFamilySize = FamilyCatalogue.MaxChildren + 2;

    // Spots on the grass before the rock, in the order slots take them.
    private static readonly Vector2[] Spots =
    {
        new(-2.9f, 2.4f),
        new(3.1f, 2.0f),
        new(-1.5f, 0.8f),
        new(1.5f, 0.5f),
        new(0.1f, -0.3f),
    };

    private static readonly MenuWolf.IdleAnimation[] AwakePoses =
    {
        MenuWolf.IdleAnimation.LieBelly, MenuWolf.IdleAnimation.Sit, MenuWolf.IdleAnimation.Stand, MenuWolf.IdleAnimation.LieSide, MenuWolf.IdleAnimation.Sit,
    };

    private static readonly MenuWolf.IdleAnimation[] SleepPoses =
    {
        MenuWolf.IdleAnimation.SleepClew, MenuWolf.IdleAnimation.Sleep, MenuWolf.IdleAnimation.SleepClew, MenuWolf.IdleAnimation.Sleep, MenuWolf.IdleAnimation.SleepClew,
    };

    private static readonly MenuWolf.CubIdleAnimation[] CubAwakePoses =
    {
        MenuWolf.CubIdleAnimation.Sit, MenuWolf.CubIdleAnimation.Stand, MenuWolf.CubIdleAnimation.Sit, MenuWolf.CubIdleAnimation.Stand, MenuWolf.CubIdleAnimation.Sit,
    };

    /// <summary>Whether a point of the glade lies where a family member rests, so no tuft grows through it.</summary>
    public static bool IsNearSpot(Vector2 point)
    {
        for (int i = 0; i < Spots.Length; i++)
        {
            if (Vector2.DistanceSquared(point, Spots[i]) < 1.4f * 1.4f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Builds the spawner and the browsing wolf under <paramref name="root"/>; returns the browsing wolf.</summary>
    public static MenuWolf Build(Transform root, HeightField field, Func<HeightField, float, float, float> height, Vector3 wolfSpot, float rockTop)
    {
        var family = new GameObject("Family", root);
        for (int size = 1; size <= MaxFamilySize; size++)
        {
            var group = new GameObject("Group" + size, family.Transform);
            for (int slot = 0; slot < size; slot++)
            {
                if (slot == 0)
                {
                    // The player's pose on the rock changes with the size of the pack around it.
                    MenuWolf player = Wolf("Player", group.Transform, new Vector3(wolfSpot.X, rockTop, wolfSpot.Z), 212f - (size * 4f), false);
                    player.adultAwakeAnimation = size % 2 == 1 ? MenuWolf.IdleAnimation.Stand : MenuWolf.IdleAnimation.Sit;
                    player.adultSleepAnimation = size % 2 == 1 ? MenuWolf.IdleAnimation.SleepClew : MenuWolf.IdleAnimation.LieBelly;
                    continue;
                }

                int spot = (slot - 1 + size) % Spots.Length;
                Vector2 p = Spots[slot - 1];
                float yaw = 180f + (p.X * 14f) + (size * 7f);
                MenuWolf member = Wolf("Member" + slot, group.Transform, new Vector3(p.X, height(field, p.X, p.Y), p.Y), yaw, true);
                member.adultAwakeAnimation = AwakePoses[spot];
                member.adultSleepAnimation = SleepPoses[spot];
                member.cubAwakeAnimation = CubAwakePoses[spot];
                member.cubSleepAnimation = MenuWolf.CubIdleAnimation.Sleep;
            }
        }

        family.AddComponent<MenuFamilySpawner>();

        var stand = new GameObject("BrowsingWolfStand", root);
        MenuWolf browsing = Wolf("BrowsingWolf", stand.Transform, new Vector3(wolfSpot.X, rockTop, wolfSpot.Z), 185f, true);
        browsing.adultSleepAnimation = MenuWolf.IdleAnimation.Stand;
        return browsing;
    }

    private static MenuWolf Wolf(string name, Transform parent, Vector3 position, float yaw, bool withCub)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(position, Quaternions.Euler(0f, yaw, 0f));
        MenuWolf wolf = go.AddComponent<MenuWolf>();
        wolf.wolfAdultGO = Model("WolfAdult", go.Transform, CreatureLook.For(CreatureKind.Wolf), MenuWolfControllers.Adult);
        if (withCub)
        {
            wolf.wolfCubGO = Model("WolfCub", go.Transform, FamilyMemberTemplate.CubLook, MenuWolfControllers.Cub);
            wolf.wolfCubGO.SetActive(false);
        }

        go.AddComponent<BlobShadow>().Radius = 0.9f;
        return wolf;
    }

    private static GameObject Model(string name, Transform parent, CreatureLook look, AnimatorController controller)
    {
        var model = new GameObject(name, parent);
        CreatureRigBuilder.Build(model, look);
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = controller;

        // Hidden with its group or the whole glade, the wolf keeps its pose for when it shows again.
        animator.IsStateKeptOnDisable = true;

        // The menu window stops the game's time; the glade breathes on.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        model.AddComponent<CreaturePoser>().IsOnUnscaledTime = true;
        return model;
    }
}
