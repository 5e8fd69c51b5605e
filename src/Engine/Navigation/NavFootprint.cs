namespace Howlwood.Engine.Navigation;

/// <summary>An obstacle reduced to what rasterising needs: a circle or turned rectangle on xz and a height range.</summary>
internal struct NavFootprint
{
    public bool IsBox;
    public float X;
    public float Z;

    // Radius of a circle, or the half sizes of a box along its own axes.
    public float HalfX;
    public float HalfZ;

    // Cosine and sine of the box's yaw.
    public float Cos;
    public float Sin;
    public float MinY;
    public float MaxY;

    public static NavFootprint Circle(float x, float z, float radius, float minY, float maxY) => new()
    {
        X = x,
        Z = z,
        HalfX = MathF.Max(radius, 0f),
        HalfZ = MathF.Max(radius, 0f),
        Cos = 1f,
        MinY = minY,
        MaxY = maxY,
    };

    public static NavFootprint Box(float x, float z, float halfX, float halfZ, float yawDegrees, float minY, float maxY)
    {
        float radians = yawDegrees * (MathF.PI / 180f);
        return new NavFootprint
        {
            IsBox = true,
            X = x,
            Z = z,
            HalfX = MathF.Max(halfX, 0f),
            HalfZ = MathF.Max(halfZ, 0f),
            Cos = MathF.Cos(radians),
            Sin = MathF.Sin(radians),
            MinY = minY,
            MaxY = maxY,
        };
    }

    /// <summary>Half size of the axis-aligned box around the footprint.</summary>
    public readonly float BoundX => IsBox ? (MathF.Abs(Cos) * HalfX) + (MathF.Abs(Sin) * HalfZ) : HalfX;

    public readonly float BoundZ => IsBox ? (MathF.Abs(Sin) * HalfX) + (MathF.Abs(Cos) * HalfZ) : HalfX;

    /// <summary>Squared distance on xz from a point to the footprint; 0 inside.</summary>
    public readonly float SqrDistance(float px, float pz)
    {
        float dx = px - X;
        float dz = pz - Z;
        if (!IsBox)
        {
            float distance = MathF.Sqrt((dx * dx) + (dz * dz)) - HalfX;
            return distance <= 0f ? 0f : distance * distance;
        }

        // A turn by yaw about y maps local (lx, lz) to world (lx cos + lz sin, -lx sin + lz cos).
        float lx = (dx * Cos) - (dz * Sin);
        float lz = (dx * Sin) + (dz * Cos);
        float ox = MathF.Max(MathF.Abs(lx) - HalfX, 0f);
        float oz = MathF.Max(MathF.Abs(lz) - HalfZ, 0f);
        return (ox * ox) + (oz * oz);
    }

    public readonly bool Equals(in NavFootprint other, float tolerance)
        => IsBox == other.IsBox
        && MathF.Abs(X - other.X) <= tolerance
        && MathF.Abs(Z - other.Z) <= tolerance
        && MathF.Abs(HalfX - other.HalfX) <= tolerance
        && MathF.Abs(HalfZ - other.HalfZ) <= tolerance
        && MathF.Abs(Cos - other.Cos) <= 1e-3f
        && MathF.Abs(Sin - other.Sin) <= 1e-3f
        && MathF.Abs(MinY - other.MinY) <= tolerance
        && MathF.Abs(MaxY - other.MaxY) <= tolerance;

    /// <summary>Whether the footprint's outline may reach the rectangle (a bounding circle test, never a miss).</summary>
    public readonly bool OverlapsRect(float minX, float minZ, float maxX, float maxZ)
    {
        float radius = MathF.Sqrt((HalfX * HalfX) + (HalfZ * HalfZ));
        return X + radius >= minX && X - radius <= maxX && Z + radius >= minZ && Z - radius <= maxZ;
    }
}
