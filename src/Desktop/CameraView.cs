using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Desktop;

/// <summary>
/// The matrices and frustum of one camera for one frame, in System.Numerics (row-vector) form.
/// The world stays in the game's left-handed frame; the view matrix ends with a flip of z into
/// OpenGL's right-handed eye space, so mirroring happens in exactly one place. Because that flip
/// reverses how triangles wind on screen, meshes are uploaded with their winding swapped.
/// </summary>
internal struct CameraView
{
    // Planes as (normal, distance): a point p is inside when Dot(normal, p) + distance >= 0.
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    // The part of the view an opening covers: the near and far planes and four planes through the
    // eye and the sides of a screen rectangle.
    private Vector4 windowLeft;
    private Vector4 windowRight;
    private Vector4 windowBottom;
    private Vector4 windowTop;
    private Matrix4x4 viewProjection;

    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Position;

    public void Set(Camera camera, float aspect)
    {
        Transform transform = camera.Transform;
        Position = transform.Position;
        Quaternion rotation = transform.Rotation;

        // World to the camera's own (left-handed) axes, then z flipped for OpenGL's eye space.
        View = Matrix4x4.CreateTranslation(-Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
            * Matrix4x4.CreateScale(1f, 1f, -1f);

        float nearClip = MathF.Max(0.01f, camera.NearClip);
        float farClip = MathF.Max(nearClip + 0.01f, camera.FarClip);
        Projection = Perspective(camera.FieldOfView * Mathf.Deg2Rad, aspect, nearClip, farClip);

        Matrix4x4 m = View * Projection;
        viewProjection = m;

        // Clip-space planes (Gribb and Hartmann); with row vectors the clip coordinates are the
        // matrix columns, so each plane is a sum of two columns.
        left = PlaneOf(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        right = PlaneOf(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        bottom = PlaneOf(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        top = PlaneOf(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        near = PlaneOf(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        far = PlaneOf(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>False only when the box lies wholly outside one of the six planes.</summary>
    public readonly bool Intersects(in Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        return IsInside(left, center, extents)
            && IsInside(right, center, extents)
            && IsInside(bottom, center, extents)
            && IsInside(top, center, extents)
            && IsInside(near, center, extents)
            && IsInside(far, center, extents);
    }

    /// <summary>
    /// Narrows the window to the screen rectangle round the points (an opening's rim); false when
    /// that cannot be done safely because some lie behind the eye, so the whole view stays open.
    /// <paramref name="isEmpty"/> tells that the opening is out of view altogether.
    /// </summary>
    public bool TrySetWindow(ReadOnlySpan<Vector3> points, out bool isEmpty)
    {
        isEmpty = false;
        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float minY = float.PositiveInfinity;
        float maxY = float.NegativeInfinity;
        int behind = 0;
        for (int i = 0; i < points.Length; i++)
        {
            Vector4 clip = Vector4.Transform(new Vector4(points[i], 1f), viewProjection);
            if (clip.W <= 1e-3f)
            {
                behind++;
                continue;
            }

            float x = clip.X / clip.W;
            float y = clip.Y / clip.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        if (points.Length == 0 || behind == points.Length)
        {
            // Wholly behind the eye (the hull is too, w being linear): nothing is seen through it.
            isEmpty = points.Length > 0;
            return isEmpty;
        }

        if (behind > 0)
        {
            return false;
        }

        minX = MathF.Max(minX, -1f);
        maxX = MathF.Min(maxX, 1f);
        minY = MathF.Max(minY, -1f);
        maxY = MathF.Min(maxY, 1f);
        if (minX >= maxX || minY >= maxY)
        {
            isEmpty = true;
            return true;
        }

        Matrix4x4 m = viewProjection;
        windowLeft = PlaneOf(m.M11 - (minX * m.M14), m.M21 - (minX * m.M24), m.M31 - (minX * m.M34), m.M41 - (minX * m.M44));
        windowRight = PlaneOf((maxX * m.M14) - m.M11, (maxX * m.M24) - m.M21, (maxX * m.M34) - m.M31, (maxX * m.M44) - m.M41);
        windowBottom = PlaneOf(m.M12 - (minY * m.M14), m.M22 - (minY * m.M24), m.M32 - (minY * m.M34), m.M42 - (minY * m.M44));
        windowTop = PlaneOf((maxY * m.M14) - m.M12, (maxY * m.M24) - m.M22, (maxY * m.M34) - m.M32, (maxY * m.M44) - m.M42);
        return true;
    }

    /// <summary>False only when the box lies wholly outside one of the window's planes.</summary>
    public readonly bool IntersectsWindow(in Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        return IsInside(windowLeft, center, extents)
            && IsInside(windowRight, center, extents)
            && IsInside(windowBottom, center, extents)
            && IsInside(windowTop, center, extents)
            && IsInside(near, center, extents)
            && IsInside(far, center, extents);
    }

    /// <summary>True when the box lies wholly inside the window's planes.</summary>
    public readonly bool ContainsInWindow(in Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        return IsWhollyInside(windowLeft, center, extents)
            && IsWhollyInside(windowRight, center, extents)
            && IsWhollyInside(windowBottom, center, extents)
            && IsWhollyInside(windowTop, center, extents)
            && IsWhollyInside(near, center, extents)
            && IsWhollyInside(far, center, extents);
    }

    /// <summary>True when the box lies wholly inside all six planes.</summary>
    public readonly bool Contains(in Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        return IsWhollyInside(left, center, extents)
            && IsWhollyInside(right, center, extents)
            && IsWhollyInside(bottom, center, extents)
            && IsWhollyInside(top, center, extents)
            && IsWhollyInside(near, center, extents)
            && IsWhollyInside(far, center, extents);
    }

    /// <summary>OpenGL perspective (depth -1..1) in row-vector form.</summary>
    private static Matrix4x4 Perspective(float fieldOfViewY, float aspect, float nearClip, float farClip)
    {
        float f = 1f / MathF.Tan(fieldOfViewY * 0.5f);
        float range = nearClip - farClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (farClip + nearClip) / range, -1f,
            0f, 0f, 2f * farClip * nearClip / range, 0f);
    }

    private static Vector4 PlaneOf(float a, float b, float c, float d)
    {
        float length = MathF.Sqrt((a * a) + (b * b) + (c * c));
        float inverse = length > 1e-12f ? 1f / length : 0f;
        return new Vector4(a, b, c, d) * inverse;
    }

    private static bool IsWhollyInside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        float reach = (MathF.Abs(plane.X) * extents.X) + (MathF.Abs(plane.Y) * extents.Y) + (MathF.Abs(plane.Z) * extents.Z);
        return (plane.X * center.X) + (plane.Y * center.Y) + (plane.Z * center.Z) + plane.W >= reach;
    }

    private static bool IsInside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        float reach = (MathF.Abs(plane.X) * extents.X) + (MathF.Abs(plane.Y) * extents.Y) + (MathF.Abs(plane.Z) * extents.Z);
        return (plane.X * center.X) + (plane.Y * center.Y) + (plane.Z * center.Z) + plane.W >= -reach;
    }
}
