using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The rock shell of a cave: a lumpy dome of outer and inner faces with the wall left open for a
/// mouth, and rim faces closing the cut. Built in the cave's own space (mouth along +z, floor at y = 0).
/// The same grid gives the navigation obstacles along the foot of the wall.
/// </summary>
internal static class CaveGeometry
{
    private static readonly Color RockLight = new(0.60f, 0.58f, 0.54f);
    private static readonly Color RockDark = new(0.47f, 0.45f, 0.42f);
    private static readonly Color Moss = new(0.30f, 0.40f, 0.22f);

    public static int Segments(CaveData cave) => cave.IsForBoss ? 20 : 16;

    private static int Rings(CaveData cave) => cave.IsForBoss ? 7 : 6;

    private static int MouthSegments(CaveData cave) => cave.IsForBoss ? 3 : 2;

    private static int MouthRings(CaveData cave) => cave.IsForBoss ? 3 : 2;

    private static float Thickness(CaveData cave) => cave.IsForBoss ? 1.8f : 1.2f;

    private static bool IsMouthCell(CaveData cave, int a, int e) => e < MouthRings(cave) && IsInMouthArc(cave, a);

    /// <summary>Segment a spans headings [a, a + 1] x step, offset so the mouth straddles +z.</summary>
    private static bool IsInMouthArc(CaveData cave, int a)
    {
        int n = Segments(cave);
        int m = MouthSegments(cave);
        int start = n - (m / 2);
        for (int k = 0; k < m; k++)
        {
            if ((start + k) % n == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Local heading of grid column a, in radians from +z towards +x.</summary>
    private static float Heading(CaveData cave, int a)
    {
        int n = Segments(cave);
        float offset = MouthSegments(cave) % 2 == 0 ? 0f : -0.5f;
        return MathF.Tau * (a + offset) / n;
    }

    private static float Lump(CaveData cave, int a, int e)
    {
        int n = Segments(cave);
        int seed = (int)(cave.Center.X * 7.3f) ^ (int)(cave.Center.Z * 13.1f);
        return FacetMeshBuilder.Hash(seed + (a % n), e) - 0.5f;
    }

    /// <summary>A point of the outer (or inner) shell at column a, ring e.</summary>
    private static Vector3 ShellPoint(CaveData cave, int a, int e, bool isInner)
    {
        int rings = Rings(cave);
        float theta = MathF.PI * 0.5f * e / rings;
        float lump = e == rings ? 0f : Lump(cave, a, e);
        float radius = cave.Radius * (1f + (0.16f * lump));
        float height = cave.Height * (1f + (0.08f * lump));
        if (isInner)
        {
            float t = Thickness(cave);
            radius -= t;
            height -= t;
        }

        float heading = Heading(cave, a);
        float ring = radius * MathF.Cos(theta);
        float y = (height * MathF.Sin(theta)) - 0.4f;
        return new Vector3(MathF.Sin(heading) * ring, y, MathF.Cos(heading) * ring);
    }

    private static Color RockColor(CaveData cave, int a, int e, int face)
    {
        float h = FacetMeshBuilder.Hash((a * 31) + face, e + (cave.IsForBoss ? 1000 : 0));
        Color rock = Color.Lerp(RockLight, RockDark, h);
        if (e >= Rings(cave) - 2 && h > 0.55f)
        {
            rock = Color.Lerp(rock, Moss, 0.5f);
        }

        return FacetMeshBuilder.Shade(rock, 1f);
    }

    public static Mesh BuildMesh(CaveData cave)
    {
        int n = Segments(cave);
        int rings = Rings(cave);
        var builder = new FacetMeshBuilder(n * rings * 6);
        var middle = new Vector3(0f, 0f, 0f);
        for (int e = 0; e < rings; e++)
        {
            for (int a = 0; a < n; a++)
            {
                if (IsMouthCell(cave, a, e))
                {
                    AddRims(builder, cave, a, e);
                    continue;
                }

                int next = (a + 1) % n;
                for (int shell = 0; shell < 2; shell++)
                {
                    bool isInner = shell == 1;
                    Vector3 p00 = ShellPoint(cave, a, e, isInner);
                    Vector3 p10 = ShellPoint(cave, next, e, isInner);
                    Vector3 p01 = ShellPoint(cave, a, e + 1, isInner);
                    Vector3 p11 = ShellPoint(cave, next, e + 1, isInner);
                    Vector3 centroid = (p00 + p10 + p01 + p11) * 0.25f;
                    Vector3 outward = centroid - middle;
                    if (isInner)
                    {
                        outward = -outward;
                    }

                    Color color = RockColor(cave, a, e, shell);
                    if (e == rings - 1)
                    {
                        builder.TriangleFacing(p00, p10, p01, outward, color);
                    }
                    else
                    {
                        builder.TriangleFacing(p00, p10, p11, outward, color);
                        builder.TriangleFacing(p00, p11, p01, outward, FacetMeshBuilder.Shade(color, 0.94f));
                    }
                }
            }
        }

        Mesh mesh = builder.ToMesh(cave.IsForBoss ? "BossCave" : "Cave");
        return mesh;
    }

    /// <summary>Closes the cut between outer and inner shell along each edge of a mouth cell that meets wall.</summary>
    private static void AddRims(FacetMeshBuilder builder, CaveData cave, int a, int e)
    {
        int n = Segments(cave);
        int prev = (a + n - 1) % n;
        int next = (a + 1) % n;
        Color color = FacetMeshBuilder.Shade(RockDark, 0.9f);
        if (!IsMouthCell(cave, prev, e))
        {
            AddRim(builder, cave, a, e, a, e + 1, ShellPoint(cave, next, e, false) - ShellPoint(cave, a, e, false), color);
        }

        if (!IsMouthCell(cave, next, e))
        {
            AddRim(builder, cave, next, e, next, e + 1, ShellPoint(cave, a, e, false) - ShellPoint(cave, next, e, false), color);
        }

        if (!IsMouthCell(cave, a, e + 1))
        {
            AddRim(builder, cave, a, e + 1, next, e + 1, ShellPoint(cave, a, e, false) - ShellPoint(cave, a, e + 1, false), color);
        }
    }

    private static void AddRim(FacetMeshBuilder builder, CaveData cave, int a0, int e0, int a1, int e1, Vector3 into, Color color)
    {
        Vector3 o0 = ShellPoint(cave, a0, e0, false);
        Vector3 o1 = ShellPoint(cave, a1, e1, false);
        Vector3 i0 = ShellPoint(cave, a0, e0, true);
        Vector3 i1 = ShellPoint(cave, a1, e1, true);
        builder.QuadFacing(o0, o1, i1, i0, into, color);
    }

    /// <summary>
    /// Gives a drawing room the cave's shape in world space: a box round the shell, an ellipsoid
    /// within the outer wall where an eye counts as inside, a plane behind the whole mouth and
    /// the mouth's rim points (both shells) whose hull holds the opening.
    /// </summary>
    public static void DescribeRoom(CaveData cave, PortalRoom room)
    {
        Quaternion turn = Quaternions.Euler(0f, cave.MouthYawDegrees, 0f);
        int n = Segments(cave);
        int mouthSegments = MouthSegments(cave);
        int first = n - (mouthSegments / 2);
        var points = new List<Vector3>((mouthSegments + 1) * (MouthRings(cave) + 1) * 2);
        float nearestZ = float.PositiveInfinity;
        for (int k = 0; k <= mouthSegments; k++)
        {
            int a = (first + k) % n;
            for (int e = 0; e <= MouthRings(cave); e++)
            {
                for (int shell = 0; shell < 2; shell++)
                {
                    Vector3 p = ShellPoint(cave, a, e, shell == 1);
                    nearestZ = MathF.Min(nearestZ, p.Z);
                    points.Add(cave.Center + Vector3.Transform(p, turn));
                }
            }
        }

        // Inside the outer wall counts: lumps take at most 8 % off its radius and 4 % off its
        // height, and the facets cut the curve by under 3 %. An eye in the rock itself sees the
        // outside through the walls' backs either way, so only the cave's own space matters.
        float innerRadius = cave.Radius * 0.92f * 0.97f;
        float innerHeight = cave.Height * 0.96f * 0.97f;
        float reach = cave.Radius * 1.1f;
        room.Bounds = Bounds.FromMinMax(
            cave.Center + new Vector3(-reach, -1f, -reach),
            cave.Center + new Vector3(reach, (cave.Height * 1.1f) + 0.5f, reach));
        room.InteriorCenter = cave.Center + new Vector3(0f, -0.4f, 0f);
        room.InteriorRadii = new Vector3(innerRadius, innerHeight, innerRadius);
        room.OpeningPlaneNormal = cave.MouthDirection;
        room.OpeningPlanePoint = cave.Center + Vector3.Transform(new Vector3(0f, 0f, nearestZ - 0.3f), turn);
        room.OpeningPoints = points.ToArray();
    }

    /// <summary>World-space boxes along the foot of the wall (the mouth left open), for the navigation bake.</summary>
    public static void AddWallObstacles(CaveData cave, List<NavMeshBuildObstacle> obstacles)
    {
        int n = Segments(cave);
        Quaternion turn = Quaternions.Euler(0f, cave.MouthYawDegrees, 0f);
        for (int a = 0; a < n; a++)
        {
            if (IsMouthCell(cave, a, 0))
            {
                continue;
            }

            int next = (a + 1) % n;
            Vector3 o0 = ShellPoint(cave, a, 0, false);
            Vector3 o1 = ShellPoint(cave, next, 0, false);
            Vector3 i0 = ShellPoint(cave, a, 0, true);
            Vector3 i1 = ShellPoint(cave, next, 0, true);
            Vector3 center = (o0 + o1 + i0 + i1) * 0.25f;
            Vector3 along = ((o1 - o0) + (i1 - i0)) * 0.5f;
            float length = along.Length() + 0.6f;
            float depth = (Vector3.Distance(o0, i0) + Vector3.Distance(o1, i1)) * 0.5f + 0.4f;
            Vector3 worldCenter = cave.Center + Vector3.Transform(new Vector3(center.X, 1.5f, center.Z), turn);
            Vector3 worldAlong = Vector3.Transform(along, turn);
            float yaw = MathF.Atan2(worldAlong.X, worldAlong.Z) * Mathf.Rad2Deg;

            // The box's own z runs along the wall, its x across it.
            obstacles.Add(NavMeshBuildObstacle.Box(worldCenter, new Vector3(depth, 3f, length), yaw));
        }
    }
}
