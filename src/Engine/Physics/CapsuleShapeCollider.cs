using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>A capsule's shape: a centre, a radius and a tip-to-tip height; the capsule collider and the character controller share it.</summary>
public abstract class CapsuleShapeCollider : RoundCollider
{
    private float height = 2f;

    /// <summary>Length from one cap's tip to the other's; never shorter than the diameter.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// The core segment of the capsule standing along <paramref name="worldAxis"/> through <paramref name="middle"/>,
    /// its height scaled by <paramref name="axisScale"/> and its radius by <paramref name="radiusScale"/>, and the box round it.
    /// </summary>
    private protected void ComputeCapsule(Vector3 middle, Vector3 worldAxis, float axisScale, float radiusScale, out Vector3 start, out Vector3 end, out float scaledRadius, out Bounds bounds)
    {
        scaledRadius = Radius * radiusScale;
        float halfSegment = MathF.Max(0f, (height * axisScale * 0.5f) - scaledRadius);
        start = middle - (worldAxis * halfSegment);
        end = middle + (worldAxis * halfSegment);
        bounds = Bounds.FromMinMax(Vector3.Min(start, end) - new Vector3(scaledRadius), Vector3.Max(start, end) + new Vector3(scaledRadius));
    }
}
