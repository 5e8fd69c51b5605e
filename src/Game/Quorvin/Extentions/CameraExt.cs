/*
 * Lets the bounded world-to-screen conversion be called on a camera, with CameraUtils doing all
 * the work.
 */
using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

public static class CameraExt
{
    /// <inheritdoc cref="CameraUtils.WorldToScreenBounded"/>
    public static Vector3 WorldToScreenBounded(this Camera camera, Vector3 worldPosition)
        => CameraUtils.WorldToScreenBounded(camera, worldPosition);
}
