using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A simple level of detail for the forest: props are filed in square cells, and every cell
/// switches its renderers between the full, the far and the distant meshes as the main camera
/// comes near or goes away, and leaves them out beyond a last distance deep in the fog. Work is
/// done only when the camera moves into another cell of a small grid, and then only in cells within
/// reach of the camera or not yet all hidden, and inside those only where members may change: a
/// cell wholly inside one band, as it was left, is passed over.
/// </summary>
public sealed class PropLodGroups : Behaviour
{
    private const float Hysteresis = 8f;

    /// <summary>Limits between the four bands: near, far, distant, hidden.</summary>
    private const int BandLimits = 3;

    /// <summary>Side of the cells the camera is tracked in; well under the hysteresis.</summary>
    private const float WatchCell = 4f;

    private readonly Dictionary<(int, int), Cell> cellsByKey = new();
    private readonly List<Cell> cells = new();
    private readonly CameraCellWatch watch = new(WatchCell);
    private List<Cell> active = new();
    private List<Cell> activeNext = new();
    private bool isFullPassDue = true;
    private float reach;
    private int stamp;

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; set; } = 64f;

    public int CellCount => cells.Count;

    /// <summary>
    /// Files a renderer: it shows <paramref name="near"/> within <paramref name="distance"/> of the
    /// camera, <paramref name="far"/> out to <paramref name="distantDistance"/>, <paramref name="distant"/>
    /// out to <paramref name="hideDistance"/>, and nothing beyond.
    /// </summary>
    public void Add(MeshRenderer renderer, Mesh near, Mesh far, Mesh distant, float distance, float distantDistance, float hideDistance)
    {
        Vector3 position = renderer.Transform.Position;
        int cx = (int)MathF.Floor(position.X / CellSize);
        int cz = (int)MathF.Floor(position.Z / CellSize);
        if (!cellsByKey.TryGetValue((cx, cz), out Cell? cell))
        {
            cell = new Cell(new Vector2((cx + 0.5f) * CellSize, (cz + 0.5f) * CellSize));
            cellsByKey.Add((cx, cz), cell);
            cells.Add(cell);
            active.Capacity = Math.Max(active.Capacity, cells.Count);
            activeNext.Capacity = Math.Max(activeNext.Capacity, cells.Count);
        }

        float[] limits = { distance, MathF.Max(distance, distantDistance), MathF.Max(distance, hideDistance) };
        Mesh[] meshes = { near, far, distant };
        renderer.LodMeshes = meshes;
        cell.Members.Add(new Member(renderer, meshes, limits));
        for (int i = 0; i < BandLimits; i++)
        {
            cell.MinLimits[i] = MathF.Min(cell.MinLimits[i], limits[i]);
            cell.MaxLimits[i] = MathF.Max(cell.MaxLimits[i], limits[i]);
        }

        cell.SettledBand = -1;
        renderer.Mesh = far;
        reach = MathF.Max(reach, cell.MaxLimits[BandLimits - 1] + Hysteresis);
        isFullPassDue = true;
        watch.Invalidate();
    }

    /// <summary>The band (0 near, 1 far, 2 distant, 3 hidden) at a distance, given the band shown now.</summary>
    public static int BandFor(ReadOnlySpan<float> limits, float distance, int currentBand)
    {
        int band = 0;
        for (int i = 0; i < limits.Length; i++)
        {
            // Keep the finer band a little longer once in it, so the switch does not flicker.
            float limit = limits[i] + (currentBand <= i ? Hysteresis : 0f);
            if (distance >= limit)
            {
                band = i + 1;
            }
        }

        return band;
    }

    /// <summary>Cells looked at on the last move (for the benchmarks and tests).</summary>
    public int LastVisited { get; private set; }

    protected override void Update()
    {
        if (!watch.HasMoved(out _, out Vector3 eye))
        {
            return;
        }

        stamp++;
        activeNext.Clear();
        LastVisited = 0;
        if (isFullPassDue)
        {
            isFullPassDue = false;
            for (int c = 0; c < cells.Count; c++)
            {
                Visit(cells[c], eye);
            }
        }
        else
        {
            // A cell neither left showing something nor within reach was hidden and stays so.
            for (int c = 0; c < active.Count; c++)
            {
                Visit(active[c], eye);
            }

            int minX = (int)MathF.Floor((eye.X - reach) / CellSize);
            int maxX = (int)MathF.Floor((eye.X + reach) / CellSize);
            int minZ = (int)MathF.Floor((eye.Z - reach) / CellSize);
            int maxZ = (int)MathF.Floor((eye.Z + reach) / CellSize);
            for (int cz = minZ; cz <= maxZ; cz++)
            {
                for (int cx = minX; cx <= maxX; cx++)
                {
                    if (cellsByKey.TryGetValue((cx, cz), out Cell? cell) && cell.Stamp != stamp)
                    {
                        Visit(cell, eye);
                    }
                }
            }
        }

        (active, activeNext) = (activeNext, active);
    }

    private void Visit(Cell cell, Vector3 eye)
    {
        cell.Stamp = stamp;
        LastVisited++;
        float half = CellSize * 0.5f;
        float dx = MathF.Max(0f, MathF.Abs(eye.X - cell.Center.X) - half);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - cell.Center.Y) - half);
        float distance = MathF.Sqrt((dx * dx) + (dz * dz));

        // Far enough from every member's limits, all members sit in one band; if they were left
        // there, nothing can change.
        int common = cell.CommonBand(distance);
        if (common < 0 || common != cell.SettledBand)
        {
            for (int i = 0; i < cell.Members.Count; i++)
            {
                cell.Members[i].Show(distance);
            }

            cell.SettledBand = common;
        }

        if (cell.SettledBand != BandLimits)
        {
            activeNext.Add(cell);
        }
    }

    private sealed class Member
    {
        private readonly MeshRenderer renderer;
        private readonly Mesh[] meshes;
        private readonly float[] limits;
        private int band = 1;

        public Member(MeshRenderer renderer, Mesh[] meshes, float[] limits)
        {
            this.renderer = renderer;
            this.meshes = meshes;
            this.limits = limits;
        }

        public void Show(float distance)
        {
            int wanted = BandFor(limits, distance, band);
            if (wanted != band)
            {
                band = wanted;
                renderer.Mesh = wanted < meshes.Length ? meshes[wanted] : null;
            }
        }
    }

    private sealed class Cell
    {
        public Cell(Vector2 center)
        {
            Center = center;
            Array.Fill(MinLimits, float.PositiveInfinity);
        }

        public Vector2 Center { get; }

        public List<Member> Members { get; } = new();

        public float[] MinLimits { get; } = new float[BandLimits];

        public float[] MaxLimits { get; } = new float[BandLimits];

        /// <summary>The band every member was last left in, or -1 when they may differ.</summary>
        public int SettledBand { get; set; } = -1;

        /// <summary>The move that last looked at the cell.</summary>
        public int Stamp { get; set; }

        /// <summary>The band all members must be in at a distance, or -1 when it is near one of their limits.</summary>
        public int CommonBand(float distance)
        {
            int band = 0;
            for (int i = 0; i < BandLimits; i++)
            {
                if (distance > MaxLimits[i] + Hysteresis)
                {
                    band = i + 1;
                }
                else if (distance >= MinLimits[i] - Hysteresis)
                {
                    return -1;
                }
            }

            return band;
        }
    }
}
