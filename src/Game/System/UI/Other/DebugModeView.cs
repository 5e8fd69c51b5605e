using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Whether the interface shows itself as in a release build: the player sees the version and the
/// loading percentage, testers see the start-up modules. A release build counts as release mode.
/// </summary>
internal static class DebugModeView
{
    static DebugModeView()
    {
        StaticStateReset.Register(() => ForcedRelease = null);
    }

    /// <summary>Set to pin the mode (tests); null follows the build.</summary>
    public static bool? ForcedRelease { get; set; }

    public static bool IsRelease => ForcedRelease ?? !Application.IsDevelopmentBuild;
}
