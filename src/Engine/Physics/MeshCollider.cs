/*
 * Answers ray, sweep, contact, overlap and nearest-point queries against a triangle mesh.
 * ComputeWorldShape has to run after a change of mesh or transform: it fetches the triangle tree,
 * caches the matrices and refreshes the hull, and the queries only read that state. In convex mode
 * the queries work on one hull. Otherwise rays and nearest points are taken into mesh space, while
 * the other queries pick candidate triangles with a mesh-space box and test them in world axes
 * centred on the query's origin. The visitor structs carry the inputs through the tree and collect
 * the result, so they are passed by ref.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A static triangle mesh (rocks, cliffs, caves) with a bounding-volume hierarchy over its
/// triangles, shared by every collider on the same <see cref="Mesh"/>. A non-convex mesh is a
/// surface: rays hit its front faces, shapes collide with either side. With <see cref="IsConvex"/>
/// it counts as the solid hull of its vertices (meant for small meshes such as trigger volumes).
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// Weak keys let a mesh be collected together with its entry, so the cache needs no explicit
    /// removal.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, SharedEntry> shared = new();

    private Mesh? sharedMesh;
    /// <summary>
    /// Version of sharedMesh that triangles was built from; -1 marks that nothing has been built
    /// from it yet.
    /// </summary>
    private int meshVersion = -1;
    private TriangleMesh? triangles;
    private bool isConvex;
    private Matrix4x4 toWorld = Matrix4x4.Identity;
    private Matrix4x4 toLocal = Matrix4x4.Identity;
    private Matrix4x4 normalToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Smallest absolute axis scale, used only by the nearest-point search.
    /// </summary>
    private float minScale = 1f;
    private bool isMirrored;
    /// <summary>
    /// World-space hull points, filled only in convex mode and reused between updates. It may be
    /// stale once isConvex is off, which is why TryGetConvex checks the flag first.
    /// </summary>
    private HullData? hull;

    /// <summary>The mesh whose triangles make the shape; edits count after <see cref="Mesh.MarkChanged"/>.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            // Dropping the old triangles makes queries miss until ComputeWorldShape builds from
            // the new mesh.
            sharedMesh = value;
            meshVersion = -1;
            triangles = null;
            MarkShapeChanged();
        }
    }

    /// <summary>Treat the mesh as the convex hull of its vertices.</summary>
    public bool IsConvex
    {
        get => isConvex;
        set
        {
            isConvex = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Reads 0 after SharedMesh is assigned until the next ComputeWorldShape, because the tree is
    /// built there and not in the setter.
    /// </summary>
    public int TriangleCount => triangles?.TriangleCount ?? 0;

    internal override bool IsSolid => isConvex;

    /// <summary>Uses triangles of its own instead of a shared mesh (three indices per triangle).</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        // With no shared mesh, HasSourceChanged stays false and ComputeWorldShape never replaces
        // these triangles. Null arrays become an empty mesh.
        sharedMesh = null;
        meshVersion = -1;
        triangles = new TriangleMesh(vertices ?? Array.Empty<Vector3>(), indices ?? Array.Empty<int>());
        MarkShapeChanged();
    }

    internal override bool HasSourceChanged() => sharedMesh != null && sharedMesh.Version != meshVersion;

    internal override bool HasSharedSource => true;

    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        // Triangles given through SetTriangles skip this, as sharedMesh is then null.
        if (sharedMesh != null && (triangles == null || sharedMesh.Version != meshVersion))
        {
            triangles = Build(sharedMesh);
            meshVersion = sharedMesh.Version;
        }

        toWorld = transform.LocalToWorldMatrix;
        toLocal = transform.WorldToLocalMatrix;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. With scale
        // (2,1,1) the normal (1,1,0) becomes (0.5,1,0), which still has to be normalised.
        normalToWorld = Matrix4x4.Transpose(toLocal);
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        // The floor keeps a flattened axis from giving a scale of zero.
        minScale = MathF.Max(1e-6f, MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)));
        // A negative determinant means the transform reverses triangle winding: scale (-1,1,1)
        // gives -1, while (-1,-1,1) gives +1 and keeps it.
        isMirrored = toWorld.GetDeterminant() < 0f;
        if (isConvex && triangles != null)
        {
            // The hull is stored in world space, so it has to be refreshed whenever the transform
            // changes, not just when the mesh does.
            hull ??= new HullData();
            hull.Set(triangles.Vertices, toWorld);
        }
        if (triangles == null || triangles.TriangleCount == 0)
        {
            // Without triangles there is no box to transform, so the bounds shrink to a point at
            // the object's position.
            bounds = new Bounds(transform.Position, Vector3.Zero);
            return;
        }

        bounds = TransformBox(triangles.Min, triangles.Max, toWorld);
    }

    /// <summary>
    /// Gives the hull relative to origin, the frame the convex queries work in. Fails for a
    /// non-convex collider, before the first ComputeWorldShape, and for a mesh without vertices.
    /// </summary>
    internal override bool TryGetConvex(Vector3 origin, out ConvexShape shape)
    {
        if (!isConvex || hull == null || hull.Points.Length == 0)
        {
            shape = default;
            return false;
        }

        shape = ConvexShape.FromHull(hull, origin);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        if (triangles == null)
        {
            return false;
        }

        if (isConvex)
        {
            TryGetConvex(origin, out ConvexShape hull);
            return ConvexQueries.Ray(hull, origin, direction, maxDistance, out hit);
        }

        var visitor = new RayVisitor
        {
            Mesh = triangles,
            Origin = Vector3.Transform(origin, toLocal),
            Direction = Vector3.TransformNormal(direction, toLocal),
            IsTwoSided = Physics.CanQueriesHitBackfaces,
            IsMirrored = isMirrored,
        };
        triangles.RayCast(visitor.Origin, visitor.Direction, maxDistance, ref visitor);
        if (!visitor.IsHit)
        {
            return false;
        }

        hit.Distance = visitor.Best;
        hit.Point = origin + (direction * visitor.Best);
        // If the transformed normal has no usable length, the normal facing back along the ray
        // stands in.
        hit.Normal = ShapeMath.SafeUnit(Vector3.TransformNormal(visitor.Normal, normalToWorld), -direction);
        hit.SurfaceNormal = hit.Normal;
        return true;
    }

    internal override bool SweepShape(in ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit)
    {
        hit = default;
        if (triangles == null)
        {
            return false;
        }

        if (isConvex)
        {
            TryGetConvex(origin, out ConvexShape hull);
            return ConvexQueries.Sweep(hull, shape, origin, direction, maxDistance, gap, mode, out hit);
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        // The box covers the shape at both ends of its path, widened by the gap. The shape's
        // bounds are relative to origin, so origin is added last. With x from -0.5 to 0.5,
        // direction +X, distance 10 and gap 0.1, it spans -0.6 to 10.6 from origin.
        Vector3 sweptMin = Vector3.Min(min, min + (direction * maxDistance)) - new Vector3(gap) + origin;
        Vector3 sweptMax = Vector3.Max(max, max + (direction * maxDistance)) + new Vector3(gap) + origin;
        Bounds local = TransformBox(sweptMin, sweptMax, toLocal);
        var visitor = new SweepVisitor
        {
            Mesh = triangles,
            ToQuery = ToQuery(origin),
            Shape = shape,
            Origin = origin,
            Direction = direction,
            Gap = gap,
            Mode = mode,
            Best = maxDistance,
        };
        triangles.Query(local.Min, local.Max, ref visitor);
        hit = visitor.Hit;
        return visitor.IsFound;
    }

    internal override bool ContactShape(in ConvexShape shape, Vector3 origin, float maxGap, out ShapeContact contact)
    {
        contact = default;
        if (triangles == null)
        {
            return false;
        }

        if (isConvex)
        {
            TryGetConvex(origin, out ConvexShape hull);
            return ConvexQueries.Contact(hull, shape, origin, maxGap, out contact);
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        // Widened by maxGap so that triangles near the shape but not touching it are still
        // visited.
        Bounds local = TransformBox(min - new Vector3(maxGap) + origin, max + new Vector3(maxGap) + origin, toLocal);
        var visitor = new ContactVisitor
        {
            Mesh = triangles,
            ToQuery = ToQuery(origin),
            Shape = shape,
            Origin = origin,
            MaxGap = maxGap,
        };
        triangles.Query(local.Min, local.Max, ref visitor);
        contact = visitor.Contact;
        return visitor.IsFound;
    }

    internal override bool OverlapsShape(in ConvexShape shape, Vector3 origin)
    {
        if (triangles == null)
        {
            return false;
        }

        if (isConvex)
        {
            TryGetConvex(origin, out ConvexShape own);
            return ConvexQueries.Overlaps(own, shape);
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        Bounds local = TransformBox(min + origin, max + origin, toLocal);
        var visitor = new OverlapVisitor
        {
            Mesh = triangles,
            ToQuery = ToQuery(origin),
            Shape = shape,
        };
        triangles.Query(local.Min, local.Max, ref visitor);
        return visitor.IsFound;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        if (triangles == null)
        {
            return CachedTransform.Position;
        }

        if (isConvex)
        {
            TryGetConvex(position, out ConvexShape hull);
            ConvexShape point = ConvexShape.Point(Vector3.Zero, 0f);
            float distance = Gjk.Distance(point, Vector3.Zero, hull, out _, out Vector3 onHull);
            // A distance of practically zero means the position is in or on the hull, so it is its
            // own closest point. Otherwise onHull is relative to position and is moved back to
            // world space.
            return distance <= 1e-6f ? position : onHull + position;
        }

        // Uneven scale can change which triangle is nearest, so the search also gets toWorld and
        // minScale. At scale (1,4,1), a point 1 mesh unit away in y is 4 world units off, farther
        // than one 2 units away in x.
        return triangles.ClosestPoint(Vector3.Transform(position, toLocal), toWorld, minScale, out Vector3 world) ? world : position;
    }

    /// <summary>
    /// Returns the cached tree when its version matches the mesh, else builds one and replaces the
    /// entry. Colliders holding the older tree go on using it until their own ComputeWorldShape.
    /// </summary>
    private static TriangleMesh Build(Mesh mesh)
    {
        if (shared.TryGetValue(mesh, out SharedEntry? entry) && entry.Version == mesh.Version)
        {
            return entry.Triangles;
        }

        var built = new TriangleMesh(mesh.Vertices, mesh.Triangles);
        shared.AddOrUpdate(mesh, new SharedEntry(mesh.Version, built));
        return built;
    }

    /// <summary>
    /// Axis-aligned box around a transformed box: the centre takes the full matrix, the half sizes
    /// only absolute values of its linear part. A quarter turn about Z takes half sizes (1,2,3) to
    /// (2,1,3). Bounds takes full sizes, hence the doubling.
    /// </summary>
    private static Bounds TransformBox(Vector3 min, Vector3 max, in Matrix4x4 matrix)
    {
        Vector3 center = Vector3.Transform((min + max) * 0.5f, matrix);
        Vector3 half = (max - min) * 0.5f;
        Vector3 extent = new(
            (MathF.Abs(matrix.M11) * half.X) + (MathF.Abs(matrix.M21) * half.Y) + (MathF.Abs(matrix.M31) * half.Z),
            (MathF.Abs(matrix.M12) * half.X) + (MathF.Abs(matrix.M22) * half.Y) + (MathF.Abs(matrix.M32) * half.Z),
            (MathF.Abs(matrix.M13) * half.X) + (MathF.Abs(matrix.M23) * half.Y) + (MathF.Abs(matrix.M33) * half.Z));
        return new Bounds(center, extent * 2f);
    }

    /// <summary>
    /// Mesh space to world axes with origin at zero, matching the frame of the query shape. A mesh
    /// at x = 1000 queried from x = 998 gets a translation of 2, which keeps the numbers small far
    /// from the world's centre.
    /// </summary>
    private Matrix4x4 ToQuery(Vector3 origin)
    {
        Matrix4x4 matrix = toWorld;
        matrix.Translation -= origin;
        return matrix;
    }

    private sealed class SharedEntry
    {
        public SharedEntry(int version, TriangleMesh triangles)
        {
            Version = version;
            Triangles = triangles;
        }

        public int Version { get; }

        public TriangleMesh Triangles { get; }
    }

    private struct RayVisitor : ITreeRayVisitor
    {
        public TriangleMesh Mesh;
        public Vector3 Origin;
        public Vector3 Direction;
        public bool IsTwoSided;
        public bool IsMirrored;
        public bool IsHit;
        public float Best;
        public Vector3 Normal;

        /// <summary>
        /// Returns the new distance limit: t on a hit, the old limit on a miss. Best is overwritten
        /// without a comparison, so this relies on maxDistance already being the nearest hit so
        /// far.
        /// </summary>
        public float Visit(int item, float maxDistance)
        {
            Mesh.GetTriangle(item, out Vector3 a, out Vector3 b, out Vector3 c);
            if (IsMirrored)
            {
                (b, c) = (c, b);
            }

            if (ShapeMath.RayTriangle(Origin, Direction, a, b, c, maxDistance, IsTwoSided, out float t, out Vector3 n))
            {
                IsHit = true;
                Best = t;
                Normal = n;
                return t;
            }

            return maxDistance;
        }
    }

    private struct SweepVisitor : ITreeVisitor
    {
        public TriangleMesh Mesh;
        public Matrix4x4 ToQuery;
        public ConvexShape Shape;
        public Vector3 Origin;
        public Vector3 Direction;
        public float Gap;
        public SweepMode Mode;
        public float Best;
        public bool IsFound;
        public ShapeHit Hit;

        public bool Visit(int item)
        {
            Mesh.GetTriangle(item, out Vector3 a, out Vector3 b, out Vector3 c);
            a = Vector3.Transform(a, ToQuery);
            b = Vector3.Transform(b, ToQuery);
            c = Vector3.Transform(c, ToQuery);
            // Best starts as the cast length and shrinks with each accepted hit, so later
            // triangles are swept over less distance. The IsFound test lets a first hit at exactly
            // the full length count; later ties keep the earlier triangle.
            if (ConvexQueries.Sweep(ConvexShape.Triangle(a, b, c), Shape, Origin, Direction, Best, Gap, Mode, out ShapeHit candidate)
                && (!IsFound || candidate.Distance < Best))
            {
                Vector3 face = ShapeMath.SafeUnit(Vector3.Cross(b - a, c - a), candidate.Normal);
                // Either side can be hit, so the face normal is turned to the side of the contact
                // normal. The two can differ, for instance at an edge. A degenerate triangle falls
                // back to the contact normal.
                candidate.SurfaceNormal = Vector3.Dot(face, candidate.Normal) >= 0f ? face : -face;
                Best = candidate.Distance;
                Hit = candidate;
                IsFound = true;
            }

            return true;
        }
    }

    private struct OverlapVisitor : ITreeVisitor
    {
        public TriangleMesh Mesh;
        public Matrix4x4 ToQuery;
        public ConvexShape Shape;
        public bool IsFound;

        public bool Visit(int item)
        {
            Mesh.GetTriangle(item, out Vector3 a, out Vector3 b, out Vector3 c);
            IsFound = ConvexQueries.Overlaps(ConvexShape.Triangle(Vector3.Transform(a, ToQuery), Vector3.Transform(b, ToQuery), Vector3.Transform(c, ToQuery)), Shape);
            // One overlapping triangle settles the answer, so returning false ends the search.
            return !IsFound;
        }
    }

    private struct ContactVisitor : ITreeVisitor
    {
        public TriangleMesh Mesh;
        public Matrix4x4 ToQuery;
        public ConvexShape Shape;
        public Vector3 Origin;
        public float MaxGap;
        public bool IsFound;
        public ShapeContact Contact;

        public bool Visit(int item)
        {
            Mesh.GetTriangle(item, out Vector3 a, out Vector3 b, out Vector3 c);
            a = Vector3.Transform(a, ToQuery);
            b = Vector3.Transform(b, ToQuery);
            c = Vector3.Transform(c, ToQuery);
            if (ConvexQueries.Contact(ConvexShape.Triangle(a, b, c), Shape, Origin, MaxGap, out ShapeContact candidate)
                && (!IsFound || (Contact.IsDeep && !candidate.IsDeep) || (candidate.IsDeep == Contact.IsDeep && candidate.Gap < Contact.Gap)))
            {
                Contact = candidate;
                IsFound = true;
            }

            return true;
        }
    }
}
