/*
 * Covers a round lake with boxes and checks that its water lies inside them while the corners of
 * its bounding box stay dry. It does so with the box straight and turned by 30 degrees, since the
 * boxes lie in the turned frame.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public sealed class WaterVolumeCellTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void TheBoxesCoverARoundLakeAndLeaveTheCornersOfItsBoxDry(float yawDegrees)
    {
        var center = new Vector2(100f, -40f);
        var outline = new Vector2[48];
        for (int i = 0; i < outline.Length; i++)
        {
            float angle = i * MathF.Tau / outline.Length;
            outline[i] = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 20f);
        }

        var lake = new WaterBodyData("Round", WaterBodyKind.Lake, 5f, 1f, outline, center, new Vector2(40f, 40f), yawDegrees);
        List<WaterVolumeCell> cells = WaterVolumeCell.Cover(lake, 2f);
        Quaternion toLocal = Quaternion.Inverse(Quaternions.Euler(0f, yawDegrees, 0f));
        // Turns a world point back into the lake's own frame before comparing it with the boxes; a
        // Vector2's Y travels as Z. Points on a box's edge count as covered.
        bool IsCovered(Vector2 world)
        {
            Vector3 local = Vector3.Transform(new Vector3(world.X - center.X, 0f, world.Y - center.Y), toLocal);
            return cells.Exists(c => MathF.Abs(local.X - c.Center.X) <= c.Size.X * 0.5f && MathF.Abs(local.Z - c.Center.Y) <= c.Size.Y * 0.5f);
        }

        // The outline has 48 straight sides, whose middles are 20 * cos(3.75 degrees) = 19.96 m
        // from the centre, so points nearer than 19.9 m are all in the water.
        for (float r = 0f; r < 19.9f; r += 1.3f)
        {
            for (float a = 0f; a < MathF.Tau; a += 0.2f)
            {
                Vector2 point = center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                Assert.True(IsCovered(point), $"water at {point} is outside every box");
            }
        }

        // The corners of the lake's box lie 8 m from its shore and more.
        for (int k = 0; k < 4; k++)
        {
            // The two halves of k pick the signs of X and Z. The points are 19 * 1.414 = 26.9 m
            // from the centre, well outside the 20 m shore.
            Vector3 corner = Vector3.Transform(new Vector3(k % 2 == 0 ? -19f : 19f, 0f, k / 2 == 0 ? -19f : 19f), Quaternions.Euler(0f, yawDegrees, 0f));
            Assert.False(IsCovered(center + new Vector2(corner.X, corner.Z)), $"the box's corner {k} is water");
        }

        Assert.True(cells.Count < 40, $"{cells.Count} boxes for one round lake");
    }
}
