namespace Howlwood.Engine.Navigation;

/// <summary>A shared edge from one node to a neighbour, as a segment on xz with A at the lower coordinate.</summary>
internal struct NavPortal
{
    public int Target;
    public float Ax;
    public float Az;
    public float Bx;
    public float Bz;

    // Direction from the owner to the target: 0 +x, 1 -x, 2 +z, 3 -z.
    public int Side;
}
