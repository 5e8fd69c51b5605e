namespace Howlwood.Game;

/// <summary>Why a save was not read.</summary>
public enum SaveReadFailure
{
    None = 0,

    /// <summary>Shorter than its digest, or the digest does not match the body.</summary>
    InvalidDigest = 1,

    /// <summary>The body is malformed, over a limit, or holds something the reader does not accept.</summary>
    InvalidBody = 2,
}
