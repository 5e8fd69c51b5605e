using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Colours one faceted shape: a base colour, a darker top and lighter underside chosen by each
/// face's normal, and an optional tip colour for faces far along an axis.
/// </summary>
internal readonly struct ShapePaint
{
    private readonly Color side;
    private readonly Color top;
    private readonly Color bottom;
    private readonly Color tip;
    private readonly Vector3 tipAxis;
    private readonly float tipStart;
    private readonly bool hasTip;

    private ShapePaint(Color side, Color top, Color bottom, Color tip, Vector3 tipAxis, float tipStart, bool hasTip)
    {
        this.side = side;
        this.top = top;
        this.bottom = bottom;
        this.tip = tip;
        this.tipAxis = tipAxis;
        this.tipStart = tipStart;
        this.hasTip = hasTip;
    }

    public static ShapePaint Solid(Color color) => new(color, color, color, color, Vector3.Zero, 0f, false);

    public static ShapePaint Fur(Color side, Color top, Color bottom) => new(side, top, bottom, side, Vector3.Zero, 0f, false);

    /// <summary>Faces whose centre lies further than <paramref name="start"/> along <paramref name="axis"/> take <paramref name="tipColor"/>.</summary>
    public ShapePaint WithTip(Color tipColor, Vector3 axis, float start) => new(side, top, bottom, tipColor, axis, start, true);

    public Color ColorOf(Vector3 normal, Vector3 centroid)
    {
        if (hasTip && Vector3.Dot(centroid, tipAxis) > tipStart)
        {
            return tip;
        }

        if (normal.Y > 0.62f)
        {
            return top;
        }

        if (normal.Y > 0.3f)
        {
            return Color.Lerp(side, top, 0.5f);
        }

        if (normal.Y < -0.5f)
        {
            return bottom;
        }

        return normal.Y < -0.2f ? Color.Lerp(side, bottom, 0.5f) : side;
    }
}
