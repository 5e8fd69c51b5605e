/*
 * Adds trigger boxes, tagged as swamp or rock, under a single "Surfaces" object, working from the
 * world data alone. One pass puts a box round each swamp among the water bodies; the other sweeps
 * the terrain cells row by row and merges rock cells into rectangles, whose heights are then
 * fitted to the terrain. No state is kept between calls, so calling Build twice makes a second set
 * of objects.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// The trigger volumes that tell the wolf what ground it is on where the one terrain collider
/// cannot: the marsh round every swamp and the rocky slopes of the map (cells painted rock,
/// merged into boxes).
/// </summary>
public static class SurfaceVolumes
{
    private const float SwampMargin = 2f;
    private const float RockBelow = 2f;
    private const float RockAbove = 3f;

    /// <summary>Boxes of painted rock smaller than this many cells are left out: single pebbles of paint.</summary>
    private const int LeastRockCells = 4;

    public static void Build(WorldData world, Transform parent)
    {
        var root = new GameObject("Surfaces", parent);
        BuildSwamps(world, root.Transform);
        BuildRock(world, root.Transform);
    }

    private static void BuildSwamps(WorldData world, Transform parent)
    {
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData data = world.WaterBodies[i];
            if (!data.IsSwamp)
            {
                continue;
            }

            var marsh = new GameObject(data.Name + "_Marsh", parent) { Tag = WorldTags.Swamp, Layer = WorldLayers.IgnoreRaycast };
            // BoxCenter and BoxSize are ground-plane vectors, so their Y goes to world Z.
            marsh.Transform.SetPositionAndRotation(new Vector3(data.BoxCenter.X, data.SurfaceHeight, data.BoxCenter.Y), Quaternions.Euler(0f, data.BoxYawDegrees, 0f));
            float depth = data.MaxDepth + 3f;
            BoxCollider box = marsh.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The top stays 1.5 above the water surface whatever the depth: with MaxDepth 2, depth
            // is 5, the centre lies at -1 and the box spans -3.5 to 1.5.
            box.Center = new Vector3(0f, (-depth * 0.5f) + 1.5f, 0f);
            box.Size = new Vector3(data.BoxSize.X + (2f * SwampMargin), depth, data.BoxSize.Y + (2f * SwampMargin));
        }
    }

    // Runs of rock along each row, stacked into boxes while the next row has the same run.
    private static void BuildRock(WorldData world, Transform parent)
    {
        int cells = world.Cells;
        var open = new Dictionary<(int Start, int End), int>();
        var next = new Dictionary<(int Start, int End), int>();
        int count = 0;
        // The extra pass at j == cells reads no cells and leaves next empty, which closes the
        // boxes still open at the last row.
        for (int j = 0; j <= cells; j++)
        {
            next.Clear();
            int i = 0;
            while (j < cells && i < cells)
            {
                if (!IsRock(world, i, j))
                {
                    i++;
                    continue;
                }

                int start = i;
                while (i < cells && IsRock(world, i, j))
                {
                    i++;
                }

                (int, int) run = (start, i);
                // The value is the row where the box began, carried on only if the row before had
                // exactly the same start and end; a run one cell wider starts a new box.
                next[run] = open.TryGetValue(run, out int first) ? first : j;
            }

            foreach (KeyValuePair<(int Start, int End), int> box in open)
            {
                // Row j is the first without the run, so the box covers rows box.Value to j - 1. A
                // run 3 to 5 begun at row 10 and gone at row 12 counts 2 * 2 = 4 cells and is just
                // kept.
                if (!next.ContainsKey(box.Key) && ((box.Key.End - box.Key.Start) * (j - box.Value)) >= LeastRockCells)
                {
                    AddRockBox(world, parent, box.Key.Start, box.Key.End, box.Value, j, count++);
                }
            }

            (open, next) = (next, open);
        }
    }

    /// <summary>
    /// Samples the middle of the cell, while AddRockBox measures heights at cell corners.
    /// </summary>
    private static bool IsRock(WorldData world, int i, int j)
        => world.GroundKindAt(world.Origin.X + ((i + 0.5f) * world.CellSize), world.Origin.Z + ((j + 0.5f) * world.CellSize)) == GroundKind.Rock;

    private static void AddRockBox(WorldData world, Transform parent, int i0, int i1, int j0, int j1, int index)
    {
        float x0 = world.Origin.X + (i0 * world.CellSize);
        float x1 = world.Origin.X + (i1 * world.CellSize);
        float z0 = world.Origin.Z + (j0 * world.CellSize);
        float z1 = world.Origin.Z + (j1 * world.CellSize);
        float low = float.MaxValue;
        float high = float.MinValue;
        // Both loops include the end index because n cells have n + 1 corners.
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                float height = world.SampleHeight(world.Origin.X + (i * world.CellSize), world.Origin.Z + (j * world.CellSize));
                low = MathF.Min(low, height);
                high = MathF.Max(high, height);
            }
        }

        var rock = new GameObject("RockSlope_" + index, parent) { Tag = WorldTags.Rock, Layer = WorldLayers.IgnoreRaycast };
        float bottom = low - RockBelow;
        float top = high + RockAbove;
        // Low 10 and high 14 give a box from 8 to 17, centred at 12.5.
        rock.Transform.Position = new Vector3((x0 + x1) * 0.5f, (bottom + top) * 0.5f, (z0 + z1) * 0.5f);
        BoxCollider box = rock.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(x1 - x0, top - bottom, z1 - z0);
    }
}
