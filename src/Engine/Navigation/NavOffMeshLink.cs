using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>An off-mesh link as the mesh keeps it, with its ends resolved to nodes.</summary>
internal sealed class NavOffMeshLink
{
    public NavOffMeshLink(int id, NavMeshLinkData data, bool isBaked)
    {
        Id = id;
        Data = data;
        IsBaked = isBaked;
    }

    public int Id { get; }

    public NavMeshLinkData Data { get; }

    public bool IsBaked { get; }

    public bool IsValid;

    public int StartRef = -1;

    public int EndRef = -1;

    public Vector3 StartPosition;

    public Vector3 EndPosition;

    public float Length;
}
