using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>The off-mesh link an agent stands on: where it enters and leaves and the link's area.</summary>
public readonly struct OffMeshLinkData
{
    public OffMeshLinkData(Vector3 startPosition, Vector3 endPosition, int area, bool isValid)
    {
        StartPosition = startPosition;
        EndPosition = endPosition;
        Area = area;
        IsValid = isValid;
    }

    public Vector3 StartPosition { get; }

    public Vector3 EndPosition { get; }

    public int Area { get; }

    /// <summary>False when the agent is on no link.</summary>
    public bool IsValid { get; }
}
