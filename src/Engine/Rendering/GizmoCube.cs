using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>A recorded debug cube: the unit cube at the origin carried to the world by <see cref="Transform"/>.</summary>
public readonly record struct GizmoCube(Matrix4x4 Transform, Color Color, bool IsWire);
