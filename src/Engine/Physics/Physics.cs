using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Scene queries (rays, shape casts, overlaps) and the global physics settings: gravity, the
/// layer collision matrix and whether queries see triggers. Queries never allocate: the
/// all-hits forms write into the caller's buffer and return how many they wrote (in no
/// particular order; when the buffer is too small the nearest hits are kept).
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayerIndex = 2;

    public const int IgnoreRaycastLayer = 1 << IgnoreRaycastLayerIndex;

    /// <summary>Every layer but "Ignore Raycast": the default mask of ray and shape casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // Bit b of entry a: layers a and b collide.
    private static readonly int[] collisionMatrix = NewMatrix();

    private static Vector3 gravity = DefaultGravity;
    private static bool isHittingTriggers = true;
    private static bool isHittingBackfaces;
    private static float bounceThreshold = 1f;

    /// <summary>Acceleration of bodies that use gravity, metres per second squared.</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            PhysicsWorld.EnsureRegistered();
            gravity = value;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public static bool CanQueriesHitTriggers
    {
        get => isHittingTriggers;
        set
        {
            PhysicsWorld.EnsureRegistered();
            isHittingTriggers = value;
        }
    }

    /// <summary>Whether rays hit the back faces of mesh colliders (default false).</summary>
    public static bool CanQueriesHitBackfaces
    {
        get => isHittingBackfaces;
        set
        {
            PhysicsWorld.EnsureRegistered();
            isHittingBackfaces = value;
        }
    }

    /// <summary>Impacts slower than this (m/s) do not bounce.</summary>
    public static float BounceThreshold
    {
        get => bounceThreshold;
        set
        {
            PhysicsWorld.EnsureRegistered();
            bounceThreshold = MathF.Max(0f, value);
        }
    }

    /// <summary>Makes two layers pass through each other (or collide again); triggers between them stay silent too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!IsLayer(layer1) || !IsLayer(layer2))
        {
            Log.Error($"IgnoreLayerCollision: layers {layer1} and {layer2} must be 0-31.");
            return;
        }

        PhysicsWorld.EnsureRegistered();
        if (ignore)
        {
            collisionMatrix[layer1] &= ~(1 << layer2);
            collisionMatrix[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMatrix[layer1] |= 1 << layer2;
            collisionMatrix[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => IsLayer(layer1) && IsLayer(layer2) && (collisionMatrix[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer) => IsLayer(layer) ? collisionMatrix[layer] : 0;

    /// <summary>Refreshes the broad phase from the transforms now, for queries right after moving things.</summary>
    public static void SyncTransforms() => PhysicsWorld.Instance.SyncTransforms();

    /// <summary>The nearest hit of a ray; a ray from inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>Every collider along the ray (one hit each) into <paramref name="results"/>; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of a swept sphere; colliders it already touches at the start are left out.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Sweep(ConvexShape.Point(Vector3.Zero, MathF.Max(0f, radius)), origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider the swept sphere meets, one hit each. Colliders it touches at the start are
    /// hits at distance 0 with the normal against the cast.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.SweepAll(ConvexShape.Point(Vector3.Zero, MathF.Max(0f, radius)), origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastNonAlloc(ray.Origin, radius, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of a capsule between the centres of its end spheres, swept along the direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 origin = (point1 + point2) * 0.5f;
        return PhysicsQueries.Sweep(ConvexShape.Segment(point1 - origin, point2 - origin, MathF.Max(0f, radius)), origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 origin = (point1 + point2) * 0.5f;
        return PhysicsQueries.SweepAll(ConvexShape.Segment(point1 - origin, point2 - origin, MathF.Max(0f, radius)), origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>The nearest hit of a box (half sizes, orientation) swept along the direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Sweep(Box(halfExtents, orientation), center, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    /// <summary>Every collider the swept box meets, one hit each (touching at the start: distance 0).</summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.SweepAll(Box(halfExtents, orientation), center, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results)
        => BoxCastNonAlloc(center, halfExtents, direction, results, Quaternion.Identity);

    /// <summary>Colliders touching or inside the sphere, up to the buffer's length; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => results == null || results.Length == 0 ? 0 : PhysicsQueries.Overlap(ConvexShape.Point(Vector3.Zero, MathF.Max(0f, radius)), position, results, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => results == null || results.Length == 0 ? 0 : PhysicsQueries.Overlap(Box(halfExtents, orientation), center, results, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0)
        {
            return 0;
        }

        Vector3 origin = (point0 + point1) * 0.5f;
        return PhysicsQueries.Overlap(ConvexShape.Segment(point0 - origin, point1 - origin, MathF.Max(0f, radius)), origin, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Overlap(ConvexShape.Point(Vector3.Zero, MathF.Max(0f, radius)), position, null, layerMask, queryTriggerInteraction) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Overlap(Box(halfExtents, orientation), center, null, layerMask, queryTriggerInteraction) > 0;

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 origin = (start + end) * 0.5f;
        return PhysicsQueries.Overlap(ConvexShape.Segment(start - origin, end - origin, MathF.Max(0f, radius)), origin, null, layerMask, queryTriggerInteraction) > 0;
    }

    internal static bool LayersCollide(int layer1, int layer2) => (collisionMatrix[layer1 & 31] & (1 << layer2)) != 0;

    /// <summary>Back to the defaults (runtime reset); layer names are kept.</summary>
    internal static void ResetSettings()
    {
        gravity = DefaultGravity;
        isHittingTriggers = true;
        isHittingBackfaces = false;
        bounceThreshold = 1f;
        Array.Fill(collisionMatrix, AllLayers);
    }

    private static bool IsLayer(int layer) => layer >= 0 && layer < LayerMask.LayerCount;

    private static ConvexShape Box(Vector3 halfExtents, Quaternion orientation)
    {
        Quaternion rotation = orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation);
        Vector3 half = Vector3.Abs(halfExtents);
        return ConvexShape.Box(
            Vector3.Zero,
            Vector3.Transform(Vector3.UnitX, rotation) * half.X,
            Vector3.Transform(Vector3.UnitY, rotation) * half.Y,
            Vector3.Transform(Vector3.UnitZ, rotation) * half.Z);
    }

    private static int[] NewMatrix()
    {
        var matrix = new int[LayerMask.LayerCount];
        Array.Fill(matrix, AllLayers);
        return matrix;
    }
}
