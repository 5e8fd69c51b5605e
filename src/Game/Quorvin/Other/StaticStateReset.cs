using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Clears the game's static caches (singleton and manager instances, static events) when the
/// engine runtime is reset, so that a fresh run never sees objects of the previous one.
/// </summary>
public static class StaticStateReset
{
    /// <summary>Adds a reset action; call once per cache, usually from a static constructor.</summary>
    public static void Register(Action reset) => Runtime.AddResetHandler(reset);
}
