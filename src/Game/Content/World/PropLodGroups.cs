using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A simple level of detail for the forest: props are filed in square cells, and every cell
/// switches its renderers between the full and the far meshes as the main camera comes near or
/// goes away, and leaves them out beyond a last distance deep in the fog. Only cells near one of
/// their distances touch their renderers.
/// </summary>
public sealed class PropLodGroups : Behaviour
{
    private const float Hysteresis = 8f;

    private readonly Dictionary<(int, int), Cell> cellsByKey = new();
    private readonly List<Cell> cells = new();

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; set; } = 64f;

    public int CellCount => cells.Count;

    /// <summary>
    /// Files a renderer: it shows <paramref name="near"/> within <paramref name="distance"/> of the
    /// camera, <paramref name="far"/> out to <paramref name="hideDistance"/>, and nothing beyond.
    /// </summary>
    public void Add(MeshRenderer renderer, Mesh near, Mesh far, float distance, float hideDistance)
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
        cell.HideDistances.Add(hideDistance);
        cell.MinHideDistance = MathF.Min(cell.MinHideDistance, hideDistance);
        cell.MaxDistance = MathF.Max(cell.MaxDistance, distance);
        cell.IsSettled = false;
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

            // Between the near and the hide distances of all members nothing can change once settled.
            bool isQuiet = distance > cell.MaxDistance + Hysteresis && distance < cell.MinHideDistance - Hysteresis;
            if (isQuiet && cell.IsSettled)
            {
                continue;
            }

            for (int i = 0; i < cell.Renderers.Count; i++)
            {
                MeshRenderer renderer = cell.Renderers[i];
                Mesh? shown = renderer.Mesh;
                bool isNear = ReferenceEquals(shown, cell.Near[i]);
                bool isHidden = shown is null;
                float nearReach = cell.Distances[i] + (isNear ? Hysteresis : 0f);
                float hideReach = cell.HideDistances[i] + (isHidden ? 0f : Hysteresis);
                Mesh? wanted = distance < nearReach ? cell.Near[i] : distance < hideReach ? cell.Far[i] : null;
                if (!ReferenceEquals(wanted, shown))
                {
                    renderer.Mesh = wanted;
                }
            }

            cell.IsSettled = isQuiet;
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

        public List<float> HideDistances { get; } = new();

        public float MaxDistance { get; set; }

        public float MinHideDistance { get; set; } = float.PositiveInfinity;

        /// <summary>Every member shows its far mesh and the camera is between the distances.</summary>
        public bool IsSettled { get; set; }
    }
}
