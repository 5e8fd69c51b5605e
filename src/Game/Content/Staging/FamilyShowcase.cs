using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at the family in the real game: once the menu shows (so the glade shows
/// the pack) and again once the wolf has spawned, it founds a family of the spouse and the given
/// number of children, every child but the last grown up and the last one halfway through its
/// middle stage, so each model and size shows.
/// </summary>
public sealed class FamilyShowcase : Behaviour
{
    public const int MaxChildren = 4;

    private const float WaitSeconds = 1f;

    private static int children;
    private float waited;
    private bool isDone;

    public static bool IsKnown(string count) => int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= MaxChildren;

    public static void Begin(string count)
    {
        children = int.Parse(count, NumberStyles.None, CultureInfo.InvariantCulture);
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        Quorvin.Window.Opened += OnWindowOpened;
    }

    protected override void Update()
    {
        waited += Time.UnscaledDeltaTime;
        if (isDone || waited < WaitSeconds || Manager<FamilyManager>.InstanceOrNull is not { } family)
        {
            return;
        }

        isDone = true;
        for (int i = family.CurChildCount; i < children; i++)
        {
            if (!family.MakeChild(false) || family.GrowingChild is not { } child)
            {
                break;
            }

            bool isLast = i == children - 1;
            float start = family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)?.stageUpExperience ?? 0f;
            float mid = family.GetScheme(FamilyMemberScheme.Id.ChildMidStage)?.stageUpExperience ?? 0f;
            family.AddExperience(isLast ? start + (0.5f * mid) : start + mid, child);
        }

        Log.Info($"Family showcase: the spouse and {family.CurChildCount} children.");
    }

    private static void OnWindowOpened(Quorvin.Window? previous)
    {
        if (Quorvin.Window.CurWindow is not MenuWindow)
        {
            return;
        }

        Quorvin.Window.Opened -= OnWindowOpened;
        new GameObject(nameof(FamilyShowcase)).AddComponent<FamilyShowcase>();
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(FamilyShowcase)).AddComponent<FamilyShowcase>();
    }
}
