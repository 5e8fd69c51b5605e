namespace Howlwood.Engine.Physics;

/// <summary>What a sweep does with shapes that already touch where it starts.</summary>
internal enum SweepMode
{
    /// <summary>Report them as hits at distance 0 (the all-hits casts).</summary>
    ReportOverlaps,

    /// <summary>Leave them out (the nearest-hit casts).</summary>
    SkipOverlaps,

    /// <summary>Moving bodies: let go of what the shape moves away from or is stuck inside.</summary>
    Motion,
}
