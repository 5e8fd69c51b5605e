using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>An upright solid cylinder (axis along world y, centred on <see cref="center"/>) for point and ray tests.</summary>
public readonly struct BoundingCylinder
{
    public readonly Vector3 center;
    public readonly float radius;
    public readonly float height;

    /// <summary>Height of the bottom cap.</summary>
    public readonly float bottomY;

    public BoundingCylinder(Vector3 center, float radius, float height)
    {
        this.center = center;
        this.radius = radius;
        this.height = height;
        bottomY = center.Y - (height / 2f);
    }

    public Vector3 WorldToLocal(Vector3 position) => position - center;

    /// <summary>True on or inside the side and the caps.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 local = WorldToLocal(point);
        return (local.X * local.X) + (local.Z * local.Z) <= radius * radius
            && point.Y >= bottomY
            && point.Y <= bottomY + height;
    }

    /// <summary>
    /// Whether the ray meets the cylinder; <paramref name="distance"/> is where it enters along the ray,
    /// 0 when the origin is already inside. No hit gives distance 0.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 origin = WorldToLocal(ray.Origin);
        Vector3 direction = ray.Direction;
        float enter = 0f;
        float exit = float.PositiveInfinity;

        // Side: the part of the ray whose xz projection lies within the radius.
        float a = (direction.X * direction.X) + (direction.Z * direction.Z);
        float c = (origin.X * origin.X) + (origin.Z * origin.Z) - (radius * radius);
        if (a < 1e-12f)
        {
            if (c > 0f)
            {
                return false;
            }
        }
        else
        {
            float b = 2f * ((direction.X * origin.X) + (direction.Z * origin.Z));
            float discriminant = (b * b) - (4f * a * c);
            if (discriminant < 0f)
            {
                return false;
            }

            float root = MathF.Sqrt(discriminant);
            enter = MathF.Max(enter, (-b - root) / (2f * a));
            exit = MathF.Min(exit, (-b + root) / (2f * a));
        }

        // Caps: the part of the ray between the bottom and the top height.
        float bottom = bottomY - center.Y;
        float top = bottom + height;
        if (MathF.Abs(direction.Y) < 1e-12f)
        {
            if (origin.Y < bottom || origin.Y > top)
            {
                return false;
            }
        }
        else
        {
            float near = (bottom - origin.Y) / direction.Y;
            float far = (top - origin.Y) / direction.Y;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            enter = MathF.Max(enter, near);
            exit = MathF.Min(exit, far);
        }

        if (enter > exit)
        {
            return false;
        }

        distance = enter;
        return true;
    }
}
