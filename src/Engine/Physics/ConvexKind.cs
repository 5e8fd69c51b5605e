namespace Howlwood.Engine.Physics;

/// <summary>The core of a <see cref="ConvexShape"/>; its radius rounds it.</summary>
internal enum ConvexKind : byte
{
    Point,
    Segment,
    Box,
    Triangle,
    Hull,
}
