using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Tells destroy and disable hooks that the application is quitting, so they skip teardown work
/// (searching, spawning, raising events, returning objects to pools).
/// </summary>
public static class ApplicationQuittingChecker
{
    /// <summary>
    /// The engine raises this flag right before its quitting notification and keeps it through
    /// every destroy and disable hook of the quit path.
    /// </summary>
    public static bool IsQuitting => Application.IsQuitting;
}
