using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>
/// The measurements the prop meshes are built to, shared by the meshes, the colliders, the
/// navigation obstacles and the clearance checks so that they all agree.
/// </summary>
internal static class PropShapes
{
    public const int ConiferVariants = 4;
    public const int BroadleafVariants = 3;
    public const int DeadTreeVariants = 2;
    public const int RockVariants = 4;
    public const int LogVariants = 2;
    public const int BushVariants = 3;
    public const int GrassVariants = 6;

    /// <summary>Trunk collider height in mesh units (the part an animal bumps into).</summary>
    public const float TrunkColliderHeight = 4f;

    /// <summary>Rock meshes are lumps about one unit across; their box collider is a little smaller.</summary>
    public const float RockColliderSize = 0.86f;

    public const float LogRadius = 0.26f;

    public const float LogLength = 3.6f;

    public static int VariantCount(PropKind kind) => kind switch
    {
        PropKind.Conifer => ConiferVariants,
        PropKind.Broadleaf => BroadleafVariants,
        PropKind.DeadTree => DeadTreeVariants,
        PropKind.Rock => RockVariants,
        PropKind.Log => LogVariants,
        PropKind.Bush => BushVariants,
        _ => GrassVariants,
    };

    /// <summary>Trunk radius in mesh units.</summary>
    public static float TrunkRadius(PropKind kind) => kind switch
    {
        PropKind.Conifer => 0.24f,
        PropKind.Broadleaf => 0.3f,
        _ => 0.2f,
    };

    /// <summary>Radius on the ground plane an animal keeps clear of, in world units.</summary>
    public static float FootprintRadius(in PropPlacement prop) => prop.Kind switch
    {
        PropKind.Conifer or PropKind.Broadleaf or PropKind.DeadTree => TrunkRadius(prop.Kind) * MathF.Max(prop.Scale.X, prop.Scale.Z),
        PropKind.Rock => 0.5f * RockColliderSize * MathF.Max(prop.Scale.X, prop.Scale.Z),
        PropKind.Log => 0.5f * LogLength * prop.Scale.Z,
        _ => 0f,
    };

    /// <summary>
    /// Where a prop's object stands: trunks and bushes sink a little so that on a slope the low
    /// side does not float, rocks sit partly buried, logs lie on the ground.
    /// </summary>
    public static Vector3 ObjectPosition(in PropPlacement prop) => prop.Kind switch
    {
        PropKind.Rock => prop.Position + new Vector3(0f, 0.18f * prop.Scale.Y, 0f),
        PropKind.Log => prop.Position + new Vector3(0f, LogRadius * 0.7f * prop.Scale.Y, 0f),
        PropKind.Conifer or PropKind.Broadleaf or PropKind.DeadTree => prop.Position - new Vector3(0f, 0.25f, 0f),
        PropKind.Bush => prop.Position - new Vector3(0f, 0.1f, 0f),
        _ => prop.Position,
    };

    /// <summary>
    /// The foliage of a tree or bush as the camera keeps out of it, in world units: a conifer's
    /// tiers as one cone from the lowest tier's rim to the tip, a broadleaf crown and a bush as
    /// spheroids round their blobs. False for props without foliage.
    /// </summary>
    public static bool TryFoliage(in PropPlacement prop, out FoliageSolid solid)
    {
        Vector3 foot = ObjectPosition(prop);
        float across = MathF.Max(prop.Scale.X, prop.Scale.Z);
        float up = prop.Scale.Y;
        switch (prop.Kind)
        {
            case PropKind.Conifer:
            {
                int variant = Math.Clamp(prop.Variant, 0, ConiferVariants - 1);
                int tiers = variant % 2 == 0 ? 4 : 3;
                float top = ConiferTierBase + ((tiers - 1) * (3.6f / tiers)) + 1.9f;
                solid = new FoliageSolid(foot + new Vector3(0f, ConiferTierBase * up, 0f), ConiferRadius(variant) * across, (top - ConiferTierBase) * up, true);
                return true;
            }

            case PropKind.Broadleaf:
                solid = new FoliageSolid(foot + new Vector3(0f, 1.9f * up, 0f), 2.1f * across, 3f * up, false);
                return true;

            case PropKind.Bush:
                solid = new FoliageSolid(foot, 0.95f * across, 1f * up, false);
                return true;

            default:
                solid = default;
                return false;
        }
    }

    /// <summary>Height of a conifer's lowest tier in mesh units.</summary>
    public const float ConiferTierBase = 1f;

    /// <summary>Radius of a conifer's lowest tier in mesh units.</summary>
    public static float ConiferRadius(int variant) => 1.55f + (0.12f * variant);
}
