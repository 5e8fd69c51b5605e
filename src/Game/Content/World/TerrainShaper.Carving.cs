/*
 * Shapes the shared height field from the plan held in layout. Cliffs add lift, floors pull the
 * ground to a level, and CarveLake and CarveChannel cut beds and blend the banks back into the
 * land. ForEachSampleNear limits each step to the samples around one shape, and NoteShore records
 * which water lies nearest to a sample. The steps read and overwrite the same heights, so the
 * order they are called in changes the result.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Carving the plan into the height field: cliffs, floors, lake basins and channels, and the shore notes.</summary>
internal sealed partial class TerrainShaper
{
    /// <summary>
    /// Visits the samples in a box, with the vectors' Y as world z. The box is clamped to the grid,
    /// so one wholly off the map still visits border samples, and the corners lie farther out than
    /// the shape's reach; visitors have to check the distance themselves.
    /// </summary>
    private void ForEachSampleNear(Vector2 min, Vector2 max, Action<int, float, float> visit)
    {
        int i0 = Math.Clamp((int)MathF.Floor((min.X + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int i1 = Math.Clamp((int)MathF.Ceiling((max.X + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j0 = Math.Clamp((int)MathF.Floor((min.Y + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        int j1 = Math.Clamp((int)MathF.Ceiling((max.Y + WorldLayout.Half) / WorldLayout.CellSize), 0, WorldLayout.Cells);
        for (int j = j0; j <= j1; j++)
        {
            float z = WorldLayout.SampleX(j);
            for (int i = i0; i <= i1; i++)
            {
                visit(WorldLayout.Index(i, j), WorldLayout.SampleX(i), z);
            }
        }
    }

    private void ApplyCliffs()
    {
        for (int c = 0; c < layout.Cliffs.Count; c++)
        {
            CliffShape cliff = layout.Cliffs[c];
            // The box ignores the cliff's direction, so it is sized for any heading: length 100
            // and width 30 give 50 + 30 + 4 = 84 m each way.
            float reach = (cliff.Length * 0.5f) + cliff.Width + 4f;
            Vector2 center = cliff.Center;
            ForEachSampleNear(center - new Vector2(reach), center + new Vector2(reach), (index, x, z) =>
            {
                // Lifts add up where cliffs overlap, and a second run would raise the ground
                // again.
                heights[index] += cliff.LiftAt(new Vector2(x, z), out _, out _);
            });
        }
    }

    private void ApplyFloors()
    {
        for (int f = 0; f < layout.Floors.Count; f++)
        {
            (Vector2 center, float floor, float flat, float blend) = layout.Floors[f];
            ForEachSampleNear(center - new Vector2(blend), center + new Vector2(blend), (index, x, z) =>
            {
                float d = Vector2.Distance(new Vector2(x, z), center);
                if (d < blend)
                {
                    // Floor height up to flat, then a blend back to the present ground at blend.
                    // Floors apply in list order, so a later one works on what an earlier one
                    // left.
                    heights[index] = Mathf.LerpUnclamped(floor, heights[index], WorldLayout.Smooth(flat, blend, d));
                }
            });
        }
    }

    private void NoteShore(int index, float distance, WaterBodyKind kind, float surface)
    {
        // Distances are negative inside water. The three arrays change together so they describe
        // the same water; on a tie the first one noted stays.
        if (distance < layout.ShoreDistance[index])
        {
            layout.ShoreDistance[index] = distance;
            // Adding 1 keeps the stored byte above 0 even for a kind whose value is 0.
            nearWaterKind[index] = (byte)(1 + (int)kind);
            nearWaterSurface[index] = surface;
        }
    }

    private void CarveLake(LakeShape lake)
    {
        const float Reach = 36f;
        float extent = lake.MaxRadius + Reach;
        WaterBodyKind kind = lake.IsSwamp ? WaterBodyKind.Swamp : WaterBodyKind.Lake;
        ForEachSampleNear(lake.Center - new Vector2(extent), lake.Center + new Vector2(extent), (index, x, z) =>
        {
            float dx = x - lake.Center.X;
            float dz = z - lake.Center.Y;
            float d = MathF.Sqrt((dx * dx) + (dz * dz));
            // At the very centre there is no direction to look up a radius for, so any outline
            // radius serves.
            float r = d < 1e-3f ? lake.Radii[0] : lake.RadiusToward(dx, dz);
            if (d > r + Reach)
            {
                return;
            }

            NoteShore(index, d - r, kind, lake.Surface);
            float t = d / r;
            if (t < 1f)
            {
                // The bed drops to the shelf between t = 1 and 0.84, stays level to 0.78, then
                // sinks to full depth at 0.35. With shelf 0.5 and depth 3, t = 0.8 lies 0.5 m
                // under the surface and the middle 3 m.
                float depth = (lake.Shelf * WorldLayout.Smooth(1f, 0.84f, t))
                    + ((lake.Depth - lake.Shelf) * WorldLayout.Smooth(0.78f, 0.35f, t));
                heights[index] = MathF.Min(heights[index], lake.Surface - depth);
                return;
            }

            // A gentle beach first, then the land as it was.
            float beach = lake.Surface + ((d - r) * 0.1f);
            heights[index] = Mathf.LerpUnclamped(beach, heights[index], WorldLayout.Smooth(r + 6f, r + Reach, d));
        });
    }

    private void CarveChannel(ChannelShape channel)
    {
        Vector2[] p = channel.Points;
        float reach = channel.BankReach;
        // Boxes of neighbouring segments overlap, so the nearest segment is found for each sample
        // first and the carving runs once per sample. Blending per segment would pull the same
        // bank down repeatedly.
        var nearest = new Dictionary<int, (float Distance, int Segment, float T)>();
        for (int s = 0; s + 1 < p.Length; s++)
        {
            float extent = MathF.Max(channel.HalfWidths[s], channel.HalfWidths[s + 1]) + reach;
            Vector2 min = Vector2.Min(p[s], p[s + 1]) - new Vector2(extent);
            Vector2 max = Vector2.Max(p[s], p[s + 1]) + new Vector2(extent);
            int segment = s;
            ForEachSampleNear(min, max, (index, x, z) =>
            {
                float distance = WorldLayout.DistanceToSegment(new Vector2(x, z), p[segment], p[segment + 1], out float t);
                if (!nearest.TryGetValue(index, out var known) || distance < known.Distance)
                {
                    nearest[index] = (distance, segment, t);
                }
            });
        }

        foreach (KeyValuePair<int, (float Distance, int Segment, float T)> pair in nearest)
        {
            int index = pair.Key;
            (float distance, int segment, float t) = pair.Value;
            float surface = Mathf.LerpUnclamped(channel.Surfaces[segment], channel.Surfaces[segment + 1], t);
            float half = Mathf.LerpUnclamped(channel.HalfWidths[segment], channel.HalfWidths[segment + 1], t);
            if (distance > half + reach)
            {
                continue;
            }

            int i = index % WorldLayout.Samples;
            int j = index / WorldLayout.Samples;
            float x = WorldLayout.SampleX(i);
            float z = WorldLayout.SampleX(j);
            bool isInLake = layout.IsNearLake(new Vector2(x, z), 0f);
            if (!isInLake)
            {
                NoteShore(index, distance - half, channel.Kind, surface);
            }

            float u = distance / half;
            if (u < 1f)
            {
                float bed = surface - (channel.Depth * WorldLayout.Smooth(1f, 0.3f, u));
                // Taking the lower height keeps a lake bed that is already deeper than the
                // channel's.
                heights[index] = MathF.Min(heights[index], bed);
                continue;
            }

            // Inside a lake the bank blend would lift the lake bed towards the channel's surface.
            if (isInLake)
            {
                continue;
            }

            float bank = surface + ((distance - half) * 0.12f);
            heights[index] = Mathf.LerpUnclamped(bank, heights[index], WorldLayout.Smooth(half + 1.5f, half + reach, distance));
        }
    }
}
