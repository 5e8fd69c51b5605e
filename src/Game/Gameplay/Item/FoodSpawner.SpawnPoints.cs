/*
 * Finds where a new piece can stand and tracks when a used point may serve again. A pull sets the
 * filter fields and asks a grid for a point, FindSpawnTransform tries places around it, and
 * AttachToGround tests each place with a box and a downward ray. When a record ends, its point
 * rests on a pooled timer; TickRests releases it to the pool and the grids at expiry. A pulled
 * point must end up either owned by a record or passed to ReleasePoint.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>The food spawn points: a free point by the kind's grid, the piece set on the ground there, and the rest a point takes after use.</summary>
public partial class FoodSpawner
{
    /// <summary>
    /// Returns null when the kind has no grid of its own or when no point passes even the loosest
    /// stage; the caller then blocks the kind for the rest of its refill.
    /// </summary>
    private FoodSpawnPoint? PullSpawnPointFromPool(ItemTypeId kind, bool blockSpawnNextToPlayer)
    {
        GridPointDistributor? distributor = useOneGrid ? commonDistributor : idToDistributor.GetValueOrDefault(kind);
        if (distributor == null)
        {
            return null;
        }

        // AcceptsPoint takes only the candidate, so the rest of its input travels through these
        // fields, which must be set before GetPoint runs.
        filterKind = kind;
        filterShoreDistance = IdToFoodTemplate?.GetValueOrDefault(kind)?.MaxShoreDistance ?? float.PositiveInfinity;
        filterBlocksNearPlayer = blockSpawnNextToPlayer;
        Player? player = PlayerSpawner.Player;
        filterPlayerPosition = player != null ? player.Transform.Position : Vector3.Zero;
        FoodSpawnPoint? point = null;
        // Each pass loosens the filter: stage 0 refuses resting points and points near the player,
        // stage 1 allows resting ones, stage 2 allows both.
        for (filterStage = 0; filterStage < 3 && point == null; filterStage++)
        {
            point = distributor.GetPoint(pointFilter) as FoodSpawnPoint;
        }

        if (point == null)
        {
            return null;
        }

        spawnPointsPool.Remove(point);
        // A point taken while resting must lose its timer, or TickRests would later release it
        // with food still on it.
        DropRest(point);
        return point;
    }

    private bool AcceptsPoint(IDistributablePoint candidate)
    {
        // These conditions hold at every stage, so loosening never puts a kind on an occupied,
        // unsuitable or already failed point.
        if (candidate is not FoodSpawnPoint point || !point.IsFree || !point.Accepts(filterKind) || point.ShoreDistance > filterShoreDistance || failedSpawnPoints.Contains(point))
        {
            return false;
        }

        return filterStage switch
        {
            0 => !IsResting(point) && !(filterBlocksNearPlayer && IsNearPlayer(point)),
            1 => !(filterBlocksNearPlayer && IsNearPlayer(point)),
            _ => true,
        };
    }

    private bool IsNearPlayer(FoodSpawnPoint point)
    {
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return false;
        }

        // Adding the radius covers the whole disc a piece may land in: with radius 10 and range
        // 70, a point 75 away still counts as near.
        float reach = point.Radius + graphicRange;
        return Vector3.DistanceSquared(point.Position, filterPlayerPosition) < reach * reach;
    }

    private bool FindSpawnTransform(FoodSpawnPoint point, Prefab variant, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Item templateItem = TemplateItem(variant);
        Vector3 templateScale = templateItem.Transform.LocalScale;
        (Vector3 jointPosition, Quaternion jointRotation, Vector3 jointScale) = templateItem.Joints.Spawn.Use(point.Position, Quaternion.Identity, templateScale);
        rotation = jointRotation;
        scale = jointScale;
        float r = point.Radius;
        // A point without a radius is used exactly as placed: no random offset and no ground test.
        if (r <= 0f)
        {
            position = jointPosition;
            return true;
        }

        for (int attempt = 0; attempt < maxSpawnAttempts; attempt++)
        {
            float heading = random.Range(0f, MathF.PI * 2f);
            float distance = r * random.NextValue();
            Vector3 candidate = point.Position + (new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * distance);
            (bool isGrounded, Vector3 grounded) = AttachToGround(candidate, variant, r);
            if (isGrounded)
            {
                position = grounded;
                return true;
            }
        }

        // The outputs must be assigned even on failure, but the caller drops them and marks the
        // point as failed.
        position = point.Position;
        return false;
    }

    /// <summary>Stands a piece of the model on suitable ground near <paramref name="origin"/>: free of obstacles, dry, not too steep.</summary>
    public (bool Success, Vector3 Position) AttachToGround(Vector3 origin, Prefab variant, float r)
    {
        // The joint is applied at the origin first, to learn the piece's rotation, its scale and
        // how far its pivot sits from the point it stands on.
        Item templateItem = TemplateItem(variant);
        (Vector3 p, Quaternion rotation, Vector3 s) = templateItem.Joints.Spawn.Use(origin, Quaternion.Identity, templateItem.Transform.LocalScale);
        int colliderMask = ColliderLayerMask;
        int waterMask = WaterLayerMask;
        Vector3 top = origin + (VectorMath.Up * r);

        IReadOnlyList<MeshRenderer> renderers = templateItem.MeshRenderers;
        if (renderers.Count > 0 && renderers[0].Mesh is { } mesh)
        {
            Vector3 halfExtents = s * mesh.Bounds.Extents * renderers[0].Transform.LossyScale;
            int overlaps = Physics.OverlapBoxNonAlloc(top, halfExtents, overlapHits, rotation, colliderMask | spawnSurfaceLayerMask, QueryTriggerInteraction.Ignore);
            // Only the count matters; clearing keeps the shared buffer from holding on to
            // colliders.
            Array.Clear(overlapHits);
            if (overlaps > 0)
            {
                return (false, origin);
            }
        }

        // The ray runs from r above the origin to r below it, so ground outside that band is not
        // found. Triggers are included here, unlike in the box test.
        int count = Physics.RaycastNonAlloc(top, VectorMath.Down, raycastHits, 2f * r, colliderMask | spawnSurfaceLayerMask | waterMask, QueryTriggerInteraction.Collide);
        float nearest = float.PositiveInfinity;
        int nearestIndex = -1;
        // The hits are not taken to be sorted, so the nearest one is searched for; anything lying
        // above the ground therefore decides the result.
        for (int i = 0; i < count; i++)
        {
            if (raycastHits[i].Collider != null && raycastHits[i].Distance < nearest)
            {
                nearest = raycastHits[i].Distance;
                nearestIndex = i;
            }
        }

        RaycastHit hit = nearestIndex >= 0 ? raycastHits[nearestIndex] : default;
        Array.Clear(raycastHits);
        if (nearestIndex < 0 || hit.Collider == null)
        {
            return (false, origin);
        }

        int layerBit = 1 << hit.Collider.GameObject.Layer;
        // The nearest hit must be on a spawn surface layer and carry a listed tag; with no tags
        // listed, no ground qualifies.
        if ((layerBit & waterMask) != 0 || (layerBit & spawnSurfaceLayerMask) == 0 || !HasSurfaceTag(hit.Collider.GameObject.Tag))
        {
            return (false, origin);
        }

        if (VectorMath.Angle(hit.Normal, VectorMath.Up) > maxSpawnAngle)
        {
            return (false, origin);
        }

        // The hit is where the piece touches the ground, and p - origin lifts it to the pivot: a
        // hit at height 3 with an offset of 0.2 gives 3.2.
        return (true, hit.Point + (p - origin));
    }

    private bool HasSurfaceTag(string tag)
    {
        for (int i = 0; i < spawnSurfaceTags.Count; i++)
        {
            if (spawnSurfaceTags[i] == tag)
            {
                return true;
            }
        }

        return false;
    }

    private void StartRest(FoodSpawnPoint point)
    {
        // An earlier timer goes back to the pool first; otherwise the assignment below would
        // overwrite and lose it.
        DropRest(point);
        Timer timer;
        if (cooldownTimerPool.Count > 0)
        {
            timer = cooldownTimerPool[^1];
            cooldownTimerPool.RemoveAt(cooldownTimerPool.Count - 1);
            timer.Restart(_spawnPointsCooldown);
        }
        else
        {
            timer = new Timer(_spawnPointsCooldown, Timer.StartState.Full);
        }

        spawnPointToCooldown[point] = timer;
    }

    private void DropRest(FoodSpawnPoint point)
    {
        if (spawnPointToCooldown.Remove(point, out Timer? timer))
        {
            cooldownTimerPool.Add(timer);
        }
    }

    private void TickRests(float deltaTime)
    {
        if (spawnPointToCooldown.Count == 0)
        {
            return;
        }

        // Expired points are only collected here, since DropRest removes entries from the
        // dictionary being walked.
        foreach (KeyValuePair<FoodSpawnPoint, Timer> entry in spawnPointToCooldown)
        {
            entry.Value.Tick(deltaTime);
            if (entry.Value.Expired)
            {
                spawnPointsToPushToPool.Add(entry.Key);
            }
        }

        for (int i = 0; i < spawnPointsToPushToPool.Count; i++)
        {
            FoodSpawnPoint point = spawnPointsToPushToPool[i];
            DropRest(point);
            ReleasePoint(point);
        }

        spawnPointsToPushToPool.Clear();
    }

    /// <summary>The point is back in the pool and free in every grid.</summary>
    private void ReleasePoint(FoodSpawnPoint point)
    {
        spawnPointsPool.Add(point);
        // Whether a kind's grid or the common one gave the point depends on useOneGrid, so it is
        // freed in all of them.
        foreach (KeyValuePair<ItemTypeId, GridPointDistributor> entry in idToDistributor)
        {
            entry.Value.FreePoint(point);
        }

        commonDistributor.FreePoint(point);
    }
}
