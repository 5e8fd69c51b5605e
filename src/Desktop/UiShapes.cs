/*
 * Turns rectangles, ellipses, triangles, lines and rings into filled triangles, whole or partly
 * cut away. A builder such as RoundedRectangle writes its points into the shared outline buffer
 * and returns their count, which must reach FillOutline before another builder overwrites the
 * buffer. FillCut then passes the polygon straight to Fan, or first through Clip, once for a band
 * and twice for each Wedge. Ring bypasses the outline and feeds FillCut one quad at a time.
 * ScreenHeight must be set before drawing, because Vertex flips y with it.
 */
using System.Numerics;
using Howlwood.Engine.UI;
using Raylib_cs;
using EngineImage = Howlwood.Engine.UI.Image;

namespace Howlwood.Desktop;

/// <summary>
/// Filled interface shapes as triangles through rlgl. Shapes are built as convex outlines in
/// screen pixels with y up (the engine's screen space), cut by half-planes for partial fills
/// (a horizontal or vertical fill is one cut, a radial fill a wedge of one or two), then drawn
/// as fans, flipped to raylib's y-down space on the way out. Buffers are reused.
/// </summary>
internal sealed unsafe class UiShapes
{
    /// <summary>
    /// Leaves room to spare: the largest outlines are 128 points for an ellipse and 4 × 25 = 100
    /// for a rounded rectangle.
    /// </summary>
    private const int Capacity = 512;

    private readonly Vector2[] outline = new Vector2[Capacity];
    /// <summary>
    /// Clip reads one array while it writes another, so the two cuts of a wedge need two buffers. A
    /// straight cut adds at most one point to a convex polygon, which the extra slots cover.
    /// </summary>
    private readonly Vector2[] cutA = new Vector2[Capacity + 8];
    private readonly Vector2[] cutB = new Vector2[Capacity + 8];
    private readonly Vector2[] piece = new Vector2[Capacity + 8];

    /// <summary>Screen height in pixels, for flipping y.</summary>
    public float ScreenHeight { get; set; }

    /// <summary>How a shape is cut: none, a band from one edge, or a wedge around the centre.</summary>
    public struct Cut
    {
        public FillMethod Method;
        /// <summary>
        /// When false, FillCut ignores the other fields, so a default Cut draws the whole shape.
        /// </summary>
        public bool IsPartial;
        public float Amount;
        /// <summary>
        /// Read as a horizontal, vertical or radial origin depending on Method, so the same number
        /// means different sides.
        /// </summary>
        public int Origin;
        public bool IsClockwise;
        /// <summary>
        /// Amount is a share of this box, not of the polygon being cut.
        /// </summary>
        public Rect Box;
    }

    public static Cut CutOf(EngineImage image, Rect box) => new()
    {
        Method = image.FillMethod,
        IsPartial = image.Type == ImageType.Filled && image.FillAmount < 1f,
        Amount = image.FillAmount,
        Origin = image.FillOrigin,
        IsClockwise = image.IsFillClockwise,
        Box = box,
    };

    /// <summary>
    /// Joins four quarter arcs counter-clockwise from the lower right corner; the straight sides
    /// are the edges from one arc's last point to the next arc's first. A radius of 10 gives 6
    /// segments, so 4 × 7 = 28 points.
    /// </summary>
    public int RoundedRectangle(Rect box, float radius)
    {
        // Two corners can share no more than the shorter side: a 100 × 20 box asked for a radius
        // of 30 gets 10. Width and height must not be negative, or Math.Clamp throws.
        radius = Math.Clamp(radius, 0f, MathF.Min(box.width, box.height) * 0.5f);
        if (radius < 0.5f)
        {
            return Rectangle(box);
        }

        int segments = Math.Clamp((int)(radius * 0.6f), 3, 24);
        int count = 0;
        count = Arc(count, new Vector2(box.XMax - radius, box.YMin + radius), radius, radius, -90f, 0f, segments);
        count = Arc(count, new Vector2(box.XMax - radius, box.YMax - radius), radius, radius, 0f, 90f, segments);
        count = Arc(count, new Vector2(box.XMin + radius, box.YMax - radius), radius, radius, 90f, 180f, segments);
        count = Arc(count, new Vector2(box.XMin + radius, box.YMin + radius), radius, radius, 180f, 270f, segments);
        return count;
    }

    public int Rectangle(Rect box)
    {
        outline[0] = new Vector2(box.XMin, box.YMin);
        outline[1] = new Vector2(box.XMax, box.YMin);
        outline[2] = new Vector2(box.XMax, box.YMax);
        outline[3] = new Vector2(box.XMin, box.YMax);
        return 4;
    }

    public int Ellipse(Rect box)
    {
        float rx = box.width * 0.5f;
        float ry = box.height * 0.5f;
        int segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.8f), 16, 128);
        // Arc includes both ends, so the sweep stops one step short of the full circle to avoid
        // repeating the first point. With 16 segments the step is 22.5 degrees, and 15 steps up to
        // 337.5 degrees give 16 points.
        return Arc(0, box.Center, rx, ry, 0f, 360f - (360f / segments), segments - 1);
    }

    /// <summary>
    /// Swaps b and c when they turn clockwise from a, since raylib culls clockwise faces by
    /// default.
    /// </summary>
    public int Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        outline[0] = a;
        // Outlines wind counter-clockwise; the cuts keep the winding they are given.
        if (Cross(b - a, c - a) >= 0f)
        {
            outline[1] = b;
            outline[2] = c;
        }
        else
        {
            outline[1] = c;
            outline[2] = b;
        }

        return 3;
    }

    public int Line(Vector2 from, Vector2 to, float thickness)
    {
        Vector2 along = to - from;
        float length = along.Length();
        // Too short to have a direction to divide by; the count of 0 makes FillOutline draw
        // nothing.
        if (length < 1e-4f)
        {
            return 0;
        }

        // Half the thickness, pointing left of the line. From (0, 0) to (10, 0) with thickness 4
        // this is (0, 2), and the corners run (0, -2), (10, -2), (10, 2), (0, 2),
        // counter-clockwise.
        Vector2 side = new Vector2(-along.Y, along.X) / length * (thickness * 0.5f);
        outline[0] = from - side;
        outline[1] = to - side;
        outline[2] = to + side;
        outline[3] = from + side;
        return 4;
    }

    /// <summary>Fills the outline built last, cut as <paramref name="cut"/> says.</summary>
    public void FillOutline(int count, in Cut cut, Color color, uint texture = 0, Rect uvBox = default, Rect uv = default)
    {
        if (count < 3)
        {
            return;
        }

        FillCut(outline.AsSpan(0, count), cut, color, texture, uvBox, uv);
    }

    /// <summary>A band between an outer ellipse and one <paramref name="thickness"/> pixels inside it.</summary>
    public void Ring(Rect box, float thickness, in Cut cut, Color color)
    {
        float rx = box.width * 0.5f;
        float ry = box.height * 0.5f;

        // Under a pixel across (an icon shrunk by a tween or a tiny layout) nothing shows, and the
        // thickness would have no room between its limits.
        if (MathF.Min(rx, ry) < 0.5f)
        {
            return;
        }

        // At the upper limit a circle's inner radius becomes 0 and the ring turns into a full
        // disc.
        thickness = Math.Clamp(thickness, 0.5f, MathF.Min(rx, ry));
        float ix = rx - thickness;
        float iy = ry - thickness;
        Vector2 centre = box.Center;
        int segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.8f), 16, 128);
        // Allocated once, outside the loop, because stackalloc memory is released only when the
        // method returns.
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            (float s0, float c0) = MathF.SinCos(a0);
            (float s1, float c1) = MathF.SinCos(a1);
            // A whole ring is not convex and cannot go out as one fan, so each slice between two
            // angles is cut and drawn on its own.
            quad[0] = centre + new Vector2(c0 * ix, s0 * iy);
            quad[1] = centre + new Vector2(c0 * rx, s0 * ry);
            quad[2] = centre + new Vector2(c1 * rx, s1 * ry);
            quad[3] = centre + new Vector2(c1 * ix, s1 * iy);
            FillCut(quad, cut, color, 0, default, default);
        }
    }

    /// <summary>
    /// Positive when b lies counter-clockwise of a, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float OriginAngle(int origin) => origin switch
    {
        (int)RadialFillOrigin.Right => 0f,
        (int)RadialFillOrigin.Top => 90f,
        (int)RadialFillOrigin.Left => 180f,
        _ => -90f,
    };

    /// <summary>
    /// Writes segments + 1 points from index start and returns the next free index, so calls can be
    /// chained. Segments must be above zero, as it is the divisor.
    /// </summary>
    private int Arc(int start, Vector2 centre, float rx, float ry, float fromDegrees, float toDegrees, int segments)
    {
        int count = start;
        for (int i = 0; i <= segments && count < Capacity; i++)
        {
            float angle = (fromDegrees + ((toDegrees - fromDegrees) * i / segments)) * MathF.PI / 180f;
            (float sin, float cos) = MathF.SinCos(angle);
            outline[count++] = centre + new Vector2(cos * rx, sin * ry);
        }

        return count;
    }

    private void FillCut(ReadOnlySpan<Vector2> polygon, in Cut cut, Color color, uint texture, Rect uvBox, Rect uv)
    {
        if (!cut.IsPartial)
        {
            Fan(polygon, color, texture, uvBox, uv);
            return;
        }

        // Stops here because an empty fill would still keep points lying exactly on the cut.
        if (cut.Amount <= 0f)
        {
            return;
        }

        Rect box = cut.Box;
        switch (cut.Method)
        {
            case FillMethod.Horizontal:
            {
                bool isFromRight = cut.Origin == (int)HorizontalFillOrigin.Right;
                // For a box from x = 0 to 200 and an amount of 0.25, filling from the left puts
                // the edge at 50 and from the right at 150.
                float edge = isFromRight ? box.XMax - (box.width * cut.Amount) : box.XMin + (box.width * cut.Amount);
                // Clip only keeps the side at or above an offset, so "x at most edge" is passed
                // negated, as "-x at least -edge".
                int n = isFromRight ? Clip(polygon, piece, new Vector2(1f, 0f), edge) : Clip(polygon, piece, new Vector2(-1f, 0f), -edge);
                Fan(piece.AsSpan(0, n), color, texture, uvBox, uv);
                break;
            }

            case FillMethod.Vertical:
            {
                bool isFromTop = cut.Origin == (int)VerticalFillOrigin.Top;
                // With y up, the top is YMax: for y from 100 to 140 and an amount of 0.25, a top
                // fill keeps y from 130 and a bottom fill y up to 110.
                float edge = isFromTop ? box.YMax - (box.height * cut.Amount) : box.YMin + (box.height * cut.Amount);
                int n = isFromTop ? Clip(polygon, piece, new Vector2(0f, 1f), edge) : Clip(polygon, piece, new Vector2(0f, -1f), -edge);
                Fan(piece.AsSpan(0, n), color, texture, uvBox, uv);
                break;
            }

            default:
            {
                // Counter-clockwise from the start; a clockwise sweep ends at the origin instead.
                float span = 360f * cut.Amount;
                float origin = OriginAngle(cut.Origin);
                // A clockwise quarter from the top has origin 90 and span 90, so it starts at 0
                // and covers the upper right.
                float start = cut.IsClockwise ? origin - span : origin;
                Vector2 centre = box.Center;
                if (span <= 180f)
                {
                    Wedge(polygon, centre, start, span, color, texture, uvBox, uv);
                }
                else
                {
                    // Two half-planes can only enclose up to 180 degrees, so a larger sweep is
                    // halved: an amount of 0.75 is 270 degrees, drawn as two wedges of 135.
                    Wedge(polygon, centre, start, span * 0.5f, color, texture, uvBox, uv);
                    Wedge(polygon, centre, start + (span * 0.5f), span * 0.5f, color, texture, uvBox, uv);
                }

                break;
            }
        }
    }

    private void Wedge(ReadOnlySpan<Vector2> polygon, Vector2 centre, float startDegrees, float spanDegrees, Color color, uint texture, Rect uvBox, Rect uv)
    {
        (float s0, float c0) = MathF.SinCos(startDegrees * MathF.PI / 180f);
        (float s1, float c1) = MathF.SinCos((startDegrees + spanDegrees) * MathF.PI / 180f);

        // Left of the starting ray, right of the ending ray.
        var normal0 = new Vector2(-s0, c0);
        var normal1 = new Vector2(s1, -c1);
        // The dot product with the centre puts the cutting line through it. For a start of 0 and a
        // span of 90, the normals (0, 1) and (1, 0) keep what is above and right of the centre.
        int n = Clip(polygon, cutA, normal0, Vector2.Dot(normal0, centre));
        n = Clip(cutA.AsSpan(0, n), cutB, normal1, Vector2.Dot(normal1, centre));
        Fan(cutB.AsSpan(0, n), color, texture, uvBox, uv);
    }

    /// <summary>Keeps the part where dot(normal, p) ≥ offset.</summary>
    private static int Clip(ReadOnlySpan<Vector2> input, Vector2[] output, Vector2 normal, float offset)
    {
        int count = 0;
        if (input.Length == 0)
        {
            return 0;
        }

        // Starting from the last point makes the first step cover the closing edge.
        Vector2 previous = input[^1];
        float previousSide = Vector2.Dot(normal, previous) - offset;
        // One step can write two points, a crossing and a corner, so it runs only while two slots
        // are free.
        for (int i = 0; i < input.Length && count < output.Length - 1; i++)
        {
            Vector2 current = input[i];
            float side = Vector2.Dot(normal, current) - offset;
            if ((side >= 0f) != (previousSide >= 0f))
            {
                // The sides differ in sign here, so the divisor is not zero. Distances of 3 and -1
                // give t = 0.75, three quarters of the way to current.
                float t = previousSide / (previousSide - side);
                output[count++] = previous + ((current - previous) * t);
            }

            if (side >= 0f && count < output.Length)
            {
                output[count++] = current;
            }

            previous = current;
            previousSide = side;
        }

        return count;
    }

    private void Fan(ReadOnlySpan<Vector2> polygon, Color color, uint texture, Rect uvBox, Rect uv)
    {
        // Also catches polygons that Clip has cut away entirely.
        if (polygon.Length < 3)
        {
            return;
        }

        // Quads with a repeated corner, as raylib draws its own shapes: textures and modes then
        // batch with the text and sprites around them.
        Rlgl.CheckRenderBatchLimit((polygon.Length - 2) * 4);
        Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Fans out from the first point, which fills correctly only for convex polygons; n points
        // give n - 2 quads of four vertices.
        for (int i = 1; i < polygon.Length - 1; i++)
        {
            Vertex(polygon[0], texture, uvBox, uv);
            Vertex(polygon[i], texture, uvBox, uv);
            Vertex(polygon[i + 1], texture, uvBox, uv);
            Vertex(polygon[i + 1], texture, uvBox, uv);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 point, uint texture, Rect uvBox, Rect uv)
    {
        if (texture != 0)
        {
            // Maps the point's place in uvBox onto uv, so a cut shape shows part of the texture
            // instead of squeezing it. With uvBox from 100, 50 wide, and uv from 0, 1 wide, x =
            // 125 gives 0.5. A textured call needs a uvBox of non-zero size.
            float u = uv.x + ((point.X - uvBox.x) / uvBox.width * uv.width);
            float v = uv.y + ((point.Y - uvBox.y) / uvBox.height * uv.height);

            // Texture rows run top down: v measured from the bottom flips.
            Rlgl.TexCoord2f(u, 1f - v);
        }
        else
        {
            Rlgl.TexCoord2f(0.5f, 0.5f);
        }

        // On a screen 720 high, y = 700 becomes row 20.
        Rlgl.Vertex2f(point.X, ScreenHeight - point.Y);
    }
}
