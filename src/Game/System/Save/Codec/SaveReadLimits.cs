namespace Howlwood.Game;

/// <summary>
/// Bounds on what a save may contain. Reading refuses data past them before allocating for it;
/// writing refuses to produce data past them, so every save written can be read back.
/// </summary>
public sealed class SaveReadLimits
{
    public static readonly SaveReadLimits Default = new();

    /// <summary>Largest body in bytes (digest excluded).</summary>
    public int MaxBodyBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Largest whole save (body and digest); a larger file is refused unread.</summary>
    public long MaxFileBytes => (long)MaxBodyBytes + SaveFileCodec.DigestLength;

    /// <summary>Most records in one body.</summary>
    public int MaxRecords { get; init; } = 1_000_000;

    /// <summary>Most elements in one array.</summary>
    public int MaxArrayLength { get; init; } = 1_000_000;

    /// <summary>Longest string value, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 1024 * 1024;

    /// <summary>Longest type, member or library name, in UTF-8 bytes.</summary>
    public int MaxNameBytes { get; init; } = 4096;

    /// <summary>Most members of one class.</summary>
    public int MaxMembers { get; init; } = 256;

    /// <summary>Deepest nesting of objects and arrays below the root (the root is level 1).</summary>
    public int MaxDepth { get; init; } = 64;
}
