using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The counter "2/5" of the active quest; written only when the whole number changes.</summary>
public class QuestInfoProgress : Behaviour, IInitializableUI
{
    private Text? progressText;
    private int prevProgress = -1;
    private bool isInitialized;

    public string? Shown => progressText?.Content;

    public void OnInitializeUI()
    {
        progressText = GameObject.GetComponent<Text>();
        isInitialized = true;
        Quest.Started += OnQuestStart;
        Quest.ProgressUpdated += OnQuestUpdateProgress;
    }

    protected override void OnEnable()
    {
        if (isInitialized && QuestSpawner.Exists && QuestSpawner.Instance?.ActiveQuest is { } quest)
        {
            Refresh(quest);
        }
    }

    protected override void OnDestroy()
    {
        if (isInitialized)
        {
            Quest.Started -= OnQuestStart;
            Quest.ProgressUpdated -= OnQuestUpdateProgress;
        }
    }

    private void OnQuestStart(Quest quest)
    {
        prevProgress = -1;
        Refresh(quest);
    }

    private void OnQuestUpdateProgress(Quest quest) => Refresh(quest);

    private void Refresh(Quest quest)
    {
        int whole = (int)quest.CurProgress;
        if (progressText == null || whole == prevProgress)
        {
            return;
        }

        prevProgress = whole;
        progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", whole, (int)quest.MaxProgress);
    }
}
