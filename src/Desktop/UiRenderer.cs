/*
 * Turns the frame's list of interface graphics into raylib and rlgl calls. Draw rebuilds the list,
 * then takes its items in order: Clip sets the scissor for an item, and DrawImage or DrawText
 * paints it. Images end up as outlines filled by the shape helper or as textured rectangles, and
 * texts as glyph quads drawn in up to three passes. Canvas rectangles have y pointing up while
 * raylib's screen has y pointing down, so positions are flipped on the way out. The scissor state
 * carries over from item to item and is closed before Draw returns.
 */
using System.Numerics;
using Howlwood.Engine.UI;
using Raylib_cs;
using EngineColor = Howlwood.Engine.Core.Color;
using EngineImage = Howlwood.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Howlwood.Desktop;

/// <summary>
/// Draws the canvases over the world: images (plain, sliced, filled; procedural shapes or the
/// game's textures) and texts with the interface fonts, back to front, with canvas-group alpha
/// and masks as scissor rectangles. Nothing is allocated per frame once warm.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly UiDrawList list = new();
    private readonly UiShapes shapes = new();
    private readonly UiTextureCache textures = new();
    /// <summary>
    /// Handed in by the caller and not disposed here, unlike the texture cache.
    /// </summary>
    private readonly UiFontSet fonts;
    private bool isScissorOn;
    /// <summary>
    /// The clip rectangle in force, in canvas space and before rounding, so that it can be compared
    /// with the next item's. It means something only while isScissorOn is true.
    /// </summary>
    private Rect scissor;

    public UiRenderer(UiFontSet fonts)
    {
        this.fonts = fonts;
    }

    public void Draw(int screenHeight)
    {
        list.Build();
        if (list.Count == 0)
        {
            // A frame with nothing to draw still ends the texture cache's frame, just as the full
            // path does.
            textures.EndFrame();
            return;
        }

        // The shape helper receives boxes in canvas space with no height argument, so it needs the
        // current screen height before the first shape.
        shapes.ScreenHeight = screenHeight;
        // rlgl collects vertices and draws them later with whatever state is set by then. Flushing
        // here keeps earlier geometry under the culling it was issued with.
        Rlgl.DrawRenderBatchActive();
        // Outlines are built in y-up space; drawing both windings is simpler than flipping each.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            UiDrawItem item = list[i];
            // Must come before the item is drawn, because the scissor applies to whatever is
            // issued after it.
            Clip(item, screenHeight);
            switch (item.Graphic)
            {
                case EngineImage image:
                    DrawImage(item, image, screenHeight);
                    break;
                case Text text:
                    DrawText(item, text, screenHeight);
                    break;
            }
        }

        // The last item may have been clipped. Without this the scissor would stay on for whatever
        // is drawn after the interface.
        if (isScissorOn)
        {
            Raylib.EndScissorMode();
            isScissorOn = false;
        }

        // Flushed while culling is still off; otherwise the outlines waiting in the batch could be
        // culled once it is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
    }

    public void Dispose() => textures.Dispose();

    private static RlColor ToRaylib(EngineColor color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Flips a y-up rectangle to raylib's y-down one, whose origin is the top left corner. On a
    /// screen 1080 high, a box with y 100 and height 50 has its top edge at 150, so it starts at
    /// 1080 - 150 = 930.
    /// </summary>
    private static Rectangle ToRaylib(Rect rect, int screenHeight) => new(rect.x, screenHeight - rect.YMax, rect.width, rect.height);

    private void Clip(in UiDrawItem item, int screenHeight)
    {
        if (!item.IsClipped)
        {
            if (isScissorOn)
            {
                Raylib.EndScissorMode();
                isScissorOn = false;
            }

            return;
        }

        // Neighbouring items often share a mask. Leaving the scissor alone then avoids a batch
        // flush for each of them.
        if (isScissorOn && item.ClipRect == scissor)
        {
            return;
        }

        Rect clip = item.ClipRect;
        // Edges round outwards so that a partly covered pixel is kept: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11.
        int left = (int)MathF.Floor(clip.XMin);
        int right = (int)MathF.Ceiling(clip.XMax);
        int top = (int)MathF.Floor(screenHeight - clip.YMax);
        int bottom = (int)MathF.Ceiling(screenHeight - clip.YMin);
        // A changed rectangle replaces the running one directly; raylib flushes its batch on this
        // call, so items already issued keep their own clip. An inverted rectangle gives a size of
        // zero, not a negative one, and hides the item.
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        isScissorOn = true;
        scissor = clip;
    }

    private void DrawImage(in UiDrawItem item, EngineImage image, int screenHeight)
    {
        Rect box = image.FitToAspect(item.ScreenRect);
        // An empty box has nothing to show, and leaving here also keeps zero sizes out of the
        // scale and cut work below.
        if (box.width <= 0f || box.height <= 0f)
        {
            return;
        }

        RlColor color = ToRaylib(item.Color);
        Sprite? sprite = image.Sprite;
        UiShapes.Cut cut = UiShapes.CutOf(image, box);
        bool isSliced = image.Type == ImageType.Sliced;

        // Sliced borders keep their canvas size; a simple image scales its sprite to the box.
        float slicedScale = MathF.Min(item.Scale.X, item.Scale.Y) / image.PixelsPerUnitMultiplier;
        // The tighter axis decides, so corners and rings stay round. A 64 by 64 sprite in a 128 by
        // 96 box gives min(2, 1.5) = 1.5, and a corner radius of 8 is drawn as 12.
        float simpleScale = sprite == null ? 1f : MathF.Min(box.width / sprite.Size.X, box.height / sprite.Size.Y);
        float spriteScale = isSliced ? slicedScale : simpleScale;
        // An image without a sprite is a plain coloured rectangle. The other cases are therefore
        // reached only with a sprite, which is what the null-forgiving marks rely on.
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Rectangle:
                shapes.FillOutline(shapes.Rectangle(box), cut, color);
                break;
            case SpriteShape.RoundedRectangle:
                shapes.FillOutline(shapes.RoundedRectangle(box, sprite!.CornerRadius * spriteScale), cut, color);
                break;
            case SpriteShape.Ellipse:
                shapes.FillOutline(shapes.Ellipse(box), cut, color);
                break;
            case SpriteShape.Ring:
                shapes.Ring(box, sprite!.Thickness * spriteScale, cut, color);
                break;
            case SpriteShape.Texture:
                DrawTexture(sprite!, image, box, cut, color, slicedScale, screenHeight);
                break;
            case SpriteShape.Icon:
                // Takes the engine colour, not the converted one, because each part of the icon
                // multiplies it by its own tint first.
                DrawIcon(sprite!, box, cut, item.Color);
                break;
        }
    }

    private void DrawTexture(Sprite sprite, EngineImage image, Rect box, in UiShapes.Cut cut, RlColor color, float slicedScale, int screenHeight)
    {
        if (sprite.Texture == null)
        {
            return;
        }

        RlTexture texture = textures.Get(sprite.Texture);
        float textureWidth = sprite.Texture.Width;
        float textureHeight = sprite.Texture.Height;
        Rect source = sprite.TextureRect;
        // Sliced drawing needs a border. Without one the image falls through and is stretched as a
        // single piece.
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(texture, sprite, box, color, slicedScale, screenHeight);
            return;
        }

        // Whole pictures and radial cuts are finished in this block; what goes on below is a
        // partial fill along a straight edge.
        if (!cut.IsPartial || cut.Method == FillMethod.Radial360)
        {
            if (cut.IsPartial)
            {
                // A radial cut leaves a shape that is no rectangle, so it is filled as a textured
                // outline. Texels become fractions of the texture: in one 256 wide, a source at x
                // 64 with width 128 gives 0.25 and 0.5.
                var uv = new Rect(source.x / textureWidth, source.y / textureHeight, source.width / textureWidth, source.height / textureHeight);
                shapes.FillOutline(shapes.Rectangle(box), cut, color, texture.Id, box, uv);
                return;
            }

            DrawPart(texture, source, box, color, screenHeight);
            return;
        }

        // A band from one edge: the same share of the picture and of the box.
        float amount = cut.Amount;
        // Source and box start out whole and are then trimmed by the same share, so the picture is
        // uncovered, not squeezed.
        Rect partSource = source;
        Rect partBox = box;
        if (cut.Method == FillMethod.Horizontal)
        {
            partSource.width = source.width * amount;
            partBox.width = box.width * amount;
            // Filling from the right keeps the right edge fixed. With amount 0.25, a box at x 100
            // and 200 wide becomes 50 wide and moves to 300 - 50 = 250.
            if (cut.Origin == (int)HorizontalFillOrigin.Right)
            {
                partSource.x = source.XMax - partSource.width;
                partBox.x = box.XMax - partBox.width;
            }
        }
        else
        {
            partSource.height = source.height * amount;
            partBox.height = box.height * amount;
            // With y pointing up, a trimmed band already rests on the bottom edge; only a fill
            // from the top has to be moved, in the picture and the box alike.
            if (cut.Origin == (int)VerticalFillOrigin.Top)
            {
                partSource.y = source.YMax - partSource.height;
                partBox.y = box.YMax - partBox.height;
            }
        }

        DrawPart(texture, partSource, partBox, color, screenHeight);
    }

    private void DrawSliced(RlTexture texture, Sprite sprite, Rect box, RlColor color, float scale, int screenHeight)
    {
        Rect source = sprite.TextureRect;
        Vector4 border = sprite.Border;

        // Borders shrink together when the box is smaller than both of them.
        float left = border.X * scale;
        float bottom = border.Y * scale;
        float right = border.Z * scale;
        float top = border.W * scale;
        // With borders of 24 and 24 in a box 36 wide, the factor is 36 / 48 = 0.75. Each border
        // becomes 18, they meet in the middle, and the centre column has no width left.
        float fitX = left + right > box.width && left + right > 0f ? box.width / (left + right) : 1f;
        float fitY = bottom + top > box.height && bottom + top > 0f ? box.height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;
        // Four cut lines on each axis make the nine parts. The source lines use the border in
        // texels and the box lines use the scaled and fitted border, so corners scale evenly while
        // the parts between them stretch. Stack memory keeps this free of heap allocation.
        Span<float> sourceX = stackalloc float[] { source.XMin, source.XMin + border.X, source.XMax - border.Z, source.XMax };
        Span<float> sourceY = stackalloc float[] { source.YMin, source.YMin + border.Y, source.YMax - border.W, source.YMax };
        Span<float> boxX = stackalloc float[] { box.XMin, box.XMin + left, box.XMax - right, box.XMax };
        Span<float> boxY = stackalloc float[] { box.YMin, box.YMin + bottom, box.YMax - top, box.YMax };
        // Row 0 is the bottom row, since both sets of y lines run upwards.
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var part = Rect.MinMax(sourceX[column], sourceY[row], sourceX[column + 1], sourceY[row + 1]);
                var target = Rect.MinMax(boxX[column], boxY[row], boxX[column + 1], boxY[row + 1]);
                // Skips parts that vanish, such as the side of a zero border or a centre squeezed
                // out by the fitting above.
                if (part.width > 0f && part.height > 0f && target.width > 0f && target.height > 0f)
                {
                    DrawPart(texture, part, target, color, screenHeight);
                }
            }
        }
    }

    /// <summary>Texels <paramref name="source"/> (y up from the texture's bottom) into the screen box.</summary>
    private static void DrawPart(RlTexture texture, Rect source, Rect box, RlColor color, int screenHeight)
    {
        // raylib counts source rows from the top of the texture. In one 128 high, a source at y 0
        // with height 32 starts at 128 - 32 = 96.
        var from = new Rectangle(source.x, texture.Height - source.YMax, source.width, source.height);
        Raylib.DrawTexturePro(texture, from, ToRaylib(box, screenHeight), Vector2.Zero, 0f, color);
    }

    private void DrawIcon(Sprite sprite, Rect box, in UiShapes.Cut cut, EngineColor color)
    {
        ReadOnlySpan<SpritePrimitive> parts = sprite.Primitives;
        // Line thickness is a share of the whole icon's shorter side, while corner radius and ring
        // thickness below are shares of the part's own shorter side.
        float shorter = MathF.Min(box.width, box.height);
        for (int i = 0; i < parts.Length; i++)
        {
            SpritePrimitive part = parts[i];
            // The item's colour, alpha included, multiplies the part's tint, so a faded item fades
            // the whole icon.
            RlColor tint = ToRaylib(color * part.Tint);
            Rect area = part.Area;
            // Part areas are fractions of the icon's box. In a box at x 100 and 40 wide, an area
            // with x 0.25 and width 0.5 starts at 110 and is 20 wide.
            var target = new Rect(box.x + (area.x * box.width), box.y + (area.y * box.height), area.width * box.width, area.height * box.height);
            float areaShorter = MathF.Min(target.width, target.height);
            // Every kind gets the same cut, worked out from the whole image's box, so a partial
            // fill runs across the icon as one picture and does not restart in each part.
            switch (part.Kind)
            {
                case SpritePrimitiveKind.Rectangle:
                    shapes.FillOutline(shapes.Rectangle(target), cut, tint);
                    break;
                case SpritePrimitiveKind.RoundedRectangle:
                    shapes.FillOutline(shapes.RoundedRectangle(target, part.Size * areaShorter), cut, tint);
                    break;
                case SpritePrimitiveKind.Ellipse:
                    shapes.FillOutline(shapes.Ellipse(target), cut, tint);
                    break;
                case SpritePrimitiveKind.Ring:
                    shapes.Ring(target, part.Size * areaShorter, cut, tint);
                    break;
                case SpritePrimitiveKind.Triangle:
                    // Triangles and lines are placed by their own points, mapped from box
                    // fractions, and not by the part's area.
                    shapes.FillOutline(shapes.Triangle(Map(box, part.A), Map(box, part.B), Map(box, part.C)), cut, tint);
                    break;
                case SpritePrimitiveKind.Line:
                    shapes.FillOutline(shapes.Line(Map(box, part.A), Map(box, part.B), part.Size * shorter), cut, tint);
                    break;
            }
        }
    }

    private static Vector2 Map(Rect box, Vector2 point) => new(box.x + (point.X * box.width), box.y + (point.Y * box.height));

    private void DrawText(in UiDrawItem item, Text text, int screenHeight)
    {
        TextLayout layout = text.Layout;
        if (layout.RunCount == 0)
        {
            return;
        }

        // Shadow under outline under the letters, each pass over the whole text so that no
        // outline covers a neighbouring letter.
        Vector2 shadow = text.ShadowOffset;
        if (shadow != Vector2.Zero && text.ShadowColor.a > 0f)
        {
            // The offset is in canvas space, so y is negated for the screen: (2, -2) at scale 1.5
            // becomes (3, 3), to the right and down.
            DrawTextPass(item, text, layout, screenHeight, new Vector2(shadow.X * item.Scale.X, -shadow.Y * item.Scale.Y), text.ShadowColor, 0f);
        }

        if (text.OutlineWidth > 0f && text.OutlineColor.a > 0f)
        {
            DrawTextPass(item, text, layout, screenHeight, Vector2.Zero, text.OutlineColor, text.OutlineWidth * MathF.Min(item.Scale.X, item.Scale.Y));
        }

        // The null colour makes this pass use the runs' own colours and the gradient.
        DrawTextPass(item, text, layout, screenHeight, Vector2.Zero, null, 0f);
    }

    /// <summary>One pass over the runs: in <paramref name="flat"/> colour when given (shadow, outline), else in the text's colours.</summary>
    private void DrawTextPass(in UiDrawItem item, Text text, TextLayout layout, int screenHeight, Vector2 offset, EngineColor? flat, float outline)
    {
        FontTextMeasurer measurer = fonts.Measurer;
        // The layout was measured with Text.Measurer. When that is this font set's own measurer,
        // the advances below can be read from it directly; otherwise the foreign one is asked, so
        // letters still land where the layout expects them.
        bool isMeasured = ReferenceEquals(Text.Measurer, measurer);
        float left = item.ScreenRect.XMin + offset.X;
        // From here on y runs down the screen: the box's top edge is flipped once and run offsets
        // are added to it.
        float top = screenHeight - item.ScreenRect.YMax + offset.Y;
        Vector2 scale = item.Scale;
        for (int r = 0; r < layout.RunCount; r++)
        {
            TextRun run = layout.GetRun(r);
            EngineColor baseColor;
            if (flat.HasValue)
            {
                baseColor = flat.Value;
                // A fixed shadow, outline or run colour does not carry the item's alpha, so it is
                // multiplied in here; without it such text would stay solid while its group fades.
                baseColor.a *= item.Color.a;
            }
            else if (run.HasColor)
            {
                baseColor = run.Color;
                baseColor.a *= item.Color.a;
            }
            else
            {
                baseColor = item.Color;
            }

            // Shadow and outline stay in one flat colour; the gradient belongs to the letters
            // alone.
            bool isShaded = !flat.HasValue && text.HasGradient;
            RlColor topColor = ToRaylib(isShaded ? baseColor * text.GradientTop : baseColor);
            RlColor bottomColor = isShaded ? ToRaylib(baseColor * text.GradientBottom) : topColor;
            float pixelSize = run.FontSize * scale.Y;
            // Skipping a run does not disturb the others, since each starts from its own X and not
            // from where the last one ended. It also spares the font set from picking a size for
            // text nobody would see.
            if (pixelSize < 1f || (topColor.A == 0 && bottomColor.A == 0))
            {
                continue;
            }

            Font font = fonts.Pick(pixelSize, run.IsBold);
            bool isFakeBold = run.IsBold && !fonts.HasBoldFace;
            float x = left + (run.X * scale.X);
            // Rounded once for the run, so its letters share one line on whole pixels.
            float y = MathF.Round(top + (run.Y * scale.Y));
            ReadOnlySpan<char> characters = layout.GetRunText(r);
            for (int i = 0; i < characters.Length; i++)
            {
                char c = characters[i];
                if (c != ' ')
                {
                    // Only the drawn position is rounded, while the pen keeps its fraction. With
                    // an advance of 7.4 the letters land at 0, 7 and 15; adding up rounded steps
                    // would put the third at 14 and let the error grow along the line.
                    var at = new Vector2(MathF.Round(x), y);
                    int index = fonts.GlyphIndex(c);
                    if (outline > 0f)
                    {
                        DrawOutlined(font, index, at, pixelSize, topColor, outline);
                    }
                    else
                    {
                        DrawGlyph(font, index, at, pixelSize, topColor, bottomColor);
                        if (isFakeBold)
                        {
                            // Imitates bold by drawing the letter again a little to the right: 2
                            // pixels at size 48, and at least 1 pixel for small text.
                            DrawGlyph(font, index, at + new Vector2(MathF.Max(1f, pixelSize / 24f), 0f), pixelSize, topColor, bottomColor);
                        }
                    }
                }

                // Spaces get here too: they draw nothing but still move the pen.
                float advance = isMeasured
                    ? measurer.Advance(c, run.IsBold) * run.FontSize
                    : Text.Measurer.MeasureWidth(characters.Slice(i, 1), run.FontSize, run.IsBold);
                x += advance * scale.X;
            }
        }
    }

    private static void DrawOutlined(Font font, int index, Vector2 at, float size, RlColor color, float width)
    {
        // About width / √2 on each axis puts the diagonal copies as far out as the straight ones:
        // a width of 4 gives 2.83 across and down, which is 4 along the diagonal. The middle is
        // left for the letter pass.
        float diagonal = width * 0.7071f;
        DrawGlyph(font, index, at + new Vector2(width, 0f), size, color, color);
        DrawGlyph(font, index, at + new Vector2(-width, 0f), size, color, color);
        DrawGlyph(font, index, at + new Vector2(0f, width), size, color, color);
        DrawGlyph(font, index, at + new Vector2(0f, -width), size, color, color);
        DrawGlyph(font, index, at + new Vector2(diagonal, diagonal), size, color, color);
        DrawGlyph(font, index, at + new Vector2(-diagonal, diagonal), size, color, color);
        DrawGlyph(font, index, at + new Vector2(diagonal, -diagonal), size, color, color);
        DrawGlyph(font, index, at + new Vector2(-diagonal, -diagonal), size, color, color);
    }

    /// <summary>One glyph with its box's top at <paramref name="at"/>, coloured from top to bottom (raylib's own glyph quad, with two colours).</summary>
    private static unsafe void DrawGlyph(Font font, int index, Vector2 at, float size, RlColor top, RlColor bottom)
    {
        // The glyph arrays are raw pointers without bounds checks, so an index outside them must
        // not get past this line.
        if (index < 0 || index >= font.GlyphCount)
        {
            return;
        }

        GlyphInfo glyph = font.Glyphs[index];
        Rectangle rec = font.Recs[index];
        float padding = font.GlyphPadding;
        // Atlas pixels to screen pixels: text of size 24 drawn from a font baked at 30 is scaled
        // by 0.8.
        float scale = size / font.BaseSize;
        // The quad takes in the padding around the glyph so that filtered edges are not cut off.
        // The offsets below step back by the same padding, which keeps the letter itself in place.
        float sourceX = rec.X - padding;
        float sourceY = rec.Y - padding;
        float sourceWidth = rec.Width + (2f * padding);
        float sourceHeight = rec.Height + (2f * padding);
        float x = at.X + ((glyph.OffsetX - padding) * scale);
        float y = at.Y + ((glyph.OffsetY - padding) * scale);
        float width = sourceWidth * scale;
        float height = sourceHeight * scale;
        float textureWidth = font.Texture.Width;
        float textureHeight = font.Texture.Height;
        // Shaded by the height within the text line and not within the glyph, so a low letter and
        // a tall one show the same colour at the same height.
        RlColor upper = Shade(top, bottom, (y - at.Y) / size);
        RlColor lower = Shade(top, bottom, (y + height - at.Y) / size);

        // Makes room for the quad's four vertices first, flushing a full batch now and not halfway
        // through the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        // rlgl keeps a colour until the next one is set. The corners go top left, bottom left,
        // bottom right, top right, so the lower colour serves two vertices and the upper one has
        // to be set again for the last.
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(sourceX / textureWidth, sourceY / textureHeight);
        Rlgl.Vertex2f(x, y);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.TexCoord2f(sourceX / textureWidth, (sourceY + sourceHeight) / textureHeight);
        Rlgl.Vertex2f(x, y + height);
        Rlgl.TexCoord2f((sourceX + sourceWidth) / textureWidth, (sourceY + sourceHeight) / textureHeight);
        Rlgl.Vertex2f(x + width, y + height);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f((sourceX + sourceWidth) / textureWidth, sourceY / textureHeight);
        Rlgl.Vertex2f(x + width, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor Shade(RlColor top, RlColor bottom, float t)
    {
        // Text without a gradient passes the same colour twice and leaves here without any
        // blending.
        if (top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A)
        {
            return top;
        }

        // Padding or a tall glyph can reach past the line's box, giving a t below 0 or above 1.
        // Clamping keeps each channel between its two ends, so the byte casts cannot overflow: 200
        // to 100 at 0.25 gives 175.
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor(
            (byte)(top.R + ((bottom.R - top.R) * t)),
            (byte)(top.G + ((bottom.G - top.G) * t)),
            (byte)(top.B + ((bottom.B - top.B) * t)),
            (byte)(top.A + ((bottom.A - top.A) * t)));
    }
}
