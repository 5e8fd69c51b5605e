using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>
/// A ledge: a band of raised ground with a steep face along a straight line and a gentle ramp
/// behind it. The face runs along <see cref="Direction"/>; the raised side lies along <see cref="Normal"/>.
/// </summary>
internal sealed class CliffShape
{
    public CliffShape(Vector2 center, Vector2 direction, float length, float width, float baseHeight, float noiseOffset)
    {
        Center = center;
        Direction = Vector2.Normalize(direction);
        Normal = new Vector2(-Direction.Y, Direction.X);
        Length = length;
        Width = width;
        BaseHeight = baseHeight;
        NoiseOffset = noiseOffset;
    }

    public Vector2 Center { get; }

    public Vector2 Direction { get; }

    public Vector2 Normal { get; }

    public float Length { get; }

    /// <summary>Depth of the raised band behind the face.</summary>
    public float Width { get; }

    public float BaseHeight { get; }

    public float NoiseOffset { get; }

    /// <summary>Where the ends start to fall back to the ground around.</summary>
    public const float EndRamp = 14f;

    /// <summary>Height of the face at distance <paramref name="along"/> from the centre, 0 beyond the ends.</summary>
    public float HeightAt(float along)
    {
        float half = Length * 0.5f;
        float taper = Engine.Core.Mathf.SmoothStep(0f, 1f, (half - MathF.Abs(along)) / EndRamp);
        float wobble = Engine.Core.Mathf.PerlinNoise((along * 0.045f) + NoiseOffset, NoiseOffset * 0.5f);
        return BaseHeight * (0.35f + (1.3f * wobble)) * taper;
    }

    /// <summary>Added height at a point: the face is about two metres wide, the ramp behind runs out at <see cref="Width"/>.</summary>
    public float LiftAt(Vector2 point, out float along, out float across)
    {
        Vector2 offset = point - Center;
        along = Vector2.Dot(offset, Direction);
        across = Vector2.Dot(offset, Normal);
        if (MathF.Abs(along) > Length * 0.5f || across < -2f || across > Width)
        {
            return 0f;
        }

        float face = Engine.Core.Mathf.SmoothStep(0f, 1f, (across + 1.1f) / 2.2f);
        float ramp = Engine.Core.Mathf.SmoothStep(0f, 1f, (Width - across) / (Width * 0.6f));
        return HeightAt(along) * face * ramp;
    }
}
