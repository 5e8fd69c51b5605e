using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Clears the game's static caches (singleton and manager instances) when the engine runtime is
/// reset, so that a fresh run never sees objects of the previous one.
/// </summary>
public static class StaticStateReset
{
    private static readonly List<Action> resets = new();
    private static readonly ResetHook hook = new();

    /// <summary>Adds a reset action; call once per cache, usually from a static constructor.</summary>
    public static void Register(Action reset) => resets.Add(reset);

    /// <summary>Call whenever a registered cache is written: puts the hook back after a runtime reset.</summary>
    public static void Track() => Runtime.AddSystem(hook);

    private sealed class ResetHook : RuntimeSystem
    {
        public override void OnReset()
        {
            for (int i = 0; i < resets.Count; i++)
            {
                resets[i]();
            }
        }
    }
}
