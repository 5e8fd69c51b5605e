namespace Howlwood.Engine.Navigation;

/// <summary>Per-node A* bookkeeping; valid only while <see cref="Stamp"/> matches the running search.</summary>
internal struct NavSearchState
{
    public int Stamp;
    public float G;
    public float F;

    // Where the path enters the node.
    public float Px;
    public float Pz;
    public int Parent;

    // Portal index in the parent's tile, or -2 - off-mesh entry, or -1 at the start.
    public int Via;
    public int HeapIndex;
    public bool IsClosed;
}
