using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A coloured box, or a sprite (a procedural shape or a texture) in it: stretched, sliced, or
/// partly filled. Without a sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts: <see cref="HorizontalFillOrigin"/>, <see cref="VerticalFillOrigin"/> or
    /// <see cref="RadialFillOrigin"/> as a number, by <see cref="FillMethod"/>.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown part, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool IsFillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the box (simple and filled images).</summary>
    public bool IsAspectPreserved { get; set; }

    /// <summary>Scales sliced borders (and rounded corners): 2 halves them.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value > 0f ? value : 1f;
    }

    /// <summary>Sizes the box to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        RectTransform box = RectTransform;
        box.SetAnchors(box.AnchorMin, box.AnchorMin);
        box.SizeDelta = Sprite.Size;
    }

    /// <summary>
    /// The rectangle the sprite is drawn in for a given box: the box, or its centred part with
    /// the sprite's aspect when <see cref="IsAspectPreserved"/> is on.
    /// </summary>
    public Rect FitToAspect(Rect box)
    {
        if (!IsAspectPreserved || Sprite == null || Type == ImageType.Sliced || Sprite.Size.X <= 0f || Sprite.Size.Y <= 0f)
        {
            return box;
        }

        float spriteAspect = Sprite.Size.X / Sprite.Size.Y;
        float boxAspect = box.height > 0f ? box.width / box.height : spriteAspect;
        if (boxAspect > spriteAspect)
        {
            float width = box.height * spriteAspect;
            return new Rect(box.x + ((box.width - width) * 0.5f), box.y, width, box.height);
        }

        float height = spriteAspect > 0f ? box.width / spriteAspect : box.height;
        return new Rect(box.x, box.y + ((box.height - height) * 0.5f), box.width, height);
    }

    internal override float PreferredSize(int axis)
    {
        if (Sprite == null)
        {
            return 0f;
        }

        Vector2 size = Sprite.Size;
        return axis == 0 ? size.X : size.Y;
    }
}
