namespace Howlwood.Game;

/// <summary>What kind of build this is: a release build shows players no developer information.</summary>
public static class BuildFlavour
{
#if DEBUG
    public const DebugManager.Mode DebugMode = DebugManager.Mode.Development;
#else
    public const DebugManager.Mode DebugMode = DebugManager.Mode.Release;
#endif
}
