namespace Howlwood.Engine.Core;

/// <summary>What stands at a name in the data folder, seen without following a link or opening anything.</summary>
public enum DataFileKind
{
    Missing,

    /// <summary>A plain file: the only kind the game reads or replaces by writing.</summary>
    Regular,

    Folder,

    /// <summary>A symbolic link, wherever it points.</summary>
    Link,

    /// <summary>A named pipe: opening it to read or write waits for the other end.</summary>
    Pipe,

    /// <summary>A character or block device (/dev/zero never ends, /dev/full refuses every write).</summary>
    Device,

    Socket,
}
