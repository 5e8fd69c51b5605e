namespace Howlwood.Game;

/// <summary>The guide's hints and fingers, and what the player has already learnt.</summary>
public class GuideManager : Manager<GuideManager>
{
    [Save]
    public bool cheerUpWasPressed;

    [Save]
    public Dictionary<GuideElementId, float> idToGlobalActiveTime = new();

    /// <summary>Seconds of movement counted toward lifting the first-quest block.</summary>
    [Save]
    public float questBlockByMoveCurTime;

    [Save]
    public bool questBlockByMoveRemoved;

    [Save]
    public int questPanelOpenWithFingerCurCount;

    [Save]
    public HashSet<string> shownEffectInfos = new();

    [Save]
    public HashSet<string> shownHints = new();

    [Save]
    public int touchGuideCurCount;

    [Save]
    public bool wasAchievementsButtonPressed;

    [Save]
    public bool wasCompanionEffectWindowOpenedByPlayer;

    [Save]
    public bool wasMenuButtonPressed;

    [Save]
    public bool wasSpellEffectWindowOpenedByPlayer;

    [Save]
    public bool wasTalentsButtonPressed;

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(cheerUpWasPressed), () => cheerUpWasPressed, value => cheerUpWasPressed = value);
        members.Add(nameof(idToGlobalActiveTime), () => idToGlobalActiveTime, value => idToGlobalActiveTime = value);
        members.Add(nameof(questBlockByMoveCurTime), () => questBlockByMoveCurTime, value => questBlockByMoveCurTime = value);
        members.Add(nameof(questBlockByMoveRemoved), () => questBlockByMoveRemoved, value => questBlockByMoveRemoved = value);
        members.Add(nameof(questPanelOpenWithFingerCurCount), () => questPanelOpenWithFingerCurCount, value => questPanelOpenWithFingerCurCount = value);
        members.Add(nameof(shownEffectInfos), () => shownEffectInfos, value => shownEffectInfos = value);
        members.Add(nameof(shownHints), () => shownHints, value => shownHints = value);
        members.Add(nameof(touchGuideCurCount), () => touchGuideCurCount, value => touchGuideCurCount = value);
        members.Add(nameof(wasAchievementsButtonPressed), () => wasAchievementsButtonPressed, value => wasAchievementsButtonPressed = value);
        members.Add(nameof(wasCompanionEffectWindowOpenedByPlayer), () => wasCompanionEffectWindowOpenedByPlayer, value => wasCompanionEffectWindowOpenedByPlayer = value);
        members.Add(nameof(wasMenuButtonPressed), () => wasMenuButtonPressed, value => wasMenuButtonPressed = value);
        members.Add(nameof(wasSpellEffectWindowOpenedByPlayer), () => wasSpellEffectWindowOpenedByPlayer, value => wasSpellEffectWindowOpenedByPlayer = value);
        members.Add(nameof(wasTalentsButtonPressed), () => wasTalentsButtonPressed, value => wasTalentsButtonPressed = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
