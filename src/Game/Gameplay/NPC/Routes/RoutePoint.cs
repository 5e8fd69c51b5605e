using System.Numerics;

namespace Howlwood.Game;

/// <summary>One moment of a route plan: when it is reached, how fast, where, and how the mover got there.</summary>
public readonly struct RoutePoint
{
    public RoutePoint(double time, float speed, Vector3 position, Vector3 direction, Type type)
    {
        this.time = time;
        this.speed = speed;
        this.position = position;
        this.direction = direction;
        this.type = type;
    }

    /// <summary>How the mover travels from the previous point to this one.</summary>
    public enum Type
    {
        Waiting = 0,
        UniformMotion = 1,
        Acceleration = 2,
        Deceleration = 3,
    }

    /// <summary>Seconds since the start of the loop.</summary>
    public readonly double time;

    /// <summary>Speed on reaching the point.</summary>
    public readonly float speed;

    public readonly Vector3 position;

    /// <summary>Unit direction of the leg that ends here.</summary>
    public readonly Vector3 direction;

    public readonly Type type;
}
