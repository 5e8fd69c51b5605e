using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>One graphic to draw, resolved for the screen: box, final colour and clipping.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Rect screenRect, Color color, bool isClipped, Rect clipRect, Vector2 scale)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        IsClipped = isClipped;
        ClipRect = clipRect;
        Scale = scale;
    }

    public Graphic Graphic { get; }

    /// <summary>The graphic's box in screen pixels, origin bottom left.</summary>
    public Rect ScreenRect { get; }

    /// <summary>Colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color Color { get; }

    /// <summary>True inside a mask; <see cref="ClipRect"/> is then the visible area in screen pixels.</summary>
    public bool IsClipped { get; }

    public Rect ClipRect { get; }

    /// <summary>Screen pixels per canvas unit along x and y (canvas scale times local scales).</summary>
    public Vector2 Scale { get; }
}
