/*
 * Pairs an area mask with per-area cost overrides: SetAreaCost accepts finite positive costs for
 * areas 0 to 31, and GetAreaCost falls back to the mesh-wide cost where none was stored.
 */
namespace Howlwood.Engine.Navigation;

/// <summary>An area mask with its own area costs for path queries; unset costs follow <see cref="NavMesh.GetAreaCost"/>.</summary>
public sealed class NavMeshQueryFilter
{
    private readonly float[] costs = CreateUnset();

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public void SetAreaCost(int area, float cost)
    {
        if (area < 0 || area >= 32 || !float.IsFinite(cost) || cost <= 0f)
        {
            Core.Log.Error($"Area cost {cost} for area {area} is invalid.");
            return;
        }

        costs[area] = cost;
    }

    public float GetAreaCost(int area)
    {
        if (area < 0 || area >= 32)
        {
            return 1f;
        }

        return float.IsNaN(costs[area]) ? NavMesh.GetAreaCost(area) : costs[area];
    }

    private static float[] CreateUnset()
    {
        var values = new float[32];
        // NaN marks an unset cost; SetAreaCost refuses non-finite values, so it cannot be stored
        // as a real one.
        Array.Fill(values, float.NaN);
        return values;
    }
}
