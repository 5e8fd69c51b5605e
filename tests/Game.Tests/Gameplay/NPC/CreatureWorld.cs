using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Small baked worlds and bare creatures for the creature tests.</summary>
internal static class CreatureWorld
{
    public const float LinkStartX = 17f;
    public const float LinkEndX = 23f;
    public const float Row = 20f;

    /// <summary>
    /// A 40 m square cut by a 4 m gap along x = 18..22 that only a jump link crosses; the far side
    /// stands <paramref name="farHeight"/> higher.
    /// </summary>
    public static void BakeGapWithLink(float farHeight = 0f)
    {
        var sources = new NavMeshBuildSources
        {
            HeightField = new NavMeshHeightField((x, z) => x >= 20f ? farHeight : 0f),
        };
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 20f), new Vector3(4f, 0f, 40f), 10f, NavMesh.NotWalkableArea));
        sources.Links.Add(new NavMeshLinkData(new Vector3(LinkStartX, 0f, Row), new Vector3(LinkEndX, farHeight, Row)));
        Bake(sources);
    }

    public static void Bake(NavMeshBuildSources sources, float size = 40f)
    {
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 16 };
        NavMeshData? data = NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(size, 10f, size)));
        Assert.NotNull(data);
        NavMesh.SetData(data!);
    }

    /// <summary>A creature with only its actor, controller, agent and an empty model.</summary>
    public static NPC BareCreature(Vector3 position, Action<GameObject>? extra = null)
    {
        GameObject go = new Prefab("Creature", root =>
        {
            NPC npc = root.AddComponent<NPC>();
            root.AddComponent<NPCController>();
            root.AddComponent<NavMeshAgent>();
            npc.GraphicGO = new GameObject("Graphic", root.Transform);
            extra?.Invoke(root);
        }).Instantiate(position, Quaternion.Identity);
        return go.GetComponent<NPC>()!;
    }
}
