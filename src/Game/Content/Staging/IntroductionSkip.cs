using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// For benchmarks and staged views: counts the new game's introduction hint as seen, so its window
/// neither pauses a measured run nor covers the staged scene.
/// </summary>
public static class IntroductionSkip
{
    private static bool isBegun;

    public static void Begin()
    {
        if (isBegun)
        {
            return;
        }

        isBegun = true;
        SaveManager.LoadEnded += (_, _) => MarkSeen();
        SceneChanger.activeSceneChanged += _ => MarkSeen();
        MarkSeen();
    }

    private static void MarkSeen()
    {
        if (GuideManager.InstanceOrNull is { introductionHint: { Length: > 0 } hint } guide)
        {
            guide.shownHints.Add(hint);
        }
    }
}
