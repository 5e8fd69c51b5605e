using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A simple level of detail for the forest: props are filed in square cells, and every cell
/// switches its renderers between the full and the far meshes as the main camera comes near or
/// goes away. Only cells that cross their distance touch their renderers.
/// </summary>
public sealed class PropLodGroups : Behaviour
{
    private const float Hysteresis = 8f;

    private readonly Dictionary<(int, int), Cell> cellsByKey = new();
    private readonly List<Cell> cells = new();

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; set; } = 64f;

    public int CellCount => cells.Count;

    /// <summary>Files a renderer: it shows <paramref name="near"/> within <paramref name="distance"/> of the camera, else <paramref name="far"/>.</summary>
    public void Add(MeshRenderer renderer, Mesh near, Mesh far, float distance)
    {
        Vector3 position = renderer.Transform.Position;
        int cx = (int)MathF.Floor(position.X / CellSize);
        int cz = (int)MathF.Floor(position.Z / CellSize);
        if (!cellsByKey.TryGetValue((cx, cz), out Cell? cell))
        {
            cell = new Cell(new Vector2((cx + 0.5f) * CellSize, (cz + 0.5f) * CellSize));
            cellsByKey.Add((cx, cz), cell);
            cells.Add(cell);
        }

        cell.Renderers.Add(renderer);
        cell.Near.Add(near);
        cell.Far.Add(far);
        cell.Distances.Add(distance);
        cell.MaxDistance = MathF.Max(cell.MaxDistance, distance);
        renderer.Mesh = far;
    }

    protected override void Update()
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        float half = CellSize * 0.5f;
        for (int c = 0; c < cells.Count; c++)
        {
            Cell cell = cells[c];
            float dx = MathF.Max(0f, MathF.Abs(eye.X - cell.Center.X) - half);
            float dz = MathF.Max(0f, MathF.Abs(eye.Z - cell.Center.Y) - half);
            float distance = MathF.Sqrt((dx * dx) + (dz * dz));

            // Cells far beyond every member's distance need no look at their members.
            if (distance > cell.MaxDistance + Hysteresis && !cell.HasNear)
            {
                continue;
            }

            cell.HasNear = false;
            for (int i = 0; i < cell.Renderers.Count; i++)
            {
                bool isNear = cell.Renderers[i].Mesh == cell.Near[i];
                float reach = cell.Distances[i] + (isNear ? Hysteresis : 0f);
                bool isWanted = distance < reach;
                if (isWanted != isNear)
                {
                    cell.Renderers[i].Mesh = isWanted ? cell.Near[i] : cell.Far[i];
                }

                cell.HasNear |= isWanted;
            }
        }
    }

    private sealed class Cell
    {
        public Cell(Vector2 center)
        {
            Center = center;
        }

        public Vector2 Center { get; }

        public List<MeshRenderer> Renderers { get; } = new();

        public List<Mesh> Near { get; } = new();

        public List<Mesh> Far { get; } = new();

        public List<float> Distances { get; } = new();

        public float MaxDistance { get; set; }

        public bool HasNear { get; set; }
    }
}
