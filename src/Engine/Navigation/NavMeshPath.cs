using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// A path as a list of corners, start first. Kept by the caller and refilled by each
/// <see cref="NavMesh.CalculatePath(Vector3, Vector3, int, NavMeshPath)"/> so that querying allocates nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = new Vector3[16];

    // Area of the off-mesh link that starts at a corner (the next corner is its end), or -1.
    private int[] linkAreas = new int[16];
    private int count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Number of corners.</summary>
    public int CornerCount => count;

    /// <summary>The corners, start first; valid until the path is refilled.</summary>
    public ReadOnlySpan<Vector3> Corners => new(corners, 0, count);

    public Vector3 GetCorner(int index) => corners[index];

    /// <summary>Copies up to <paramref name="results"/>.Length corners and returns how many it copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int copied = Math.Min(results.Length, count);
        Array.Copy(corners, results, copied);
        return copied;
    }

    public void ClearCorners() => count = 0;

    /// <summary>Length of the path along its corners.</summary>
    public float GetLength()
    {
        float length = 0f;
        for (int i = 1; i < count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return length;
    }

    internal int LinkAreaAt(int index) => linkAreas[index];

    internal void Reset(NavMeshPathStatus status)
    {
        count = 0;
        Status = status;
    }

    internal void AddCorner(Vector3 corner, int linkArea)
    {
        if (count == corners.Length)
        {
            Array.Resize(ref corners, count * 2);
            Array.Resize(ref linkAreas, count * 2);
        }

        corners[count] = corner;
        linkAreas[count] = linkArea;
        count++;
    }

    internal void MarkLinkStart(int index, int linkArea) => linkAreas[index] = linkArea;

    internal void SetCorner(int index, Vector3 corner, int linkArea)
    {
        corners[index] = corner;
        linkAreas[index] = linkArea;
    }

    internal void Truncate(int newCount) => count = Math.Min(count, newCount);

    internal void CopyFrom(NavMeshPath other)
    {
        count = 0;
        for (int i = 0; i < other.count; i++)
        {
            AddCorner(other.corners[i], other.linkAreas[i]);
        }

        Status = other.Status;
    }
}
