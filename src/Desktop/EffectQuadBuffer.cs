using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop;

/// <summary>One frame's quads of one blend mode and shape, as instance matrices; grows only when a frame needs more than ever before.</summary>
internal sealed class EffectQuadBuffer
{
    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A quad spanning <paramref name="axisX"/> and <paramref name="axisY"/> around <paramref name="center"/>, tinted <paramref name="color"/>.</summary>
    public void Add(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 normal, Color color)
    {
        if (Count == Instances.Length)
        {
            Matrix4x4[] grown = new Matrix4x4[Instances.Length * 2];
            Array.Copy(Instances, grown, Count);
            Instances = grown;
        }

        Instances[Count++] = new Matrix4x4(
            axisX.X, axisX.Y, axisX.Z, color.r,
            axisY.X, axisY.Y, axisY.Z, color.g,
            normal.X, normal.Y, normal.Z, color.b,
            center.X, center.Y, center.Z, color.a);
    }
}
