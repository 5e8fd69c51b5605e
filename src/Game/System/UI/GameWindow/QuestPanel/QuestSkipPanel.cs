/*
 * Shows the skip control only while a quest is active and the folding panel is fully open, and
 * swaps the button for a cooldown bar while the skip timer runs. OnInitializeUI hides the object
 * and subscribes to the panel, quest and timer events. Panel and quest events recompute
 * visibility, timer events swap button and bar, and Update moves the bar.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The skip control of the fully open quest panel: the skip button, or during the cooldown its bar.</summary>
public class QuestSkipPanel : Behaviour, IInitializableUI
{
    public Bar? skipCooldownBar;
    public GameObject? skipButton;
    public FoldingPanel? foldingPanel;

    /// <summary>
    /// Null without a spawner; the bar is then left as it stands.
    /// </summary>
    public Quorvin.Timer? SkipTimer => QuestSpawner.Exists ? QuestSpawner.Instance?.SkipQuestTimer : null;

    public bool HasQuest => QuestSpawner.Exists && (QuestSpawner.Instance?.HasActiveQuest ?? false);

    public void SkipQuest() => QuestSpawner.Instance?.SkipQuest(true);

    public void OnInitializeUI()
    {
        GameObject.SetActive(false);
        skipCooldownBar?.GameObject.SetActive(false);
        skipButton?.SetActive(true);
        // The local copy ties both lambdas to the same panel, so handlers are removed from where
        // they were added even if the field is reassigned.
        FoldingPanel? folding = foldingPanel;
        if (folding != null)
        {
            Subscribe(
                () =>
                {
                    folding.CurStateChanged += OnPanelStateChanged;
                    folding.TargetStateChanged += OnPanelStateChanged;
                },
                () =>
                {
                    folding.CurStateChanged -= OnPanelStateChanged;
                    folding.TargetStateChanged -= OnPanelStateChanged;
                });
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnEnable()
    {
        if (SkipTimer is { } timer)
        {
            // Puts the bar straight at the time left when the control reappears, as the timer may
            // have moved on while it was hidden.
            skipCooldownBar?.SetValueInstantly(timer.TimeLeft, timer.Interval);
        }
    }

    protected override void Update()
    {
        if (skipCooldownBar != null && skipCooldownBar.GameObject.ActiveSelf && SkipTimer is { } timer)
        {
            skipCooldownBar.SetValue(timer.TimeLeft, timer.Interval);
        }
    }

    private void AddHandlers()
    {
        Quest.Started += OnQuestEvent;
        Quest.Completed += OnQuestEvent;
        Quest.Skipped += OnQuestEvent;
        QuestSpawner.SkipTimerStarted += OnSkipTimerStarted;
        QuestSpawner.SkipTimerExpired += OnSkipTimerExpired;
    }

    private void RemoveHandlers()
    {
        Quest.Started -= OnQuestEvent;
        Quest.Completed -= OnQuestEvent;
        Quest.Skipped -= OnQuestEvent;
        QuestSpawner.SkipTimerStarted -= OnSkipTimerStarted;
        QuestSpawner.SkipTimerExpired -= OnSkipTimerExpired;
    }

    private void UpdatePanelActiveState()
    {
        // Asks for both states, so the control vanishes as soon as a fold is requested and returns
        // only when the unfolding is complete.
        bool isOpen = foldingPanel != null && foldingPanel.TargetState == FoldingPanel.State.Opened && foldingPanel.CurState == FoldingPanel.State.Opened;
        GameObject.SetActive(HasQuest && isOpen);
    }

    private void OnPanelStateChanged(object? sender, EventArgs args) => UpdatePanelActiveState();

    /// <summary>
    /// The quest passed in is not used: visibility is computed afresh from the spawner, whichever
    /// event came.
    /// </summary>
    private void OnQuestEvent(Quest quest) => UpdatePanelActiveState();

    private void OnSkipTimerStarted(object? sender, EventArgs args)
    {
        if (skipCooldownBar != null && SkipTimer is { } timer)
        {
            skipCooldownBar.GameObject.SetActive(true);
            skipCooldownBar.SetValueInstantly(timer.TimeLeft, timer.Interval);
        }

        // The button goes away even when there is no bar or timer to show in its place.
        skipButton?.SetActive(false);
    }

    private void OnSkipTimerExpired(object? sender, EventArgs args)
    {
        skipCooldownBar?.GameObject.SetActive(false);
        skipButton?.SetActive(true);
    }
}
