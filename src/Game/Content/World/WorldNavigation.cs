using System.Diagnostics;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Content;

/// <summary>
/// Bakes the navigation of a world: the terrain as ground, trunks, rocks, logs and cave walls as
/// obstacles, every water but the swamp as the area "Water" with its surface lowered by half a metre,
/// and the jump links.
/// </summary>
public static class WorldNavigation
{
    /// <summary>How far below a water's surface its navigation lies.</summary>
    public const float WaterSurfaceOffset = 0.5f;

    public static int WalkableMask => 1 << NavMesh.WalkableArea;

    public static int WaterMask => 1 << NavMesh.WaterArea;

    /// <summary>The settings the world is baked with, sized for a wolf.</summary>
    public static NavMeshBuildSettings CreateSettings() => new()
    {
        CellSize = 0.5f,
        AgentRadius = 0.45f,
        AgentHeight = 1.6f,
        MaxSlope = 40f,
        StepHeight = 0.45f,
        TileSize = 64,
    };

    public static NavMeshBuildSources CreateSources(WorldData world)
    {
        var sources = new NavMeshBuildSources
        {
            HeightField = new NavMeshHeightField(world.SampleHeight),
        };

        for (int i = 0; i < world.Props.Count; i++)
        {
            PropPlacement prop = world.Props[i];
            if (prop.IsObstacle)
            {
                sources.Obstacles.Add(ToObstacle(prop));
            }
        }

        for (int i = 0; i < world.Caves.Count; i++)
        {
            CaveGeometry.AddWallObstacles(world.Caves[i], sources.Obstacles);
        }

        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData water = world.WaterBodies[i];
            if (water.IsSwamp)
            {
                continue;
            }

            var outline = new Vector3[water.Outline.Length];
            for (int k = 0; k < outline.Length; k++)
            {
                outline[k] = new Vector3(water.Outline[k].X, water.SurfaceHeight, water.Outline[k].Y);
            }

            NavMeshAreaVolume volume = NavMeshAreaVolume.Polygon(outline, water.SurfaceHeight, NavMesh.WaterArea);
            volume.SurfaceOffset = WaterSurfaceOffset;
            sources.AreaVolumes.Add(volume);
        }

        sources.Links.AddRange(world.JumpLinks);
        return sources;
    }

    /// <summary>Bakes the whole terrain square; null (with a note on the world) when the bake fails. Safe off the main thread.</summary>
    public static NavMeshData? Bake(WorldData world, out double milliseconds)
    {
        long start = Stopwatch.GetTimestamp();
        NavMeshBuildSources sources = CreateSources(world);
        NavMeshData? data = NavMeshBuilder.Build(CreateSettings(), sources, world.Bounds);
        milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (data == null)
        {
            world.Notes.Add((LogType.Error, "The world's navigation could not be baked."));
        }

        return data;
    }

    private static NavMeshBuildObstacle ToObstacle(in PropPlacement prop)
    {
        Vector3 position = PropShapes.ObjectPosition(prop);
        switch (prop.Kind)
        {
            case PropKind.Rock:
            {
                Vector3 size = prop.Scale * PropShapes.RockColliderSize;
                return NavMeshBuildObstacle.Box(position, size, prop.YawDegrees);
            }

            case PropKind.Log:
            {
                var size = new Vector3(PropShapes.LogRadius * 2f * prop.Scale.X, PropShapes.LogRadius * 2f * prop.Scale.Y, PropShapes.LogLength * prop.Scale.Z);
                return NavMeshBuildObstacle.Box(position, size, prop.YawDegrees);
            }

            default:
            {
                float radius = PropShapes.TrunkRadius(prop.Kind) * MathF.Max(prop.Scale.X, prop.Scale.Z);
                float height = PropShapes.TrunkColliderHeight * prop.Scale.Y;
                return NavMeshBuildObstacle.Cylinder(position + new Vector3(0f, height * 0.5f, 0f), radius, height);
            }
        }
    }
}
