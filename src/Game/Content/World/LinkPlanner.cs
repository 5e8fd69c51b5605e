/*
 * Adds jump links to the caller's list, first across cliffs and then across streams. Both passes
 * step along a shape, put a point on either side and keep the pair only if IsLandingSpot accepts
 * both; Ground then sets the points on the terrain. Heights, shore distances and obstacles must be
 * final before Plan runs, or links may end in the wrong place.
 */
using System.Numerics;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Content;

/// <summary>Jump links where the land invites a leap: down (and where low, up) the ledges, and over the streams.</summary>
internal static class LinkPlanner
{
    public static void Plan(WorldLayout layout, ObstacleGrid obstacles, List<NavMeshLinkData> links)
    {
        for (int c = 0; c < layout.Cliffs.Count; c++)
        {
            CliffShape cliff = layout.Cliffs[c];
            // Leaves out the ramps at both ends. A cliff shorter than its two ramps gives a
            // negative half, and the loop does not run.
            float half = (cliff.Length * 0.5f) - CliffShape.EndRamp;
            for (float s = -half; s <= half; s += 9f)
            {
                float rise = cliff.HeightAt(s);
                if (rise < 1.1f || rise > 3.6f)
                {
                    continue;
                }

                Vector2 foot = cliff.Center + (cliff.Direction * s);
                Vector2 top = foot + (cliff.Normal * 2.8f);
                Vector2 bottom = foot - (cliff.Normal * 2.6f);
                if (!IsLandingSpot(layout, obstacles, top) || !IsLandingSpot(layout, obstacles, bottom))
                {
                    continue;
                }

                // The top goes first because a link that is not bidirectional runs from start to
                // end. A rise of 1.5 can be leapt both ways, 3 only downwards, and 4 was skipped
                // above.
                links.Add(new NavMeshLinkData(Ground(layout, top), Ground(layout, bottom))
                {
                    Width = 1.5f,
                    Area = NavMesh.JumpArea,
                    IsBidirectional = rise < 2.2f,
                });
            }
        }

        for (int c = 0; c < layout.Channels.Count; c++)
        {
            ChannelShape channel = layout.Channels[c];
            if (channel.Kind != WaterBodyKind.Stream)
            {
                continue;
            }

            Vector2[] p = channel.Points;
            // Staying six points from either end keeps i - 1 and i + 1 in range; a stream of 12
            // points or fewer gets no link.
            for (int i = 6; i + 6 < p.Length; i += 10)
            {
                Vector2 along = Vector2.Normalize(p[i + 1] - p[i - 1]);
                var side = new Vector2(-along.Y, along.X);
                float reach = channel.HalfWidths[i] + 1.6f;
                Vector2 left = p[i] + (side * reach);
                Vector2 right = p[i] - (side * reach);
                if (!IsLandingSpot(layout, obstacles, left) || !IsLandingSpot(layout, obstacles, right)
                    || MathF.Abs(layout.HeightAt(left.X, left.Y) - layout.HeightAt(right.X, right.Y)) > 1.2f)
                {
                    continue;
                }

                links.Add(new NavMeshLinkData(Ground(layout, left), Ground(layout, right))
                {
                    Width = 1.5f,
                    Area = NavMesh.JumpArea,
                    IsBidirectional = true,
                });
            }
        }
    }

    /// <summary>
    /// Plan points carry world z in their Y.
    /// </summary>
    private static Vector3 Ground(WorldLayout layout, Vector2 point) => new(point.X, layout.HeightAt(point.X, point.Y), point.Y);

    private static bool IsLandingSpot(WorldLayout layout, ObstacleGrid obstacles, Vector2 point)
        => layout.ShoreDistanceAt(point.X, point.Y) > 0.5f
        && layout.SlopeAt(point.X, point.Y) < 25f
        && !obstacles.IsBlocked(point.X, point.Y, 1.2f);
}
