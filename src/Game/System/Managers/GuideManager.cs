using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The guide's director: what the player is busy with and when it last was, the first-quest block
/// until the wolf has moved for a while, the hints by name, and what the player has already learnt.
/// </summary>
public partial class GuideManager : Manager<GuideManager>
{
    public float tutorialSessionLimit = 4f;
    public float tutorialGlobalLimit = 30f;
    public float eatHealthThreshold = 40f;
    public float feedHealthThreshold = 30f;
    public bool guideChildDemandAlways = true;
    public int achievementsGuideLevel = 25;
    public int questPanelOpenMaxCountInSession = 2;
    public int questPanelOpenWithFingerMaxCount = 7;
    public float joystickInputForGuide = 0.5f;
    public float sessionJoystickTime = 10f;
    public float sessionTouchTime = 7f;
    public int touchGuideMaxCount = 5;

    /// <summary>Runs with the move keys used for <see cref="sessionJoystickTime"/> after which the movement finger stops for good.</summary>
    public int joystickGuideMaxCount = 5;
    public string? introductionHint;
    public string? companionHint;
    public string? bossFirstWinHint;
    public string? bossLastHint;
    public float watchCompanionTime = 2f;
    public float effectGuideDelay = 1f;
    public float playerFreeDefaultTime = 7f;
    public bool blockQuestBeforeMovementTutorial = true;
    public float movementTime = 40f;
    public float stopRemoteExtraRange = 50f;
    public float startRemoteMaxRange = 300f;
    public int maxRemoteMinibosses = 3;
    public Color distancePanelMinColor = Color.White;
    public Color distancePanelMaxColor = Color.White;

    private static readonly Situation[] OngoingSituations =
    [
        Situation.Drinking,
        Situation.Eating,
        Situation.Fighting,
        Situation.GivingGift,
        Situation.ReceivingGratitude,
        Situation.Digging,
        Situation.ReceivingQuestReward,
        Situation.WatchingBossDefeat,
    ];

    private static readonly GuideElementId[] AllGuideElementIds = Enum.GetValues<GuideElementId>();
    private static readonly GuideContext[] AllContexts = Enum.GetValues<GuideContext>();

    /// <summary>The marks whose visible time is limited: the six fingers and the menu's buttons.</summary>
    private const GuideElementId TutorialElementsMask = GuideElementId.FingerMask | GuideElementId.NonGameButtonMask;

    private readonly Dictionary<Situation, double> situationToLastOccurrenceTime = new();
    private readonly Dictionary<GuideElementId, float> idToSessionActiveTime = new();
    private readonly HashSet<GuideElementId> idsWithUpdatedActiveTime = new();
    private readonly HashSet<GuideElementId> expiredIds = new();
    private readonly Queue<string> scheduledHints = new();
    private readonly Timer watchCompanionTimer = new(2f, Timer.StartState.Full);
    private bool needUpdateGuideElements;
    private int questPanelOpenCountInSession;
    private GuideElementId prevFingerMask;
    private bool companionFingerUpdateScheduled;
    private float curJoystickTime;
    private float curTouchTime;
    private bool prevIsJoystickActive;
    private bool prevIsPlayerMoving;
    private bool prevIsTouchActive;
    private bool endGameTalentLootDelayed;
    private float prevPlayerHealthPerc;
    private float prevFlockHealthPerc;
    private FoldingPanel? questFoldingPanel;

    // Not saved: the ring on Play comes back in every run until Play is pressed.
    private bool wasPlayButtonPressed;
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

    /// <summary>Runs in which the wolf was moved for <see cref="sessionJoystickTime"/>.</summary>
    [Save]
    public int joystickGuideCurCount;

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
        members.Add(nameof(joystickGuideCurCount), () => joystickGuideCurCount, value => joystickGuideCurCount = value);
        members.Add(nameof(wasAchievementsButtonPressed), () => wasAchievementsButtonPressed, value => wasAchievementsButtonPressed = value);
        members.Add(nameof(wasCompanionEffectWindowOpenedByPlayer), () => wasCompanionEffectWindowOpenedByPlayer, value => wasCompanionEffectWindowOpenedByPlayer = value);
        members.Add(nameof(wasMenuButtonPressed), () => wasMenuButtonPressed, value => wasMenuButtonPressed = value);
        members.Add(nameof(wasSpellEffectWindowOpenedByPlayer), () => wasSpellEffectWindowOpenedByPlayer, value => wasSpellEffectWindowOpenedByPlayer = value);
        members.Add(nameof(wasTalentsButtonPressed), () => wasTalentsButtonPressed, value => wasTalentsButtonPressed = value);
    }

    /// <summary>What the player is busy with; the instant <see cref="ExpGained"/> is only recorded.</summary>
    [Flags]
    public enum Situation
    {
        Eating = 1,
        Fighting = 2,
        GivingGift = 4,
        ReceivingGratitude = 8,
        Digging = 16,
        ReceivingQuestReward = 32,
        ExpGained = 64,
        Drinking = 128,

        /// <summary>A beaten boss surrenders and flees, or the last one dies: nothing should cover it.</summary>
        WatchingBossDefeat = 256,
        LongTermMask = 191,
        AllMask = int.MaxValue,
    }

    public Dictionary<string, Hint> NameToHint { get; } = new();

    /// <summary>The first quest waits until the wolf has moved for a while at level 1.</summary>
    public bool IsFirstQuestBlockedByGuide
        => blockQuestBeforeMovementTutorial && !questBlockByMoveRemoved && (Manager<PlayerManager>.InstanceOrNull?.Level ?? 1) == 1;

    public Hint? BossLastHint => bossLastHint != null && NameToHint.TryGetValue(bossLastHint, out Hint? hint) ? hint : null;

    public float EffectGuideDelay => effectGuideDelay;

    public float PlayerFreeDefaultTime => playerFreeDefaultTime;

    public float StartRemoteMaxRange => startRemoteMaxRange;

    public float StopRemoteExtraRange => stopRemoteExtraRange;

    public Color DistancePanelMinColor => distancePanelMinColor;

    public Color DistancePanelMaxColor => distancePanelMaxColor;

    public int MaxRemoteMinibosses => maxRemoteMinibosses;

    public bool GuideChildDemandAlways => guideChildDemandAlways;

    /// <summary>Seconds a mark has been seen in this run.</summary>
    public IReadOnlyDictionary<GuideElementId, float> IdToSessionActiveTime => idToSessionActiveTime;

    /// <summary>Nothing in the mask goes on now, nor went on in the last <paramref name="freeTime"/> seconds of game time.</summary>
    public bool PlayerIsFree(Situation situationMask, float freeTime)
    {
        if (CheckSituationOccurrence(situationMask))
        {
            return false;
        }

        if (freeTime.NearlyEqual(0f))
        {
            return true;
        }

        double latest = 0;
        bool isRecorded = false;
        foreach (KeyValuePair<Situation, double> entry in situationToLastOccurrenceTime)
        {
            if ((entry.Key & situationMask) != 0)
            {
                latest = Math.Max(latest, entry.Value);
                isRecorded = true;
            }
        }

        return !isRecorded || Time.GameTime - latest >= freeTime;
    }

    /// <summary>A situation of the mask goes on now.</summary>
    public bool CheckSituationOccurrence(Situation situationMask)
    {
        foreach (Situation situation in OngoingSituations)
        {
            if ((situationMask & situation) != 0 && IsGoingOn(situation))
            {
                return true;
            }
        }

        return false;
    }

    public void RecordOccurrenceTime(Situation situation) => situationToLastOccurrenceTime[situation] = Time.GameTime;

    /// <summary>A mark seen for the session limit in this run, or the global limit over all runs.</summary>
    public bool CheckIsExpired(GuideElementId id)
    {
        float session = idToSessionActiveTime.TryGetValue(id, out float seen) ? seen : 0f;
        float global = idToGlobalActiveTime.TryGetValue(id, out float total) ? total : 0f;
        return session >= tutorialSessionLimit * 60f || global >= tutorialGlobalLimit * 60f;
    }

    /// <summary>
    /// Queues a hint for the next guide step over the game window; a hint already waiting is not
    /// queued twice, or a watch that keeps firing would show it again and again.
    /// </summary>
    private void ScheduleHint(string hintName)
    {
        if (!scheduledHints.Contains(hintName))
        {
            scheduledHints.Enqueue(hintName);
        }
    }

    /// <summary>The hints waiting for the game window, oldest first.</summary>
    public IReadOnlyCollection<string> ScheduledHints => scheduledHints;

    public bool IsEndGameTalentLootDelayed => endGameTalentLootDelayed;

    protected override void OnManagerInitialize()
    {
        NameToHint.Clear();
        var hints = new List<Hint>();
        GetComponentsInChildren(false, hints);
        foreach (Hint hint in hints)
        {
            NameToHint[hint.Name] = hint;
        }

        AddMissingActiveTimes();
        idToSessionActiveTime.Clear();
        foreach (GuideElementId id in AllGuideElementIds)
        {
            idToSessionActiveTime[id] = 0f;
        }

        watchCompanionTimer.Restart(watchCompanionTime);
        prevPlayerHealthPerc = CurPlayerHealthPerc;
        prevFlockHealthPerc = CurFlockHealthPerc;
        SubscribeToGame();
        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnPlayerSpawned();
        }

        UpdateSpellEffectFinger();
        UpdateCompanionEffectFinger();
        UpdateBuySkinFinger();
        UpdateJoystickFinger();
        UpdateSwipeFinger();
        UpdateCheerUpFinger();
        UpdatePlayButton();
        UpdateMenuButton();
        UpdateSkinsButton();
        UpdateNextSkinButton();
        UpdateTalentsButton();
    }

    protected override void OnManagerDestroy()
    {
        UnsubscribeQuestPanel();
        UnsubscribePlayer();
    }

    protected override void Update()
    {
        foreach (Situation situation in OngoingSituations)
        {
            if (IsGoingOn(situation))
            {
                RecordOccurrenceTime(situation);
            }
        }

        float deltaTime = Time.DeltaTime;
        UpdateGuide(deltaTime);
        UpdateHints(deltaTime);
        UpdateQuestBlock(deltaTime);
    }

    private void UpdateGuide(float deltaTime)
    {
        if (companionFingerUpdateScheduled)
        {
            UpdateCompanionEffectFinger();
            companionFingerUpdateScheduled = false;
        }

        // The spell, companion and swipe fingers give way to any other finger, so they follow each other here.
        GuideElementId fingers = GuideElement.ActiveMask & GuideElementId.FingerMask;
        if (fingers != prevFingerMask)
        {
            UpdateSpellEffectFinger();
            UpdateCompanionEffectFinger();
            UpdateSwipeFinger();
            prevFingerMask = GuideElement.ActiveMask & GuideElementId.FingerMask;
        }

        UpdateJoystickTime(deltaTime);
        bool isMoving = IsPlayerMoving;
        if (isMoving != prevIsPlayerMoving)
        {
            prevIsPlayerMoving = isMoving;
            UpdateSwipeFinger();
        }

        UpdateTouchTime(deltaTime);
        UpdatePlayerHealthGuide();
        UpdateFlockHealthGuide();
        SwitchMark(GuideElementId.Drink, GuideContext.Player, NeedDrinkGuide);
        SwitchMark(GuideElementId.Dig, GuideContext.Player, NeedDigGuide);
        SwitchMark(GuideElementId.OpenChest, GuideContext.Player, NeedChestGuide);
        SwitchMark(GuideElementId.GiveGift, GuideContext.Player, NeedGiftGuide);
        UpdateElementsActiveTime(deltaTime);
        RemoveExpiredIds();
        UpdateGuideElements();
    }

    private void UpdateJoystickTime(float deltaTime)
    {
        bool isActive = IsJoystickActive;
        if (isActive != prevIsJoystickActive)
        {
            prevIsJoystickActive = isActive;
            UpdateJoystickFinger();
        }

        if (isActive && curJoystickTime < sessionJoystickTime && MoveDeflection > joystickInputForGuide)
        {
            curJoystickTime += deltaTime;
            if (curJoystickTime > sessionJoystickTime)
            {
                joystickGuideCurCount++;
                UpdateJoystickFinger();
            }
        }
    }

    // A held move key is a deliberate push and counts as the stick pushed all the way, though walking
    // on the keys gives only half a stick's length; on the stick a light touch does not count.
    private static float MoveDeflection => Input.KeyboardStick != Vector2.Zero ? 1f : Input.MoveInputSource.Length();

    private void UpdateTouchTime(float deltaTime)
    {
        bool isTouching = Input.isTouchActive;
        if (isTouching != prevIsTouchActive)
        {
            prevIsTouchActive = isTouching;
            UpdateSwipeFinger();
        }

        if (isTouching && curTouchTime < sessionTouchTime)
        {
            curTouchTime += deltaTime;
            if (curTouchTime > sessionTouchTime)
            {
                touchGuideCurCount++;
                UpdateSwipeFinger();
            }
        }
    }

    // Several elements of one mark count its time once a frame.
    private void UpdateElementsActiveTime(float deltaTime)
    {
        IReadOnlyList<GuideElement> elements = GuideElement.Instances;
        for (int i = 0; i < elements.Count; i++)
        {
            GuideElement element = elements[i];
            GuideElementId id = element.Id;
            if ((id & TutorialElementsMask) == 0 || !element.IsActive || !element.GameObject.ActiveInHierarchy
                || !idToGlobalActiveTime.TryGetValue(id, out float global) || !idsWithUpdatedActiveTime.Add(id))
            {
                continue;
            }

            float session = idToSessionActiveTime.TryGetValue(id, out float seen) ? seen : 0f;
            idToSessionActiveTime[id] = session + deltaTime;
            idToGlobalActiveTime[id] = global + deltaTime;
            float sessionLimit = tutorialSessionLimit * 60f;
            float globalLimit = tutorialGlobalLimit * 60f;
            if ((session < sessionLimit && session + deltaTime > sessionLimit) || (global < globalLimit && global + deltaTime > globalLimit))
            {
                expiredIds.Add(id);
                needUpdateGuideElements = true;
            }
        }

        idsWithUpdatedActiveTime.Clear();
    }

    // A crossing switches the mark off once; the rules that read expiry keep it off from then on.
    private void RemoveExpiredIds()
    {
        if (expiredIds.Count == 0 || GuideSystem.Instance is not { } guide)
        {
            expiredIds.Clear();
            return;
        }

        foreach (GuideElementId id in expiredIds)
        {
            foreach (GuideContext context in AllContexts)
            {
                guide.RemoveId(id, context);
                guide.RemoveAllStrIds(id, context);
            }
        }

        expiredIds.Clear();
    }

    // Every change of one frame reaches the elements together, at the end of the step.
    private void UpdateGuideElements()
    {
        if (!needUpdateGuideElements)
        {
            return;
        }

        IReadOnlyList<GuideElement> elements = GuideElement.Instances;
        for (int i = 0; i < elements.Count; i++)
        {
            elements[i].UpdateState();
        }

        needUpdateGuideElements = false;
    }

    private static bool IsGoingOn(Situation situation)
    {
        Player? player = PlayerSpawner.Exists ? PlayerSpawner.Player : null;
        if (player == null)
        {
            return false;
        }

        return situation switch
        {
            Situation.Drinking => player.Drinker?.IsDrinking ?? false,
            Situation.Eating => player.Eater?.IsEating ?? false,
            Situation.Fighting => player.DamageDealer?.IsInCombat ?? false,
            Situation.GivingGift => player.GiftGiver?.IsTransferingGift ?? false,
            Situation.ReceivingGratitude => IsAnyAllyThanking(),
            Situation.Digging => player.Digger?.IsDigging ?? false,
            Situation.ReceivingQuestReward => QuestSpawner.Exists && (QuestSpawner.Instance?.IsShowingCompletedQuestInfo ?? false),
            Situation.WatchingBossDefeat => EnemySpawner.IsBossDefeatShowing,
            _ => false,
        };
    }

    private static bool IsAnyAllyThanking()
    {
        if (!AllySpawner.Exists || AllySpawner.Instance is not { } allies)
        {
            return false;
        }

        foreach (Squad squad in allies.AllySquads)
        {
            if (squad.IsTransferingGratitude)
            {
                return true;
            }
        }

        return false;
    }

    // A restored table that lacks some marks would never count their time.
    private void AddMissingActiveTimes()
    {
        idToGlobalActiveTime ??= new Dictionary<GuideElementId, float>();
        foreach (GuideElementId id in AllGuideElementIds)
        {
            idToGlobalActiveTime.TryAdd(id, 0f);
        }
    }

    private void UpdateQuestBlock(float deltaTime)
    {
        if (questBlockByMoveRemoved || Input.MoveInputSource.LengthSquared() < 1e-10f)
        {
            return;
        }

        questBlockByMoveCurTime += deltaTime;
        if (questBlockByMoveCurTime >= movementTime)
        {
            questBlockByMoveRemoved = true;
        }
    }

    /// <summary>Switches a mark on or off; true when that changed something.</summary>
    private static bool SwitchMark(GuideElementId id, GuideContext context, bool isOn)
    {
        if (GuideSystem.Instance is not { } guide)
        {
            return false;
        }

        return isOn ? guide.AddId(id, context) : guide.RemoveId(id, context);
    }
}
