using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>Result of a mesh query: the point found, its distance from the query point and its area mask.</summary>
public struct NavMeshHit
{
    public Vector3 Position { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    /// <summary>1 &lt;&lt; area of the mesh at <see cref="Position"/>; 0 when nothing was found.</summary>
    public int Mask { get; set; }

    /// <summary>For sampling: a point was found. For ray casts and edges: something was hit.</summary>
    public bool Hit { get; set; }
}
