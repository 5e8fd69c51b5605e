using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>A lake's plan while the world is shaped: a wobbly round outline, its surface and bed.</summary>
internal sealed class LakeShape
{
    public const int OutlinePoints = 48;

    public LakeShape(string name, Vector2 center, float[] radii, bool isSwamp)
    {
        Name = name;
        Center = center;
        Radii = radii;
        IsSwamp = isSwamp;
        for (int i = 0; i < radii.Length; i++)
        {
            MaxRadius = MathF.Max(MaxRadius, radii[i]);
        }
    }

    public string Name { get; }

    public Vector2 Center { get; }

    /// <summary>Shore distance from the centre at evenly spaced headings (from +x towards +z).</summary>
    public float[] Radii { get; }

    public float MaxRadius { get; }

    public bool IsSwamp { get; }

    public float Surface { get; set; }

    public float Depth { get; set; }

    /// <summary>Depth of the shallow shelf along the shore.</summary>
    public float Shelf { get; set; }

    /// <summary>Shore distance from the centre in the direction of (dx, dz).</summary>
    public float RadiusToward(float dx, float dz)
    {
        float angle = MathF.Atan2(dz, dx);
        if (angle < 0f)
        {
            angle += MathF.Tau;
        }

        float f = angle / MathF.Tau * OutlinePoints;
        int i = (int)f;
        float t = f - i;
        float a = Radii[i % OutlinePoints];
        float b = Radii[(i + 1) % OutlinePoints];
        return a + ((b - a) * t);
    }

    /// <summary>Distance from the centre over the shore distance that way: below 1 is water.</summary>
    public float Reach(float x, float z)
    {
        float dx = x - Center.X;
        float dz = z - Center.Y;
        float d = MathF.Sqrt((dx * dx) + (dz * dz));
        if (d < 1e-3f)
        {
            return 0f;
        }

        return d / RadiusToward(dx, dz);
    }

    /// <summary>The outline grown by <paramref name="scale"/>, as (x, z) points.</summary>
    public Vector2[] Outline(float scale)
    {
        var points = new Vector2[OutlinePoints];
        for (int i = 0; i < OutlinePoints; i++)
        {
            float angle = MathF.Tau * i / OutlinePoints;
            points[i] = Center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Radii[i] * scale));
        }

        return points;
    }
}
