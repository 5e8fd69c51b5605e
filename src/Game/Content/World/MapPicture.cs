/*
 * Paints a world into a square texture, pixel by pixel in memory. Draw wraps the result of
 * DrawTexture in a sprite. DrawTexture first fills the whole square with ground and water colours,
 * then lays tree crowns, cave discs and the arena ring over them in that order, so later marks
 * cover earlier ones. Apply comes once, after the last pixel is written.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>
/// The map window's picture of the terrain seen from above: the ground's own colours lit from the
/// north-west so hills read, the waters in blue by their depth, trees as darker crowns, the caves
/// and the boss arena marked. Row 0 is the terrain's smallest z, column 0 its smallest x.
/// </summary>
public static class MapPicture
{
    public const int DefaultResolution = 512;

    private static readonly Color ShallowWater = new(0.42f, 0.66f, 0.80f, 1f);
    private static readonly Color DeepWater = new(0.16f, 0.36f, 0.58f, 1f);
    private static readonly Color SwampWater = new(0.34f, 0.45f, 0.34f, 1f);
    private static readonly Color Crown = new(0.10f, 0.22f, 0.10f, 1f);
    private static readonly Color CaveMark = new(0.12f, 0.10f, 0.09f, 1f);
    private static readonly Color ArenaMark = new(0.70f, 0.22f, 0.18f, 1f);
    /// <summary>
    /// Points from the ground towards the light. It has unit length, so its dot product with a unit
    /// normal is the cosine between them.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.6f, 1.1f, 0.5f));

    public static Sprite Draw(WorldData world, int resolution = DefaultResolution)
    {
        Texture2D texture = DrawTexture(world, resolution);
        return Sprite.FromTexture(texture, default, "MapPicture");
    }

    public static Texture2D DrawTexture(WorldData world, int resolution)
    {
        // At least 16 pixels a side, so a resolution of zero or less cannot make the division
        // below fail.
        int size = Math.Max(16, resolution);
        var texture = new Texture2D(size, size, "MapPicture");
        float step = world.Size / size;
        // Each row writes its own pixels and only reads the world, so rows can run side by side.
        // The marks below read pixels back and may overlap, so they wait for this loop and run in
        // turn.
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                // The half steps sample the middle of the pixel rather than its corner.
                float wx = world.Origin.X + ((x + 0.5f) * step);
                float wz = world.Origin.Z + ((y + 0.5f) * step);
                texture.SetPixel(x, y, Ground(world, wx, wz));
            }
        });

        for (int i = 0; i < world.Props.Count; i++)
        {
            PropPlacement prop = world.Props[i];
            if (prop.Kind is PropKind.Conifer or PropKind.Broadleaf)
            {
                // Crowns blend, so a crowded wood looks darker: one crown leaves 65% of the ground
                // colour, two overlapping ones about 42%.
                Blend(texture, world, prop.Position, MathF.Max(1.2f, prop.Scale.X * 1.4f), Crown, 0.35f);
            }
        }

        for (int i = 0; i < world.Caves.Count; i++)
        {
            Blend(texture, world, world.Caves[i].Center, MathF.Max(4f, world.Caves[i].Radius), CaveMark, 0.8f);
        }

        if (world.BossZone is { } arena)
        {
            Ring(texture, world, arena.Center, arena.Radius, ArenaMark);
        }

        texture.Apply();
        return texture;
    }

    private static Color Ground(WorldData world, float x, float z)
    {
        WaterBodyData? water = world.WaterAt(x, z);
        if (water != null)
        {
            // A surface at 10 over ground at 8 with a MaxDepth of 4 gives 0.5. The floor of 0.5
            // keeps a very shallow body from dividing by zero.
            float depth = Math.Clamp((water.SurfaceHeight - world.SampleHeight(x, z)) / MathF.Max(0.5f, water.MaxDepth), 0f, 1f);
            return water.IsSwamp ? SwampWater : Color.Lerp(ShallowWater, DeepWater, depth);
        }

        Color ground = SampleColor(world, x, z);
        float light = Math.Clamp(Vector3.Dot(world.SampleNormal(x, z), Light), 0f, 1f);
        // Runs from 0.55 facing away to 1.15 facing the light, hence the caps at 1 below. Flat
        // ground gets about 1.04.
        float shade = 0.55f + (0.6f * light);
        return new Color(Math.Min(1f, ground.r * shade), Math.Min(1f, ground.g * shade), Math.Min(1f, ground.b * shade), 1f);
    }

    private static Color SampleColor(WorldData world, float x, float z)
    {
        // Snaps to the nearest grid corner. There are Cells + 1 corners a side, so Cells itself is
        // a valid index and the row stride is Cells + 1.
        int i = Math.Clamp((int)MathF.Round((x - world.Origin.X) / world.CellSize), 0, world.Cells);
        int j = Math.Clamp((int)MathF.Round((z - world.Origin.Z) / world.CellSize), 0, world.Cells);
        return world.SampleColor((j * (world.Cells + 1)) + i);
    }

    private static (float X, float Y) ToPixel(Texture2D texture, WorldData world, Vector3 position)
        => ((position.X - world.Origin.X) / world.Size * texture.Width, (position.Z - world.Origin.Z) / world.Size * texture.Height);

    private static void Blend(Texture2D texture, WorldData world, Vector3 position, float radius, Color color, float strength)
    {
        (float cx, float cy) = ToPixel(texture, world, position);
        // The floor of 0.6 pixel lets a tiny mark still reach a pixel centre on a coarse picture.
        float r = MathF.Max(0.6f, radius / world.Size * texture.Width);
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
        {
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    texture.SetPixel(x, y, Color.Lerp(texture.GetPixel(x, y), color, strength));
                }
            }
        }
    }

    private static void Ring(Texture2D texture, WorldData world, Vector3 centre, float radius, Color color)
    {
        (float cx, float cy) = ToPixel(texture, world, centre);
        float r = radius / world.Size * texture.Width;
        // Eight steps for each pixel of radius put neighbouring points about 0.8 pixel apart, so
        // the line has no gaps.
        int steps = Math.Max(32, (int)(r * 8f));
        for (int s = 0; s < steps; s++)
        {
            float angle = s * MathF.Tau / steps;
            int x = (int)(cx + (MathF.Cos(angle) * r));
            int y = (int)(cy + (MathF.Sin(angle) * r));
            // Stamps a small plus at each point, which makes the line about three pixels thick.
            for (int t = -1; t <= 1; t++)
            {
                texture.SetPixel(x + t, y, color);
                texture.SetPixel(x, y + t, color);
            }
        }
    }
}
