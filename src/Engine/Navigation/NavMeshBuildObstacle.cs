using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// A solid thing the bake keeps agents away from: an upright cylinder (tree trunk) or a box
/// turned about y (rock, wall). It blocks cells where its height range reaches into the band an
/// agent needs above the surface, except where it is low enough to step over.
/// </summary>
public readonly struct NavMeshBuildObstacle
{
    public NavMeshBuildObstacle(NavMeshObstacleShape shape, Vector3 center, Vector3 size, float yawDegrees)
    {
        Shape = shape;
        Center = center;
        Size = size;
        YawDegrees = yawDegrees;
    }

    public NavMeshObstacleShape Shape { get; }

    /// <summary>Centre of the volume.</summary>
    public Vector3 Center { get; }

    /// <summary>Full size; for a cylinder X is the diameter and Y the height.</summary>
    public Vector3 Size { get; }

    /// <summary>Turn about y of a box, degrees.</summary>
    public float YawDegrees { get; }

    public float MinY => Center.Y - (Size.Y * 0.5f);

    public float MaxY => Center.Y + (Size.Y * 0.5f);

    public static NavMeshBuildObstacle Cylinder(Vector3 center, float radius, float height)
        => new(NavMeshObstacleShape.Capsule, center, new Vector3(radius * 2f, height, radius * 2f), 0f);

    public static NavMeshBuildObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f)
        => new(NavMeshObstacleShape.Box, center, size, yawDegrees);

    internal NavFootprint ToFootprint()
        => Shape == NavMeshObstacleShape.Capsule
            ? NavFootprint.Circle(Center.X, Center.Z, Size.X * 0.5f, MinY, MaxY)
            : NavFootprint.Box(Center.X, Center.Z, Size.X * 0.5f, Size.Z * 0.5f, YawDegrees, MinY, MaxY);
}
