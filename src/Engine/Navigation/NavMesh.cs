using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Queries over the active navigation mesh, the named areas and their costs, and the off-mesh
/// links added at run time. Main thread only; queries allocate nothing.
/// </summary>
public static class NavMesh
{
    /// <summary>Mask of every area.</summary>
    public const int AllAreas = -1;

    public const int WalkableArea = 0;

    public const int NotWalkableArea = 1;

    public const int JumpArea = 2;

    public const int WaterArea = 3;

    private const int DefaultNodeBudget = 65536;
    private const int DefaultPathsPerFrame = 64;
    private const float DefaultHeuristicWeight = 1.25f;

    private static readonly string?[] areaNames = CreateAreaNames();
    private static readonly float[] areaCosts = CreateCosts();
    private static readonly float[] filterCosts = new float[32];
    private static readonly List<RuntimeLink> runtimeLinks = new();
    private static NavMeshData? activeData;
    private static int nextRuntimeLinkId = 1;
    private static int dataChanges;

    /// <summary>The mesh the queries and agents use; null when none is set.</summary>
    public static NavMeshData? ActiveData => activeData;

    /// <summary>How far ahead agents look for others they may run into, seconds.</summary>
    public static float AvoidancePredictionTime { get; set; } = 2f;

    /// <summary>Most nodes one path search expands before it settles for the nearest point found.</summary>
    public static int PathfindingNodeBudget { get; set; } = DefaultNodeBudget;

    /// <summary>
    /// How much the path search trusts the straight-line distance: 1 finds the shortest corridor,
    /// more searches far fewer nodes for slightly longer paths (1.25 averages under 1% longer).
    /// </summary>
    public static float HeuristicWeight { get; set; } = DefaultHeuristicWeight;

    /// <summary>Most agent paths worked out per frame; the rest wait a frame, still pending.</summary>
    public static int MaxPathsPerFrame { get; set; } = DefaultPathsPerFrame;

    /// <summary>Changes when the active data is replaced (agents re-bind to the new mesh).</summary>
    internal static int DataChanges => dataChanges;

    /// <summary>The index of a named area ("Walkable", "Not Walkable", "Jump", "Water"), or -1.</summary>
    public static int GetAreaFromName(string areaName)
    {
        for (int i = 0; i < areaNames.Length; i++)
        {
            if (string.Equals(areaNames[i], areaName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static string? GetAreaName(int area) => area >= 0 && area < 32 ? areaNames[area] : null;

    /// <summary>Cost per metre of crossing an area (1 by default); paths prefer cheaper areas.</summary>
    public static void SetAreaCost(int area, float cost)
    {
        if (area < 0 || area >= 32 || !float.IsFinite(cost) || cost <= 0f)
        {
            Core.Log.Error($"Area cost {cost} for area {area} is invalid.");
            return;
        }

        areaCosts[area] = cost;
    }

    public static float GetAreaCost(int area) => area >= 0 && area < 32 ? areaCosts[area] : 1f;

    /// <summary>Makes <paramref name="data"/> the active mesh (null clears it); run-time links move over to it.</summary>
    public static void SetData(NavMeshData? data)
    {
        if (ReferenceEquals(data, activeData))
        {
            return;
        }

        if (activeData != null)
        {
            for (int i = 0; i < runtimeLinks.Count; i++)
            {
                activeData.RemoveLink(runtimeLinks[i].DataLinkId);
            }

            activeData.ClearCarves();
        }

        activeData = data;
        for (int i = 0; i < runtimeLinks.Count; i++)
        {
            RuntimeLink link = runtimeLinks[i];
            link.DataLinkId = data?.AddLink(link.Link) ?? 0;
            runtimeLinks[i] = link;
        }

        dataChanges++;
    }

    public static void Clear() => SetData(null);

    /// <summary>Adds an off-mesh link that stays while it is not removed, on whichever mesh is active. Returns its id.</summary>
    public static int AddLink(NavMeshLinkData link)
    {
        int id = nextRuntimeLinkId++;
        runtimeLinks.Add(new RuntimeLink { Id = id, Link = link, DataLinkId = activeData?.AddLink(link) ?? 0 });
        return id;
    }

    public static bool RemoveLink(int id)
    {
        for (int i = 0; i < runtimeLinks.Count; i++)
        {
            if (runtimeLinks[i].Id == id)
            {
                activeData?.RemoveLink(runtimeLinks[i].DataLinkId);
                runtimeLinks.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="sourcePosition"/> within
    /// <paramref name="maxDistance"/>, among the areas of <paramref name="areaMask"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (activeData == null)
        {
            hit = default;
            return false;
        }

        return activeData.Query.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
        => SamplePosition(sourcePosition, out hit, maxDistance, filter.AreaMask);

    /// <summary>
    /// Works out a path into <paramref name="path"/>: complete, partial (to the reachable point
    /// nearest the goal) or invalid (an end is off the mesh). True when the path has corners.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => CalculatePath(sourcePosition, targetPosition, areaMask, areaCosts, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path)
    {
        for (int i = 0; i < 32; i++)
        {
            filterCosts[i] = filter.GetAreaCost(i);
        }

        return CalculatePath(sourcePosition, targetPosition, filter.AreaMask, filterCosts, path);
    }

    /// <summary>
    /// Walks the mesh surface from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/>;
    /// true, with the boundary point in <paramref name="hit"/>, when the mesh (for the mask) ends on the way.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        if (activeData == null)
        {
            hit = new NavMeshHit { Position = sourcePosition, Hit = true };
            return true;
        }

        return activeData.Query.Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }

    /// <summary>The boundary of the mesh nearest to a point on it: position, distance and the normal pointing into the mesh.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        if (activeData == null)
        {
            hit = default;
            return false;
        }

        return activeData.Query.FindClosestEdge(sourcePosition, out hit, areaMask);
    }

    internal static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, float[] costs, NavMeshPath path)
    {
        if (activeData == null)
        {
            path.Reset(NavMeshPathStatus.Invalid);
            return false;
        }

        return activeData.Query.CalculatePath(sourcePosition, targetPosition, areaMask, costs, Math.Max(1, PathfindingNodeBudget), path);
    }

    internal static float[] AreaCosts => areaCosts;

    /// <summary>Drops the active mesh, the run-time links and every setting (tests).</summary>
    internal static void Reset()
    {
        if (activeData != null)
        {
            for (int i = 0; i < runtimeLinks.Count; i++)
            {
                activeData.RemoveLink(runtimeLinks[i].DataLinkId);
            }

            activeData.ClearCarves();
        }

        runtimeLinks.Clear();
        activeData = null;
        dataChanges++;
        Array.Fill(areaCosts, 1f);
        AvoidancePredictionTime = 2f;
        PathfindingNodeBudget = DefaultNodeBudget;
        MaxPathsPerFrame = DefaultPathsPerFrame;
        HeuristicWeight = DefaultHeuristicWeight;
    }

    private static string?[] CreateAreaNames()
    {
        var names = new string?[32];
        names[WalkableArea] = "Walkable";
        names[NotWalkableArea] = "Not Walkable";
        names[JumpArea] = "Jump";
        names[WaterArea] = "Water";
        return names;
    }

    private static float[] CreateCosts()
    {
        var costs = new float[32];
        Array.Fill(costs, 1f);
        return costs;
    }

    private struct RuntimeLink
    {
        public int Id;
        public NavMeshLinkData Link;
        public int DataLinkId;
    }
}
