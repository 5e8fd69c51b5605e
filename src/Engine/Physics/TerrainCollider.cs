/*
 * Turns a height grid into ground that can be sampled, raycast, swept against and tested for
 * contact. ComputeWorldShape caches the world corner and cell scale that the other methods use to
 * move between world and grid space. The public samplers refresh that cache through EnsureShape,
 * while the internal queries use it as it stands, so the shape must be up to date before they run.
 * Shape queries narrow the grid with CellRange and CellInHeightRange, then test two triangles per
 * cell; raycasts walk blocks and then cells along the ray. Where triangles alone cannot tell that
 * something is underground, the height under its lowest point decides.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Ground from a <see cref="HeightField"/>. The grid's corner (sample 0, 0) sits at the object's
/// position plus <see cref="Origin"/>; it stays axis-aligned (the object's rotation is not used)
/// and the lossy scale stretches cells (x, z) and heights (y). Everything below the surface counts
/// as inside, down to <see cref="Thickness"/> under the lowest sample; rays only hit it from above.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>
    /// Widest index span per axis that ClosestPointOnShape will search before it settles for the
    /// surface point in line with the query.
    /// </summary>
    private const int MaxClosestCells = 64;

    private HeightField? data;
    private Vector3 origin;
    private float thickness = 10f;
    /// <summary>
    /// Version of the heights that the cached shape was built from, or -1 without data;
    /// HasSourceChanged compares against it.
    /// </summary>
    private int dataVersion = -1;
    /// <summary>
    /// World position of sample (0, 0) at raw height 0, not at that sample's own height.
    /// </summary>
    private Vector3 corner;
    /// <summary>
    /// World size of a cell in x and z, and world units per raw height in y. ComputeWorldShape
    /// keeps each part at 1e-6 or more, so it can be divided by.
    /// </summary>
    private Vector3 cellScale = Vector3.One;

    /// <summary>The heights; null makes a collider that meets nothing.</summary>
    public HeightField? Data
    {
        get => data;
        set
        {
            data = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Local offset of the grid's corner from the object's position, before scale.</summary>
    public Vector3 Origin
    {
        get => origin;
        set
        {
            origin = value;
            MarkShapeChanged();
        }
    }

    /// <summary>How deep under its lowest sample the ground counts as solid (world units).</summary>
    public float Thickness
    {
        get => thickness;
        set
        {
            thickness = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>The box of the surface itself (lowest to highest sample), without the solid below.</summary>
    public Bounds SurfaceBounds
    {
        get
        {
            EnsureShape();
            Bounds bounds = WorldBounds;
            if (data != null)
            {
                Vector3 min = bounds.Min;
                // Undoes the drop that ComputeWorldShape adds: with the lowest ground at 2 and a
                // thickness of 10, the bounds start at -8 and this brings them back to 2.
                min.Y += thickness;
                bounds.SetMinMax(min, bounds.Max);
            }

            return bounds;
        }
    }

    /// <summary>The world height of the surface under a point (edges extend outside the grid).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        EnsureShape();
        if (data == null)
        {
            return CachedTransform.Position.Y;
        }

        // Dividing by the cell scale gives cells, and multiplying by the field's cell size gives
        // the units it samples in. With cell size 2 and object scale 3, a point 12 from the corner
        // is 2 cells in, or 4 field units.
        return corner.Y + (cellScale.Y * data.SampleHeight((worldPosition.X - corner.X) / cellScale.X * data.CellSizeX, (worldPosition.Z - corner.Z) / cellScale.Z * data.CellSizeZ));
    }

    /// <summary>The world surface normal under a point.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        EnsureShape();
        return data == null ? Vector3.UnitY : WorldNormal(worldPosition.X, worldPosition.Z);
    }

    /// <summary>Whether a point lies over the grid (seen from above).</summary>
    public bool IsOverGrid(Vector3 worldPosition)
    {
        EnsureShape();
        if (data == null)
        {
            return false;
        }

        float gx = (worldPosition.X - corner.X) / cellScale.X;
        float gz = (worldPosition.Z - corner.Z) / cellScale.Z;
        // Positions are in cells, and both borders belong to the grid.
        return gx >= 0f && gz >= 0f && gx <= data.CellsX && gz <= data.CellsZ;
    }

    /// <summary>
    /// Catches heights whose version moved on inside the same field object, which the Data setter
    /// never sees.
    /// </summary>
    internal override bool HasSourceChanged() => data != null && data.Version != dataVersion;

    internal override bool HasSharedSource => true;

    internal override void ComputeWorldShape(Transform transform, out Bounds bounds)
    {
        // The sign of the scale is dropped, so a mirrored object still has its grid running toward
        // +X and +Z from the corner.
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        corner = transform.Position + (origin * scale);
        if (data == null)
        {
            dataVersion = -1;
            cellScale = Vector3.One;
            // Without data the bounds shrink to a point at the corner.
            bounds = new Bounds(corner, Vector3.Zero);
            return;
        }

        dataVersion = data.Version;
        cellScale = new Vector3(MathF.Max(1e-6f, data.CellSizeX * scale.X), MathF.Max(1e-6f, scale.Y), MathF.Max(1e-6f, data.CellSizeZ * scale.Z));
        // Thickness is in world units, so it is subtracted after the heights have been scaled.
        Vector3 min = corner + new Vector3(0f, (data.MinHeight * cellScale.Y) - thickness, 0f);
        Vector3 max = corner + new Vector3(data.CellsX * cellScale.X, data.MaxHeight * cellScale.Y, data.CellsZ * cellScale.Z);
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Narrows the ray in three stages: clip it to the grid's box, walk the coarse blocks it
    /// crosses, then walk the cells within each block whose heights it could meet.
    /// </summary>
    internal override bool RaycastShape(Vector3 rayOrigin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        HeightField? field = data;
        if (field == null)
        {
            return false;
        }

        // Grid space: x and z in cells, y in raw heights; the ray parameter stays in world metres.
        Vector3 o = (rayOrigin - corner) / cellScale;
        Vector3 d = direction / cellScale;
        float t0 = 0f;
        float t1 = maxDistance;
        // Each call shortens the shared interval t0 to t1, so the walk below covers only the
        // stretch where the ray is over the grid and between its lowest and highest heights.
        if (!ClipSlab(o.X, d.X, 0f, field.CellsX, ref t0, ref t1)
            || !ClipSlab(o.Z, d.Z, 0f, field.CellsZ, ref t0, ref t1)
            || !ClipSlab(o.Y, d.Y, field.MinHeight, field.MaxHeight, ref t0, ref t1))
        {
            return false;
        }

        const float inverseBlock = 1f / HeightField.BlockSize;
        // Origin and direction are divided alike, so distances along the ray mean the same in
        // block units as in cell units.
        var blocks = new GridWalker(o.X * inverseBlock, o.Z * inverseBlock, d.X * inverseBlock, d.Z * inverseBlock, t0, t1, field.BlocksX, field.BlocksZ);
        while (blocks.Next(out int bx, out int bz, out float blockEnter, out float blockExit))
        {
            float ya = o.Y + (d.Y * blockEnter);
            float yb = o.Y + (d.Y * blockExit);
            // Height changes linearly along the ray, so its values at the two ends bound the whole
            // stretch. If that span misses the block's heights, none of its cells need testing.
            if (MathF.Min(ya, yb) > field.BlockMax(bx, bz) || MathF.Max(ya, yb) < field.BlockMin(bx, bz))
            {
                continue;
            }

            var cells = new GridWalker(o.X, o.Z, d.X, d.Z, blockEnter, blockExit, field.CellsX, field.CellsZ);
            while (cells.Next(out int cx, out int cz, out float cellEnter, out float cellExit))
            {
                field.CellCorners(cx, cz, out float h00, out float h10, out float h01, out float h11);
                float low = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                float high = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                float ca = o.Y + (d.Y * cellEnter);
                float cb = o.Y + (d.Y * cellExit);
                if (MathF.Min(ca, cb) > high || MathF.Max(ca, cb) < low)
                {
                    continue;
                }

                // Each cell is split along the diagonal from p00 to p11. Both triangles below are
                // wound so that their fronts face up, and with the one-sided test this is what
                // limits hits to rays from above.
                var p00 = new Vector3(cx, h00, cz);
                var p10 = new Vector3(cx + 1, h10, cz);
                var p01 = new Vector3(cx, h01, cz + 1);
                var p11 = new Vector3(cx + 1, h11, cz + 1);
                // The limit is the end of the clipped ray rather than of the cell, so rounding at
                // a cell border does not throw away a hit.
                float best = t1;
                Vector3 bestNormal = Vector3.Zero;
                bool isHit = false;
                if (ShapeMath.RayTriangle(o, d, p00, p01, p11, best, false, out float ta, out Vector3 na))
                {
                    best = ta;
                    bestNormal = na;
                    isHit = true;
                }

                if (ShapeMath.RayTriangle(o, d, p00, p11, p10, best, false, out float tb, out Vector3 nb))
                {
                    best = tb;
                    bestNormal = nb;
                    isHit = true;
                }

                if (isHit)
                {
                    hit.Distance = best;
                    hit.Point = rayOrigin + (direction * best);
                    // Normals scale inversely to positions. A grid normal along (-1, 1, 0) with
                    // cells 2 wide and heights unscaled becomes (-0.5, 1, 0) before normalising,
                    // matching the gentler world slope.
                    hit.Normal = Vector3.Normalize(bestNormal / cellScale);
                    hit.SurfaceNormal = hit.Normal;
                    // Stopping at the first cell with a hit gives the nearest one only because the
                    // walk follows the ray; visiting blocks or cells in another order would break
                    // this.
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Tests the moving shape against the triangles near its path, carrying one shrinking best
    /// distance through them all. The bounds are widened by the gap so that cells within that
    /// margin are not skipped.
    /// </summary>
    internal override bool SweepShape(in ConvexShape shape, Vector3 queryOrigin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit)
    {
        hit = default;
        HeightField? field = data;
        if (field == null)
        {
            return false;
        }

        shape.GetBounds(out Vector3 shapeMin, out Vector3 shapeMax);
        shapeMin += queryOrigin - new Vector3(gap);
        shapeMax += queryOrigin + new Vector3(gap);

        // Long sweeps go piece by piece so only cells near the path are tested.
        float piece = MathF.Max(4f * MathF.Max(cellScale.X, cellScale.Z), (shapeMax - shapeMin).Length());
        float best = maxDistance;
        bool isFound = false;
        // The shape is expressed relative to queryOrigin, so the triangles are built in that frame
        // too.
        Vector3 basePoint = corner - queryOrigin;
        // The inclusive comparison lets a sweep of length 0 still test the cells around its start.
        for (float start = 0f; start <= maxDistance; start += piece)
        {
            float stop = MathF.Min(start + piece, maxDistance);
            // The boxes at the two ends of a straight piece together bound everything the shape
            // passes through between them.
            Vector3 min = Vector3.Min(shapeMin + (direction * start), shapeMin + (direction * stop));
            Vector3 max = Vector3.Max(shapeMax + (direction * start), shapeMax + (direction * stop));
            if (CellRange(field, min, max, out int x0, out int z0, out int x1, out int z1))
            {
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        if (!CellInHeightRange(field, cx, cz, min.Y, max.Y))
                        {
                            continue;
                        }

                        GetCell(field, cx, cz, basePoint, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11);
                        SweepTriangle(p00, p01, p11, shape, queryOrigin, direction, gap, mode, ref best, ref isFound, ref hit);
                        SweepTriangle(p00, p11, p10, shape, queryOrigin, direction, gap, mode, ref best, ref isFound, ref hit);
                    }
                }
            }

            // A hit beyond this piece may still be beaten by a cell that only a later piece
            // reaches. With pieces of 8, a hit at 10 found in the first piece does not end the
            // search, but one at 6 does.
            if ((isFound && best <= stop) || stop >= maxDistance)
            {
                break;
            }
        }

        return isFound;
    }

    /// <summary>
    /// Keeps the best contact over the triangles in reach, then corrects for a shape whose core has
    /// sunk under the surface, where triangles give no contact or just a deep one.
    /// </summary>
    internal override bool ContactShape(in ConvexShape shape, Vector3 queryOrigin, float maxGap, out ShapeContact contact)
    {
        contact = default;
        HeightField? field = data;
        if (field == null)
        {
            return false;
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        min += queryOrigin - new Vector3(maxGap);
        max += queryOrigin + new Vector3(maxGap);
        bool isFound = false;
        if (CellRange(field, min, max, out int x0, out int z0, out int x1, out int z1))
        {
            Vector3 basePoint = corner - queryOrigin;
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    if (!CellInHeightRange(field, cx, cz, min.Y, max.Y))
                    {
                        continue;
                    }

                    GetCell(field, cx, cz, basePoint, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11);
                    ContactTriangle(p00, p01, p11, shape, queryOrigin, maxGap, ref isFound, ref contact);
                    ContactTriangle(p00, p11, p10, shape, queryOrigin, maxGap, ref isFound, ref contact);
                }
            }
        }

        // A core below the ground is inside the terrain: push it straight out.
        Vector3 lowest = shape.Support(-Vector3.UnitY) + queryOrigin;
        if (IsOverGrid(field, lowest.X, lowest.Z))
        {
            float surface = WorldHeight(field, lowest.X, lowest.Z);
            // A clean triangle contact is kept, since it is more exact than this estimate from a
            // single point.
            if (lowest.Y < surface && (!isFound || contact.IsDeep))
            {
                // The gap is measured vertically, with the radius added to the depth. A core point
                // at 1, a radius of 0.5 and ground at 1.2 give 1 - 0.5 - 1.2 = -0.7.
                contact.Gap = lowest.Y - shape.Radius - surface;
                contact.Normal = WorldNormal(lowest.X, lowest.Z);
                contact.Point = new Vector3(lowest.X, surface, lowest.Z);
                // The estimate carries a usable normal, so the contact is no longer marked as a
                // rough guess.
                contact.IsDeep = false;
                isFound = true;
            }
        }

        return isFound;
    }

    internal override bool OverlapsShape(in ConvexShape shape, Vector3 queryOrigin)
    {
        HeightField? field = data;
        if (field == null)
        {
            return false;
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        min += queryOrigin;
        max += queryOrigin;
        // A shape wholly above the highest sample cannot touch the ground, which saves the
        // remaining work.
        if (min.Y > corner.Y + (field.MaxHeight * cellScale.Y))
        {
            return false;
        }

        // Quick answer: the shape's lowest point is under the surface.
        Vector3 lowest = shape.Support(-Vector3.UnitY) + queryOrigin;
        // Support gives a point on the core, so the radius is taken off to reach the lowest point
        // of the rounded shape.
        lowest.Y -= shape.Radius;
        if (IsOverGrid(field, lowest.X, lowest.Z) && lowest.Y <= WorldHeight(field, lowest.X, lowest.Z))
        {
            return true;
        }

        // The lowest point can be clear of the ground, or outside the grid, while a side still
        // touches a slope or the border, so the triangles are tested as well.
        if (!CellRange(field, min, max, out int x0, out int z0, out int x1, out int z1))
        {
            return false;
        }

        Vector3 basePoint = corner - queryOrigin;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                if (!CellInHeightRange(field, cx, cz, min.Y, max.Y))
                {
                    continue;
                }

                GetCell(field, cx, cz, basePoint, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11);
                if (ConvexQueries.Overlaps(ConvexShape.Triangle(p00, p01, p11), shape)
                    || ConvexQueries.Overlaps(ConvexShape.Triangle(p00, p11, p10), shape))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Starts from the surface point at the same x and z, clamped to the grid, and looks for
    /// anything nearer. A point over the grid and at or under the surface is returned unchanged.
    /// </summary>
    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        HeightField? field = data;
        if (field == null)
        {
            return CachedTransform.Position;
        }

        float gx = Math.Clamp((position.X - corner.X) / cellScale.X, 0f, field.CellsX);
        float gz = Math.Clamp((position.Z - corner.Z) / cellScale.Z, 0f, field.CellsZ);
        var below = new Vector3(corner.X + (gx * cellScale.X), 0f, corner.Z + (gz * cellScale.Z));
        below.Y = WorldHeight(field, below.X, below.Z);
        if (IsOverGrid(field, position.X, position.Z) && position.Y <= below.Y)
        {
            return position;
        }

        // The surface point straight below bounds the search.
        float reach = Vector3.Distance(position, below);
        // Anything nearer than that first point must lie inside this box, so cells outside it can
        // be ignored.
        Vector3 min = position - new Vector3(reach);
        Vector3 max = position + new Vector3(reach);
        // When the box spans too many cells, the vertical answer is returned even though a nearer
        // slope may exist.
        if (!CellRange(field, min, max, out int x0, out int z0, out int x1, out int z1)
            || (x1 - x0) > MaxClosestCells || (z1 - z0) > MaxClosestCells)
        {
            return below;
        }

        Vector3 best = below;
        float bestDistance = reach * reach;
        // Puts the query position at zero, so a candidate's squared length is its squared
        // distance.
        Vector3 basePoint = corner - position;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                GetCell(field, cx, cz, basePoint, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11);
                Keep(ShapeMath.ClosestOnTriangle(Vector3.Zero, p00, p01, p11));
                Keep(ShapeMath.ClosestOnTriangle(Vector3.Zero, p00, p11, p10));
            }
        }

        return best;

        void Keep(Vector3 candidate)
        {
            float distance = candidate.LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate + position;
            }
        }
    }

    /// <summary>
    /// Cuts the interval from enter to exit down to where one coordinate lies between min and max;
    /// false means nothing is left. With o = -2, d = 1 and limits 0 and 4, an interval of 0 to 10
    /// becomes 2 to 6.
    /// </summary>
    private static bool ClipSlab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        // A ray that does not move on this axis is either always within the limits or never, and
        // the interval stays as it was.
        if (MathF.Abs(d) < 1e-20f)
        {
            return o >= min && o <= max;
        }

        float inverse = 1f / d;
        float near = (min - o) * inverse;
        float far = (max - o) * inverse;
        if (near > far)
        {
            (near, far) = (far, near);
        }

        enter = MathF.Max(enter, near);
        exit = MathF.Min(exit, far);
        return enter <= exit;
    }

    /// <summary>
    /// Replaces the running hit if this triangle is met sooner. The current best is passed as the
    /// sweep's limit, so later triangles have less distance to cover.
    /// </summary>
    private static void SweepTriangle(Vector3 a, Vector3 b, Vector3 c, in ConvexShape shape, Vector3 queryOrigin, Vector3 direction, float gap, SweepMode mode, ref float best, ref bool isFound, ref ShapeHit hit)
    {
        ConvexShape triangle = ConvexShape.Triangle(a, b, c);
        if (!ConvexQueries.Sweep(triangle, shape, queryOrigin, direction, best, gap, mode, out ShapeHit candidate))
        {
            return;
        }

        // The first hit is taken even at exactly the maximum distance; after that a tie keeps the
        // earlier triangle.
        if (isFound && candidate.Distance >= best)
        {
            return;
        }

        Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // The face normal is turned to the side of the contact normal, so touching a triangle from
        // underneath reports a downward surface.
        candidate.SurfaceNormal = Vector3.Dot(face, candidate.Normal) >= 0f ? face : -face;
        best = candidate.Distance;
        hit = candidate;
        isFound = true;
    }

    private static void ContactTriangle(Vector3 a, Vector3 b, Vector3 c, in ConvexShape shape, Vector3 queryOrigin, float maxGap, ref bool isFound, ref ShapeContact contact)
    {
        if (!ConvexQueries.Contact(ConvexShape.Triangle(a, b, c), shape, queryOrigin, maxGap, out ShapeContact candidate))
        {
            return;
        }

        // A clean contact beats a deep one; otherwise the smaller gap wins.
        if (!isFound || (contact.IsDeep && !candidate.IsDeep) || (candidate.IsDeep == contact.IsDeep && candidate.Gap < contact.Gap))
        {
            contact = candidate;
            isFound = true;
        }
    }

    private static bool IsInside(HeightField field, float gx, float gz) => gx >= 0f && gz >= 0f && gx <= field.CellsX && gz <= field.CellsZ;

    private bool IsOverGrid(HeightField field, float worldX, float worldZ)
        => IsInside(field, (worldX - corner.X) / cellScale.X, (worldZ - corner.Z) / cellScale.Z);

    /// <summary>
    /// Same conversion as SampleHeight but without refreshing the cache, for queries that already
    /// hold the field.
    /// </summary>
    private float WorldHeight(HeightField field, float worldX, float worldZ)
        => corner.Y + (cellScale.Y * field.SampleHeight((worldX - corner.X) / cellScale.X * field.CellSizeX, (worldZ - corner.Z) / cellScale.Z * field.CellSizeZ));

    /// <summary>
    /// Needs data to be set: SampleNormal checks for null first, and ContactShape has already
    /// returned without a field.
    /// </summary>
    private Vector3 WorldNormal(float worldX, float worldZ)
    {
        HeightField field = data!;
        Vector3 local = field.SampleNormal((worldX - corner.X) / cellScale.X * field.CellSizeX, (worldZ - corner.Z) / cellScale.Z * field.CellSizeZ);

        // Normals stretch inversely to the axes.
        Vector3 stretch = new(cellScale.X / field.CellSizeX, cellScale.Y, cellScale.Z / field.CellSizeZ);
        // The stretch is the object's scale alone, since the cell size is divided back out.
        // Doubling only the heights turns (-1, 1, 0) into (-1, 0.5, 0), a steeper slope.
        return Vector3.Normalize(local / stretch);
    }

    /// <summary>
    /// Gives the inclusive range of cells under a world box, ignoring height. On a miss the end
    /// indices stay at -1, so a loop over the range would do nothing.
    /// </summary>
    private bool CellRange(HeightField field, Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        float minX = (min.X - corner.X) / cellScale.X;
        float maxX = (max.X - corner.X) / cellScale.X;
        float minZ = (min.Z - corner.Z) / cellScale.Z;
        float maxZ = (max.Z - corner.Z) / cellScale.Z;
        x0 = 0;
        z0 = 0;
        x1 = -1;
        z1 = -1;
        if (maxX < 0f || maxZ < 0f || minX > field.CellsX || minZ > field.CellsZ)
        {
            return false;
        }

        // Clamping puts a box that only touches the far border in the last cell: with 4 cells, a
        // position of exactly 4 becomes index 3.
        x0 = Math.Clamp((int)MathF.Floor(minX), 0, field.CellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor(minZ), 0, field.CellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor(maxX), 0, field.CellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor(maxZ), 0, field.CellsZ - 1);
        return true;
    }

    /// <summary>
    /// Compares the cell's lowest and highest corners, in world height, with the given span.
    /// Touching counts, so a shape resting exactly on the ground is still tested.
    /// </summary>
    private bool CellInHeightRange(HeightField field, int cx, int cz, float minY, float maxY)
    {
        field.CellCorners(cx, cz, out float h00, out float h10, out float h01, out float h11);
        float low = corner.Y + (cellScale.Y * MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)));
        float high = corner.Y + (cellScale.Y * MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)));
        return minY <= high && maxY >= low;
    }

    /// <summary>
    /// Builds the cell's corners with the first digit stepping in x and the second in z. Callers
    /// pass the grid corner minus their own origin as basePoint, which puts the results in the
    /// query's frame.
    /// </summary>
    private void GetCell(HeightField field, int cx, int cz, Vector3 basePoint, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11)
    {
        field.CellCorners(cx, cz, out float h00, out float h10, out float h01, out float h11);
        float x0 = cx * cellScale.X;
        float x1 = (cx + 1) * cellScale.X;
        float z0 = cz * cellScale.Z;
        float z1 = (cz + 1) * cellScale.Z;
        p00 = basePoint + new Vector3(x0, h00 * cellScale.Y, z0);
        p10 = basePoint + new Vector3(x1, h10 * cellScale.Y, z0);
        p01 = basePoint + new Vector3(x0, h01 * cellScale.Y, z1);
        p11 = basePoint + new Vector3(x1, h11 * cellScale.Y, z1);
    }
}
