using System.Numerics;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>
/// The ground a spawner may put a thing on: a ray straight down through a point against the spawn
/// surfaces, the wolf's colliders and its water. Only the nearest hit counts, so water or another
/// collider above a suitable surface hides it.
/// </summary>
public static class SpawnSurfaceProbe
{
    /// <summary>The nearest hit within <paramref name="hitMaxDistance"/> above and below <paramref name="origin"/>, when it is a tagged spawn surface and not water.</summary>
    public static bool TryFind(Vector3 origin, float hitMaxDistance, int surfaceMask, List<string> surfaceTags, RaycastHit[] hits, out RaycastHit found)
    {
        PlayerManager? player = PlayerManager.InstanceOrNull;
        int waterMask = player?.WaterLayerMask ?? 0;
        int mask = surfaceMask | (player?.ColliderLayerMask ?? 0) | waterMask;
        int count = Physics.RaycastNonAlloc(origin + new Vector3(0f, hitMaxDistance, 0f), -Vector3.UnitY, hits, 2f * hitMaxDistance, mask);
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < Math.Min(count, hits.Length); i++)
        {
            if (hits[i].Collider != null && hits[i].Distance < bestDistance)
            {
                best = i;
                bestDistance = hits[i].Distance;
            }
        }

        found = best >= 0 ? hits[best] : default;
        Array.Clear(hits);
        if (best < 0 || found.Collider == null)
        {
            return false;
        }

        int layerBit = 1 << found.Collider.GameObject.Layer;
        return (layerBit & waterMask) == 0 && (layerBit & surfaceMask) != 0 && surfaceTags.Contains(found.Collider.GameObject.Tag);
    }
}
