namespace Howlwood.Game;

/// <summary>How a shown advertisement ended.</summary>
public enum AdShowCompletionState
{
    /// <summary>Closed before its end.</summary>
    Skipped = 0,

    /// <summary>Watched to its end.</summary>
    Completed = 1,

    Unknown = 2,
}
