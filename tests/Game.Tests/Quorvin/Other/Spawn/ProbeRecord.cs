/*
 * Decides visibility from the horizontal distance between the camera and the record's positions,
 * reading range and camera from ProbeSpawner on each call, so a changed range takes effect at the
 * next check.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

/// <summary>A record visible while the camera is within the spawner's range of any of its positions.</summary>
public sealed class ProbeRecord : Spawner<ProbeSpawner, ProbeRecord, GameObject>.SpawnObjectData
{
    public List<Vector3> Positions { get; } = new();

    /// <summary>When set, overrides the distance test.</summary>
    public bool? ForcedVisibility { get; set; }

    public override bool CheckVisibility()
    {
        if (ForcedVisibility.HasValue)
        {
            return ForcedVisibility.Value;
        }

        ProbeSpawner? spawner = ProbeSpawner.Instance;
        if (spawner == null)
        {
            return false;
        }

        Vector3 camera = ProbeSpawner.CameraPosition;
        float sqrRange = spawner.Range * spawner.Range;
        for (int i = 0; i < Positions.Count; i++)
        {
            Vector3 offset = Positions[i] - camera;
            // Height is ignored and the limit itself is outside: at range 100, offsets of 60 and
            // 80 give 3600 + 6400 = 10000, which is not visible.
            if ((offset.X * offset.X) + (offset.Z * offset.Z) < sqrRange)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Appends without clearing, so what the list already holds stays.
    /// </summary>
    public override void FillPositions(List<Vector3> positions) => positions.AddRange(Positions);
}
