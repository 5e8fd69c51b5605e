using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Drives the world's detail patches: when the main camera moves into another cell, the patches
/// shown so far and those within reach of the camera decide again whether they are shown; the
/// rest stay hidden untouched, and while the camera stays in its cell nothing is done.
/// </summary>
public sealed class DetailPatches : Behaviour
{
    /// <summary>Side of the cells the camera is tracked in; under the patches' hysteresis.</summary>
    private const float WatchCell = 4f;

    /// <summary>Side of the cells the patches are filed in by their centres.</summary>
    private const float IndexCell = 32f;

    /// <summary>Beyond a patch's show distance, what a shown patch may still be within (its hysteresis and more).</summary>
    private const float ReachMargin = 8f;

    private readonly List<DetailDistanceCuller> patches = new();
    private readonly Dictionary<(int, int), List<DetailDistanceCuller>> patchesByCell = new();
    private readonly List<DetailDistanceCuller> shown = new();
    private readonly CameraCellWatch watch = new(WatchCell);
    private float reach;

    public int Count => patches.Count;

    /// <summary>Patches asked again at the last move (for the benchmarks and tests).</summary>
    public int LastVisited { get; private set; }

    public void Add(DetailDistanceCuller patch)
    {
        patches.Add(patch);
        (int, int) key = CellOf(patch.Center);
        if (!patchesByCell.TryGetValue(key, out List<DetailDistanceCuller>? members))
        {
            members = new List<DetailDistanceCuller>();
            patchesByCell.Add(key, members);
        }

        members.Add(patch);
        reach = MathF.Max(reach, patch.MaxDistance + patch.HalfSize + ReachMargin);
        if (shown.Capacity < patches.Count)
        {
            shown.Capacity = patches.Count;
        }

        watch.Invalidate();
    }

    protected override void Update()
    {
        if (!watch.HasMoved(out _, out Vector3 eye))
        {
            return;
        }

        // Whatever was shown may hide now; nothing beyond reach can show.
        int visited = shown.Count;
        for (int i = 0; i < shown.Count; i++)
        {
            shown[i].Refresh(eye);
        }

        shown.Clear();
        (int minX, int minZ) = CellOf(eye - new Vector3(reach, 0f, reach));
        (int maxX, int maxZ) = CellOf(eye + new Vector3(reach, 0f, reach));
        for (int cz = minZ; cz <= maxZ; cz++)
        {
            for (int cx = minX; cx <= maxX; cx++)
            {
                if (!patchesByCell.TryGetValue((cx, cz), out List<DetailDistanceCuller>? members))
                {
                    continue;
                }

                for (int i = 0; i < members.Count; i++)
                {
                    DetailDistanceCuller patch = members[i];
                    patch.Refresh(eye);
                    visited++;
                    if (patch.IsShown)
                    {
                        shown.Add(patch);
                    }
                }
            }
        }

        LastVisited = visited;
    }

    private static (int X, int Z) CellOf(Vector3 point) => ((int)MathF.Floor(point.X / IndexCell), (int)MathF.Floor(point.Z / IndexCell));
}
