using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// An off-mesh connection between two points of the mesh, such as a jump down a ledge. Its ends
/// snap to the mesh within <see cref="SnapRadius"/>; an end that finds no mesh leaves the link out.
/// </summary>
public struct NavMeshLinkData
{
    public NavMeshLinkData()
        : this(Vector3.Zero, Vector3.Zero)
    {
    }

    public NavMeshLinkData(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
        Width = 0f;
        Area = NavMesh.JumpArea;
        IsBidirectional = true;
        CostOverride = -1f;
        SnapRadius = 1f;
    }

    public Vector3 Start { get; set; }

    public Vector3 End { get; set; }

    /// <summary>Width of the crossing; kept for callers, links are traversed through their centre line.</summary>
    public float Width { get; set; }

    /// <summary>Area of the crossing, usually <see cref="NavMesh.JumpArea"/>; the query's area mask must hold it.</summary>
    public int Area { get; set; }

    public bool IsBidirectional { get; set; }

    /// <summary>Cost of taking the link; below 0 it is the length times the area cost.</summary>
    public float CostOverride { get; set; }

    /// <summary>How far an end may lie from the mesh.</summary>
    public float SnapRadius { get; set; }
}
