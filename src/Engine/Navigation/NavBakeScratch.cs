namespace Howlwood.Engine.Navigation;

/// <summary>Working arrays of one baking window, reused between windows of the same thread.</summary>
internal sealed class NavBakeScratch
{
    public float[] Ground = Array.Empty<float>();

    public float[] Nav = Array.Empty<float>();

    public float[] Dist = Array.Empty<float>();

    public byte[] Area = Array.Empty<byte>();

    public byte[] Kind = Array.Empty<byte>();

    public void Ensure(int cells)
    {
        if (Ground.Length >= cells)
        {
            return;
        }

        Ground = new float[cells];
        Nav = new float[cells];
        Dist = new float[cells];
        Area = new byte[cells];
        Kind = new byte[cells];
    }
}
