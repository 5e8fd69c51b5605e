namespace Howlwood.Engine.Core;

/// <summary>Why a file could not be written, told apart so that the player can be told what to do.</summary>
public enum WriteFailure
{
    None,

    /// <summary>No space is left on the disk (or the user's quota is spent).</summary>
    DiskFull,

    /// <summary>The folder or file may not be written (permissions, a read-only disk).</summary>
    NotAllowed,

    /// <summary>Any other input/output error.</summary>
    Other,

    /// <summary>A folder stands at a name the game writes its file to; the data folder itself may be writable.</summary>
    NameTaken,
}
