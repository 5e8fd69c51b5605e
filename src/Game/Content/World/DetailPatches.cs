using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Drives the world's detail patches: when the main camera moves into another cell, every patch
/// decides again whether it is shown; while the camera stays in its cell nothing is done.
/// </summary>
public sealed class DetailPatches : Behaviour
{
    /// <summary>Side of the cells the camera is tracked in; under the patches' hysteresis.</summary>
    private const float WatchCell = 4f;

    private readonly List<DetailDistanceCuller> patches = new();
    private readonly CameraCellWatch watch = new(WatchCell);

    public int Count => patches.Count;

    public void Add(DetailDistanceCuller patch)
    {
        patches.Add(patch);
        watch.Invalidate();
    }

    protected override void Update()
    {
        if (!watch.HasMoved(out _, out Vector3 eye))
        {
            return;
        }

        for (int i = 0; i < patches.Count; i++)
        {
            patches[i].Refresh(eye);
        }
    }
}
