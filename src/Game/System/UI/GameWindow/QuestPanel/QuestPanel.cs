/*
 * Keeps the quest box of the game window in step with the quest spawner. Quest events fill in the
 * title, bar and completed look, while Update polls the spawner and the FoldingPanel each frame to
 * set the buttons, the icon blink and the fold caused by movement. The box is inactive until
 * OnStartQuest activates it, and Update deactivates it again once no quest is left and the fold
 * has finished. The handlers sit on static events, so each subscription made on initialization has
 * to be matched on destruction.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The foldable box of the game window that shows the active quest: its title, progress bar, hint
/// and skip controls; on completion the completed look, then it folds away. Forward or backward
/// movement folds an open panel after a moment; a new quest makes the folded panel's icon blink.
/// </summary>
public class QuestPanel : UISingleton<QuestPanel>
{
    /// <summary>
    /// Seconds of unbroken forward or backward movement that fold an open panel.
    /// </summary>
    public float closeByMoveTime = 1f;
    public GameObject? hintButton;
    public Bar? bar;
    public LocalizedText? nameLoc;
    public LocalizedText? completeNameLoc;

    /// <summary>Shown and played on completion.</summary>
    public GameObject? questCompleteVfx;
    public GameObject? barPanel;
    public GameObject? questCompletePanel;
    public GameObject? questCompleteTitlePanel;
    public GameObject? titlePanel;
    public GameObject? showPanelButtonGO;
    public GameObject? hidePanelButtonGO;
    public float blinkTime = 0.76f;
    public GameObject? blinkingQuestIconGO;
    public GameObject? questIconGO;
    public Image? blinkImage;

    /// <summary>
    /// Vertical axis readings up to this size count as no forward movement: 0.00005 restarts the
    /// fold timer, 0.2 runs it down.
    /// </summary>
    private const float ForwardDeadZone = 1e-4f;

    private readonly Timer moveCloseTimer = new(1f, Timer.StartState.Expired);
    private readonly LocalizationParams nameParams = new();
    private bool isBlinking;
    /// <summary>
    /// Phase of the blink, from 0 up to but not including 1.
    /// </summary>
    private float normalizedBlinkTime;
    /// <summary>
    /// Set by SwitchPanelState and cleared by OnStartQuest, so one click on the panel stops the
    /// blinking for the rest of that quest.
    /// </summary>
    private bool isPanelButtonClickedAfterQuestStart;

    public FoldingPanel? FoldingPanel { get; private set; }

    public bool HasQuest => QuestSpawner.Exists && (QuestSpawner.Instance?.HasActiveQuest ?? false);

    public Quest? ActiveQuest => QuestSpawner.Exists ? QuestSpawner.Instance?.ActiveQuest : null;

    public bool IsShowingCompletedQuestInfo => QuestSpawner.Exists && (QuestSpawner.Instance?.IsShowingCompletedQuestInfo ?? false);

    public bool IsBlinking => isBlinking;

    public void OpenHintWindow() => Input.OnQuestHintPressed();

    /// <summary>
    /// Only passes the request to Input; the panel folds when Quest.Skipped reaches OnSkipQuest.
    /// </summary>
    public void SkipQuest() => Input.OnSkipQuestPressed();

    /// <summary>The show and hide controls.</summary>
    public void SwitchPanelState()
    {
        isPanelButtonClickedAfterQuestStart = true;
        FoldingPanel?.SwitchState();
    }

    protected override void OnSingletonInitialize()
    {
        Quest.Started += OnStartQuest;
        Quest.ProgressUpdated += UpdateProgressUI;
        Quest.Completed += OnCompleteQuest;
        Quest.Skipped += OnSkipQuest;
        QuestSpawner.CompletedQuestInfoShowed += OnCompletedQuestInfoShowed;
        LocalizationManager.LanguageChanged += OnLanguageChanged;
        FoldingPanel = GameObject.GetComponent<FoldingPanel>();
        GameObject.SetActive(false);
        // With a spawner already present the handler is run directly, so a quest already in
        // progress is picked up; otherwise the panel waits for the spawner's first spawn event.
        if (QuestSpawner.Exists)
        {
            OnFirstSpawnCompleted(null, EventArgs.Empty);
        }
        else
        {
            Subscribe(AddHandlers, RemoveHandlers);
        }
    }

    protected override void OnSingletonDestroy()
    {
        Quest.Started -= OnStartQuest;
        Quest.ProgressUpdated -= UpdateProgressUI;
        Quest.Completed -= OnCompleteQuest;
        Quest.Skipped -= OnSkipQuest;
        QuestSpawner.CompletedQuestInfoShowed -= OnCompletedQuestInfoShowed;
        LocalizationManager.LanguageChanged -= OnLanguageChanged;
        Unsubscribe(RemoveHandlers);
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        // A zero time step leaves everything as it is, including the buttons and the blink phase.
        if (deltaTime == 0f || !QuestSpawner.Exists || FoldingPanel == null)
        {
            return;
        }

        bool hasQuest = HasQuest;
        // Both states must be Opened, so the hint button stays hidden while the panel is still
        // unfolding or has been told to fold.
        bool isOpen = FoldingPanel.TargetState == FoldingPanel.State.Opened && FoldingPanel.CurState == FoldingPanel.State.Opened;
        SetActive(hintButton, hasQuest && isOpen);

        if (FoldingPanel.TargetState == FoldingPanel.State.Closed || IsShowingCompletedQuestInfo)
        {
            // Keeps the timer full while the panel is folding or the completed quest is on show,
            // so movement during that time does not count towards the next fold.
            moveCloseTimer.Restart(closeByMoveTime);
        }
        // The shaped stick of a purely sideways input keeps a float crumb of forward in it.
        else if (MathF.Abs(Input.VertAxis) > ForwardDeadZone)
        {
            moveCloseTimer.Tick(deltaTime);
            if (moveCloseTimer.Expired)
            {
                FoldingPanel.SetState(FoldingPanel.State.Closed);
            }
        }
        else
        {
            // Any pause in the movement starts the count again: with a limit of 1 second, 0.6
            // seconds forward, a stop and 0.6 seconds more do not fold the panel.
            moveCloseTimer.Restart(closeByMoveTime);
        }

        // Waits for the current state as well as the target, so the fold after a completed or
        // skipped quest plays to its end before the object disappears.
        if (!hasQuest && FoldingPanel.CurState == FoldingPanel.State.Closed && FoldingPanel.TargetState == FoldingPanel.State.Closed)
        {
            GameObject.SetActive(false);
            return;
        }

        if (!IsShowingCompletedQuestInfo && questCompleteVfx != null && questCompleteVfx.ActiveSelf)
        {
            questCompleteVfx.SetActive(false);
        }

        // CurState decides here, not TargetState, so with a sliding panel the two buttons swap
        // when the slide arrives, not when it is requested.
        SetActive(showPanelButtonGO, FoldingPanel.CurState == FoldingPanel.State.Closed && hasQuest);
        SetActive(hidePanelButtonGO, FoldingPanel.CurState == FoldingPanel.State.Opened && hasQuest);
        UpdateBlink(deltaTime, hasQuest && !isPanelButtonClickedAfterQuestStart && FoldingPanel.CurState == FoldingPanel.State.Closed);
    }

    /// <summary>
    /// Calls the engine only on a real change, which lets Update use it each frame; a null object
    /// is ignored.
    /// </summary>
    private static void SetActive(GameObject? gameObject, bool isActive)
    {
        if (gameObject != null && gameObject.ActiveSelf != isActive)
        {
            gameObject.SetActive(isActive);
        }
    }

    private void UpdateBlink(float deltaTime, bool shouldBlink)
    {
        // The icons are swapped only when blinking starts or stops, and the phase returns to 0 so
        // that each blink begins fully transparent.
        if (shouldBlink != isBlinking)
        {
            isBlinking = shouldBlink;
            SetActive(blinkingQuestIconGO, shouldBlink);
            SetActive(questIconGO, !shouldBlink);
            normalizedBlinkTime = 0f;
        }

        // A blinkTime of zero or less would break the division below; the blinking icon is then
        // shown without its alpha being animated.
        if (!isBlinking || blinkTime <= 0f)
        {
            return;
        }

        // The remainder carries the overshoot into the next cycle: a step of 0.038 at blinkTime
        // 0.76 adds 0.05, so 0.98 becomes 0.03.
        normalizedBlinkTime = (normalizedBlinkTime + (deltaTime / blinkTime)) % 1f;
        if (blinkImage != null)
        {
            Color color = blinkImage.Color;
            // A triangle wave: phase 0 gives alpha 0, 0.25 gives 0.5, 0.5 gives 1 and 0.75 gives
            // 0.5 again.
            color.a = normalizedBlinkTime < 0.5f ? 2f * normalizedBlinkTime : 2f - (2f * normalizedBlinkTime);
            blinkImage.Color = color;
        }
    }

    private void OnFirstSpawnCompleted(object? sender, EventArgs args)
    {
        Quest? quest = ActiveQuest;
        UpdateProgressUI(quest);
        if (quest != null && quest.IsInProgress)
        {
            OnStartQuest(quest);
        }
    }

    private void UpdateProgressUI(Quest? quest)
    {
        if (bar == null)
        {
            return;
        }

        if (quest != null)
        {
            bar.SetValue(quest.CurProgress, quest.MaxProgress);
        }
        else
        {
            // No quest shows as 0 out of 1, an empty bar with a maximum that is not zero.
            bar.SetValueInstantly(0f, 1f);
        }
    }

    /// <summary>
    /// Undoes the look left by OnCompleteQuest, rearms the blink and activates the object, which
    /// may have been hidden since the last quest.
    /// </summary>
    private void OnStartQuest(Quest quest)
    {
        SetActive(barPanel, true);
        SetActive(titlePanel, true);
        SetActive(questCompletePanel, false);
        SetActive(questCompleteTitlePanel, false);
        // Goes before SetTerm so that the new term is not assigned while the previous quest's ally
        // name is still in the parameters.
        SetTitleParameters(quest);
        nameLoc?.SetTerm(quest.TitleTerm);
        completeNameLoc?.SetTerm(quest.TitleTerm);
        bar?.SetValueInstantly(quest.CurProgress, quest.MaxProgress);
        isPanelButtonClickedAfterQuestStart = false;
        GameObject.SetActive(true);
        UpdateProgressUI(quest);
    }

    // A gift-specific quest names the ally it wants in the current language.
    private void SetTitleParameters(Quest quest)
    {
        if (nameLoc == null)
        {
            return;
        }

        // The pattern also demands a chosen scheme. An Id of fox would look up "Allies/fox_1Name";
        // other quests drop the parameters.
        if (quest is GiftSpecificQuest { ChosenAllyScheme: { } scheme })
        {
            nameParams.Set("var", LocalizationManager.GetTranslation("Allies/" + scheme.Id + "_1Name"));
            nameLoc.Parameters = nameParams;
        }
        else
        {
            nameLoc.Parameters = null;
        }
    }

    private void OnLanguageChanged()
    {
        // The parameter holds an already translated name, so it must be fetched again. Once the
        // quest is no longer in progress the title may show the completed text, and nothing is
        // refreshed.
        if (ActiveQuest is GiftSpecificQuest { IsInProgress: true } quest)
        {
            SetTitleParameters(quest);
        }
    }

    private void OnCompleteQuest(Quest quest)
    {
        nameLoc?.SetTerm("GameWindow/QuestPanel_Completed");
        SetActive(barPanel, false);
        SetActive(titlePanel, false);
        SetActive(questCompletePanel, true);
        SetActive(questCompleteTitlePanel, true);
        SetActive(questCompleteVfx, true);
        // Opens the panel even if the player had folded it, so the completed look is seen;
        // completeNameLoc still holds the title given in OnStartQuest.
        FoldingPanel?.SetState(FoldingPanel.State.Opened);
    }

    private void OnCompletedQuestInfoShowed(object? sender, EventArgs args)
    {
        // A panel already folded or folding is left alone, and its bar is not emptied here.
        if (FoldingPanel != null && FoldingPanel.TargetState == FoldingPanel.State.Opened)
        {
            FoldingPanel.SetState(FoldingPanel.State.Closed);
            bar?.SetValueInstantly(0f, 1f);
        }
    }

    private void OnSkipQuest(Quest quest) => FoldingPanel?.SetState(FoldingPanel.State.Closed);

    private void AddHandlers()
    {
        QuestSpawner.FirstSpawnCompleted += OnFirstSpawnCompleted;
    }

    private void RemoveHandlers()
    {
        QuestSpawner.FirstSpawnCompleted -= OnFirstSpawnCompleted;
    }
}
