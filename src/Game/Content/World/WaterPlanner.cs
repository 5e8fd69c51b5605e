/*
 * Fills the world's lists of water bodies and channels from the layout, whose lakes and channels
 * must already be in their final shape. Each lake becomes one body; each channel is copied whole
 * as a centre line for drawing and also cut by MakeStretch into short bodies, leaving out those
 * that IsInsideLake finds at both ends.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Turns the shaped lakes and channels into water bodies: lakes whole, channels in stretches of about 12 m.</summary>
internal static class WaterPlanner
{
    private const int PointsPerStretch = 3;

    public static void Plan(WorldLayout layout, WorldData world)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape lake = layout.Lakes[i];
            Vector2[] outline = lake.Outline(1f);
            // The box is measured round a slightly larger outline than the shore line, so it
            // reaches a little past the water on every side.
            Vector2[] grown = lake.Outline(1.06f);
            Vector2 min = new(float.PositiveInfinity);
            Vector2 max = new(float.NegativeInfinity);
            for (int k = 0; k < grown.Length; k++)
            {
                min = Vector2.Min(min, grown[k]);
                max = Vector2.Max(max, grown[k]);
            }

            WaterBodyKind kind = lake.IsSwamp ? WaterBodyKind.Swamp : WaterBodyKind.Lake;
            world.WaterBodies.Add(new WaterBodyData(lake.Name, kind, lake.Surface, lake.Surface - lake.Depth, outline, (min + max) * 0.5f, max - min, 0f));
        }

        for (int c = 0; c < layout.Channels.Count; c++)
        {
            ChannelShape channel = layout.Channels[c];
            Vector2[] p = channel.Points;
            var points = new Vector3[p.Length];
            for (int i = 0; i < p.Length; i++)
            {
                points[i] = new Vector3(p[i].X, channel.Surfaces[i], p[i].Y);
            }

            // The widths are cloned so that the world's data does not share an array with the
            // layout.
            world.Channels.Add(new WaterChannelData(channel.Name, channel.Kind, points, (float[])channel.HalfWidths.Clone(), channel.Depth));
            int stretch = 0;
            // Stepping by one less than the stretch size makes neighbours share a point: six
            // points give 0-2, 2-4 and 4-5. A channel of fewer than two points gives no stretch.
            for (int start = 0; start + 1 < p.Length; start += PointsPerStretch - 1)
            {
                int end = Math.Min(p.Length - 1, start + PointsPerStretch - 1);
                if (IsInsideLake(layout, p[start]) && IsInsideLake(layout, p[end]))
                {
                    continue;
                }

                world.WaterBodies.Add(MakeStretch(channel, start, end, channel.Name + "_" + stretch));
                // Only kept stretches are counted, so the numbers in the names have no gaps.
                stretch++;
            }
        }
    }

    private static bool IsInsideLake(WorldLayout layout, Vector2 point)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            if (layout.Lakes[i].Reach(point.X, point.Y) < 0.95f)
            {
                return true;
            }
        }

        return false;
    }

    private static WaterBodyData MakeStretch(ChannelShape channel, int start, int end, string name)
    {
        Vector2[] p = channel.Points;
        int count = end - start + 1;
        var outline = new Vector2[count * 2];
        float surface = 0f;
        float widest = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = start + k;
            // Neighbours come from the whole channel, not just the stretch, so two stretches get
            // the same cross direction at the point they share. They must not coincide, since
            // normalizing a zero vector gives NaN.
            Vector2 before = p[Math.Max(0, i - 1)];
            Vector2 after = p[Math.Min(p.Length - 1, i + 1)];
            Vector2 along = Vector2.Normalize(after - before);
            var side = new Vector2(-along.Y, along.X);
            float half = channel.HalfWidths[i] + 0.3f;
            // Both ends reach half a metre further, so adjoining outlines overlap and leave no
            // gap.
            Vector2 reach = i == start ? -along * 0.5f : i == end ? along * 0.5f : Vector2.Zero;
            outline[k] = p[i] + (side * half) + reach;
            // One bank fills from the front and the other from the back, so the points run round
            // the shape without crossing: with three points, 0, 1, 2 then 5, 4, 3.
            outline[(count * 2) - 1 - k] = p[i] - (side * half) + reach;
            // The body has one level surface, the mean of its points: 10, 9.8 and 9.6 give 9.8.
            surface += channel.Surfaces[i] / count;
            widest = MathF.Max(widest, half);
        }

        Vector2 direction = p[end] - p[start];
        float length = direction.Length() + 1.5f;
        // Yaw 0 faces +z and a direction of (1, 0) gives 90, so the box's own z runs along the
        // channel and takes the length.
        float yaw = MathF.Atan2(direction.X, direction.Y) * Mathf.Rad2Deg;
        Vector2 center = (p[start] + p[end]) * 0.5f;

        // The middle of a bend bulges out of the straight box; widen it by the bulge.
        float bulge = 0f;
        for (int i = start; i <= end; i++)
        {
            bulge = MathF.Max(bulge, WorldLayout.DistanceToSegment(p[i], p[start], p[end], out _));
        }

        // The bulge counts on both sides because the box stays centred on the chord: widest 3.3
        // and bulge 1 give a width of 9.1.
        var size = new Vector2(((widest + bulge) * 2f) + 0.5f, length);
        return new WaterBodyData(name, channel.Kind, surface, surface - channel.Depth, outline, center, size, yaw);
    }
}
