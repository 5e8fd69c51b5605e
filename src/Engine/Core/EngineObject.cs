namespace Howlwood.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so code
/// that keeps a reference can test it the way it tests for "none".
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique per object, increasing in creation order.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked to).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftNone = left is null || left.IsDestroyed;
        bool rightNone = right is null || right.IsDestroyed;
        if (leftNone || rightNone)
        {
            return leftNone && rightNone;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>True for a live object; false for null or destroyed.</summary>
    public static implicit operator bool(EngineObject? value) => value is not null && !value.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Runtime.Destroy(target, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? target, float delay) => Runtime.Destroy(target, delay);

    /// <summary>Destroys the object now; for tools and tests, never mid-iteration in game code.</summary>
    public static void DestroyImmediate(EngineObject? target) => Runtime.DestroyNow(target);

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other)
        {
            return this == other;
        }

        return obj is null && IsDestroyed;
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;
}
