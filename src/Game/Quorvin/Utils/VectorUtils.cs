using System.Numerics;

namespace Howlwood.Game.Quorvin;

public static class VectorUtils
{
    private const float DegreesToRadians = 0.017453292f;

    public enum Vector2Plane
    {
        XY = 0,
        XZ = 1,
    }

    /// <summary>
    /// XZ: the horizontal direction turned by angle from +z toward +x. XY puts the sine on y and
    /// the cosine on z.
    /// </summary>
    public static Vector3 GetVectorFromAngle(float angle, Vector2Plane vectorPlane = Vector2Plane.XZ)
    {
        float radians = angle * DegreesToRadians;
        float s = MathF.Sin(radians);
        float c = MathF.Cos(radians);
        return vectorPlane switch
        {
            Vector2Plane.XZ => new Vector3(s, 0f, c),
            Vector2Plane.XY => new Vector3(0f, s, c),
            _ => new Vector3(0f, 0f, c),
        };
    }

    /// <summary>Whether segment p1-p2 meets segment p3-p4; touching end points count.</summary>
    public static bool GetSegmentsIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        Vector2 d1 = p2 - p1;
        Vector2 d2 = p4 - p3;
        Vector2 w = p3 - p1;
        float denominator = (d1.X * d2.Y) - (d1.Y * d2.X);
        if (denominator.NearlyEqual(0f))
        {
            return false;
        }

        float u = ((d1.Y * w.X) - (d1.X * w.Y)) / denominator;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        float t = ((w.X * d2.Y) - (w.Y * d2.X)) / denominator;
        if (t < 0f || t > 1f)
        {
            return false;
        }

        intersection = p1 + (d1 * t);
        return true;
    }

    /// <summary>The meeting point of the infinite lines through the two segments, when they meet.</summary>
    public static bool GetSegmentsIntersection3D(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, out Vector3 intersection)
    {
        Vector3 d1 = p2 - p1;
        Vector3 d2 = p4 - p3;
        Vector3 w = p3 - p1;
        Vector3 normal = Vector3.Cross(d1, d2);
        float normalLengthSquared = normal.LengthSquared();
        if (MathF.Abs(Vector3.Dot(w, normal)) < 0.0001f && normalLengthSquared > 0.0001f)
        {
            float t = Vector3.Dot(Vector3.Cross(w, d2), normal) / normalLengthSquared;
            intersection = p1 + (d1 * t);
            return true;
        }

        intersection = Vector3.Zero;
        return false;
    }
}
