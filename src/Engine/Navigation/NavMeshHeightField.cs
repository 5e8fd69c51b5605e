using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Ground heights for a bake: either a sampling function of (x, z), or a grid of heights with
/// an origin and spacing, read with bilinear filtering and clamped at its edges.
/// </summary>
public sealed class NavMeshHeightField
{
    private readonly Func<float, float, float>? sampler;
    private readonly float[]? heights;
    private readonly int width;
    private readonly int depth;
    private readonly Vector3 origin;
    private readonly float inverseSpacing;

    public NavMeshHeightField(Func<float, float, float> sampler)
    {
        this.sampler = sampler;
    }

    /// <param name="heights">Row-major, <paramref name="width"/> per row; heights[z * width + x] lies at origin + (x, 0, z) * spacing.</param>
    public NavMeshHeightField(float[] heights, int width, int depth, Vector3 origin, float spacing)
    {
        if (width < 1 || depth < 1 || heights.Length < width * depth || !(spacing > 0f))
        {
            throw new ArgumentException("Height grid size does not match its array or spacing is not positive.");
        }

        this.heights = heights;
        this.width = width;
        this.depth = depth;
        this.origin = origin;
        inverseSpacing = 1f / spacing;
    }

    public float Sample(float x, float z)
    {
        if (sampler != null)
        {
            return sampler(x, z);
        }

        float[] grid = heights!;
        float fx = Math.Clamp((x - origin.X) * inverseSpacing, 0f, width - 1);
        float fz = Math.Clamp((z - origin.Z) * inverseSpacing, 0f, depth - 1);
        int x0 = Math.Min((int)fx, width - 2 < 0 ? 0 : width - 2);
        int z0 = Math.Min((int)fz, depth - 2 < 0 ? 0 : depth - 2);
        int x1 = Math.Min(x0 + 1, width - 1);
        int z1 = Math.Min(z0 + 1, depth - 1);
        float tx = fx - x0;
        float tz = fz - z0;
        float a = grid[(z0 * width) + x0];
        float b = grid[(z0 * width) + x1];
        float c = grid[(z1 * width) + x0];
        float d = grid[(z1 * width) + x1];
        float bottom = a + ((b - a) * tx);
        float top = c + ((d - c) * tx);
        return origin.Y + bottom + ((top - bottom) * tz);
    }
}
