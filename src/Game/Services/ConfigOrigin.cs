namespace Howlwood.Game;

/// <summary>Where a remote configuration came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing was fetched; the game's own values stand.</summary>
    Default = 0,

    /// <summary>The copy kept from an earlier fetch.</summary>
    Cached = 1,

    /// <summary>Fresh from the service.</summary>
    Remote = 2,
}
