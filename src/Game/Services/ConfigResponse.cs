namespace Howlwood.Game;

/// <summary>The answer to a remote configuration fetch.</summary>
public readonly record struct ConfigResponse(ConfigRequestStatus Status, ConfigOrigin RequestOrigin);
