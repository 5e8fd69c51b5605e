/*
 * Answers two questions about foliage for the camera: how far a swept sphere travels before it
 * touches a crown, and whether a point lies in one. Build sorts the solids by the cell of their
 * base into one flat array, and cellStarts marks where each cell's run begins. FirstTouch and
 * Contains turn their reach into a rectangle of cells, walk those runs and leave the geometry to
 * Volume. Until Build has run, both queries report no foliage. Enabling an instance makes it
 * Current, and disabling it clears Current only if no other has taken its place.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The crowns of the world's trees and its bushes as simple solids (upright cones and spheroids)
/// filed in square cells, for the camera alone: nothing collides with foliage, but the camera must
/// not look out from inside it. Built once with the world; a query walks only the cells near it.
/// </summary>
public sealed class FoliageVolumes : Behaviour
{
    /// <summary>
    /// Side of a square cell in world units. A size of 100 gives ceil(12.5) = 13 cells along each
    /// side.
    /// </summary>
    private const float Cell = 8f;

    private Volume[] volumes = Array.Empty<Volume>();
    /// <summary>
    /// The solids of cell c run from volumes[cellStarts[c]] up to, but not including,
    /// volumes[cellStarts[c + 1]], so there is one entry more than there are cells. The two arrays
    /// are valid only as a pair.
    /// </summary>
    private int[] cellStarts = Array.Empty<int>();
    /// <summary>
    /// Low corner of the square: X holds the world x and Y holds the world z.
    /// </summary>
    private Vector2 origin;
    private int side;
    /// <summary>
    /// Largest radius among the filed solids. A solid is filed only under the cell of its base
    /// centre, so queries widen their search by this much to find crowns reaching over from other
    /// cells.
    /// </summary>
    private float widest;

    static FoliageVolumes()
    {
        StaticStateReset.Register(() => Current = null);
    }

    /// <summary>The enabled world's foliage, or null.</summary>
    public static FoliageVolumes? Current { get; private set; }

    public int Count => volumes.Length;

    /// <summary>Files the solids over a square of <paramref name="size"/> whose low corner is <paramref name="corner"/> (x, z).</summary>
    public void Build(IReadOnlyList<FoliageSolid> solids, Vector2 corner, float size)
    {
        origin = corner;
        side = Math.Max(1, (int)MathF.Ceiling(size / Cell));
        var counts = new int[(side * side) + 1];
        widest = 0f;
        for (int i = 0; i < solids.Count; i++)
        {
            // Counting one slot late lets the running sum below turn each entry into its cell's
            // start. With 2, 0 and 3 solids in three cells the array goes from 0, 2, 0, 3 to 0, 2,
            // 2, 5.
            counts[CellIndex(solids[i].Base.X, solids[i].Base.Z) + 1]++;
            widest = MathF.Max(widest, solids[i].Radius);
        }

        for (int i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        // Copied before the fill loop, which uses counts as write positions and advances them past
        // the starts.
        cellStarts = (int[])counts.Clone();
        volumes = new Volume[solids.Count];
        for (int i = 0; i < solids.Count; i++)
        {
            FoliageSolid solid = solids[i];
            volumes[counts[CellIndex(solid.Base.X, solid.Base.Z)]++] = new Volume(solid);
        }
    }

    /// <summary>
    /// How far from <paramref name="start"/> along <paramref name="direction"/> (unit length) a sphere
    /// of <paramref name="clearance"/> radius first touches foliage, within <paramref name="length"/>;
    /// <paramref name="length"/> when it touches none. Foliage the start is already in is passed over:
    /// pulling the camera in would not get it out.
    /// </summary>
    public float FirstTouch(Vector3 start, Vector3 direction, float length, float clearance)
    {
        // Also keeps an unbuilt instance away from CellX, where a side of 0 would make Math.Clamp
        // throw.
        if (volumes.Length == 0 || length <= 0f)
        {
            return length;
        }

        Vector3 end = start + (direction * length);
        float reach = widest + clearance;
        int x0 = CellX(MathF.Min(start.X, end.X) - reach);
        int x1 = CellX(MathF.Max(start.X, end.X) + reach);
        int z0 = CellX(MathF.Min(start.Z, end.Z) - reach, origin.Y);
        int z1 = CellX(MathF.Max(start.Z, end.Z) + reach, origin.Y);
        float nearest = length;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (z * side) + x;
                for (int i = cellStarts[cell]; i < cellStarts[cell + 1]; i++)
                {
                    // The nearest touch so far is passed as the limit, so a solid can only answer
                    // with something closer; one that is missed hands the limit back and changes
                    // nothing.
                    float touch = volumes[i].FirstTouch(start, direction, nearest, clearance);
                    if (touch < nearest)
                    {
                        nearest = touch;
                    }
                }
            }
        }

        return nearest;
    }

    /// <summary>Whether a point lies in any foliage, or within <paramref name="clearance"/> of it.</summary>
    public bool Contains(Vector3 point, float clearance = 0f)
    {
        if (volumes.Length == 0)
        {
            return false;
        }

        float reach = widest + clearance;
        int x0 = CellX(point.X - reach);
        int x1 = CellX(point.X + reach);
        int z0 = CellX(point.Z - reach, origin.Y);
        int z1 = CellX(point.Z + reach, origin.Y);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (z * side) + x;
                for (int i = cellStarts[cell]; i < cellStarts[cell + 1]; i++)
                {
                    if (volumes[i].Contains(point, clearance))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private int CellIndex(float x, float z) => (CellX(z, origin.Y) * side) + CellX(x);

    private int CellX(float value) => CellX(value, origin.X);

    /// <summary>
    /// Positions outside the square go to the edge cells. Build and the queries share this clamp,
    /// so a solid beyond the border is still found. With low at -100, a value of -85 gives 15 / 8 =
    /// 1.875, cell 1.
    /// </summary>
    private int CellX(float value, float low) => Math.Clamp((int)MathF.Floor((value - low) / Cell), 0, side - 1);

    /// <summary>One solid in the form the queries use.</summary>
    private readonly struct Volume
    {
        private readonly Vector3 low;
        private readonly float radius;
        private readonly float height;
        private readonly bool isCone;

        public Volume(in FoliageSolid solid)
        {
            low = solid.Base;
            radius = solid.Radius;
            height = solid.Height;
            isCone = solid.IsCone;
        }

        public bool Contains(Vector3 point, float clearance)
        {
            if (isCone)
            {
                float top = low.Y + height + clearance;
                float bottom = low.Y - clearance;
                if (point.Y < bottom || point.Y > top)
                {
                    return false;
                }

                // The cone is grown by the clearance at its tip, underside and rim, and its
                // allowed radius shrinks linearly to 0 at the top. Radius 2, height 6 and
                // clearance 0.5 give a slope of 2.5 / 7, so 2.5 is allowed at the bottom. Height
                // plus twice the clearance must be above 0.
                float slope = (radius + clearance) / (top - bottom);
                float allowed = slope * (top - point.Y);
                float dx = point.X - low.X;
                float dz = point.Z - low.Z;
                return (dx * dx) + (dz * dz) <= allowed * allowed;
            }

            float a = radius + clearance;
            float b = (height * 0.5f) + clearance;
            Vector3 d = point - Middle;
            // Scaling the vertical offset by a / b turns the spheroid into a sphere of radius a,
            // so one squared distance decides.
            float dy = d.Y * a / b;
            return (d.X * d.X) + (dy * dy) + (d.Z * d.Z) <= a * a;
        }

        public float FirstTouch(Vector3 start, Vector3 direction, float limit, float clearance)
        {
            if (Contains(start, clearance))
            {
                return limit;
            }

            return isCone ? ConeEntry(start, direction, limit, clearance) : SpheroidEntry(start, direction, limit, clearance);
        }

        private Vector3 Middle => low + new Vector3(0f, height * 0.5f, 0f);

        private float SpheroidEntry(Vector3 start, Vector3 direction, float limit, float clearance)
        {
            // Squash the spheroid into a sphere; distances along the line keep their order.
            float a = radius + clearance;
            float squash = a / ((height * 0.5f) + clearance);
            Vector3 o = start - Middle;
            o.Y *= squash;
            Vector3 d = new(direction.X, direction.Y * squash, direction.Z);
            float qa = Vector3.Dot(d, d);
            float qb = 2f * Vector3.Dot(o, d);
            float qc = Vector3.Dot(o, o) - (a * a);
            float discriminant = (qb * qb) - (4f * qa * qc);
            if (discriminant < 0f || qa < 1e-12f)
            {
                return limit;
            }

            // The smaller root is the entry; as the start is outside, a negative one means the
            // solid lies behind. Start and direction were squashed alike, so t is still the
            // distance along the unsquashed line.
            float t = (-qb - MathF.Sqrt(discriminant)) / (2f * qa);
            return t >= 0f && t < limit ? t : limit;
        }

        private float ConeEntry(Vector3 start, Vector3 direction, float limit, float clearance)
        {
            float top = low.Y + height + clearance;
            float bottom = low.Y - clearance;
            float slope = (radius + clearance) / (top - bottom);
            float k2 = slope * slope;
            // Measured from the grown tip, the side surface is x² + z² = k2 · y², which gives the
            // quadratic in t below.
            Vector3 u = start - new Vector3(low.X, top, low.Z);
            float qa = (direction.X * direction.X) + (direction.Z * direction.Z) - (k2 * direction.Y * direction.Y);
            float qb = 2f * ((u.X * direction.X) + (u.Z * direction.Z) - (k2 * u.Y * direction.Y));
            float qc = (u.X * u.X) + (u.Z * u.Z) - (k2 * u.Y * u.Y);
            float best = limit;
            if (MathF.Abs(qa) > 1e-9f)
            {
                float discriminant = (qb * qb) - (4f * qa * qc);
                if (discriminant >= 0f)
                {
                    float root = MathF.Sqrt(discriminant);
                    // Both roots are tried because a negative qa, from a line steeper than the
                    // side, reverses their order. SideEntry keeps the smaller valid one.
                    best = SideEntry((-qb - root) / (2f * qa), start, direction, bottom, top, best);
                    best = SideEntry((-qb + root) / (2f * qa), start, direction, bottom, top, best);
                }
            }
            else if (MathF.Abs(qb) > 1e-9f)
            {
                // The line runs parallel to the side, so the squared term vanishes and at most one
                // crossing remains.
                best = SideEntry(-qc / qb, start, direction, bottom, top, best);
            }

            // The flat underside.
            if (MathF.Abs(direction.Y) > 1e-9f)
            {
                float t = (bottom - start.Y) / direction.Y;
                if (t >= 0f && t < best)
                {
                    float dx = start.X + (direction.X * t) - low.X;
                    float dz = start.Z + (direction.Z * t) - low.Z;
                    float base2 = radius + clearance;
                    if ((dx * dx) + (dz * dz) <= base2 * base2)
                    {
                        best = t;
                    }
                }
            }

            return best;
        }

        private static float SideEntry(float t, Vector3 start, Vector3 direction, float bottom, float top, float best)
        {
            if (t < 0f || t >= best)
            {
                return best;
            }

            float y = start.Y + (direction.Y * t);
            // The equation also describes a mirrored cone above the tip; the height range rejects
            // hits on it and on the side's extension below the underside.
            return y >= bottom && y <= top ? t : best;
        }
    }
}
