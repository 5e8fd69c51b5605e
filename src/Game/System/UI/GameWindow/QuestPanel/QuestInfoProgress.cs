/*
 * Writes the quest's progress and maximum, both cut to whole numbers, into the Text on its own
 * GameObject. Refresh does the writing for quest starts, progress events and re-enabling.
 */
using System.Globalization;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The counter "2/5" of the quest; written only when the whole number changes.</summary>
public class QuestInfoProgress : QuestInfoItem
{
    private Text? progressText;
    private int prevProgress = -1;

    public string? Shown => progressText?.Content;

    protected override void Initialize() => progressText = GameObject.GetComponent<Text>();

    protected override void OnEnable()
    {
        if (IsInitialized && QuestSpawner.Exists && QuestSpawner.Instance?.ActiveQuest is { } quest)
        {
            Refresh(quest);
        }
    }

    protected override void OnQuestStart(Quest quest)
    {
        // Forgets the last number so a new quest at the same count is still written, as when 0/5
        // becomes 0/3.
        prevProgress = -1;
        Refresh(quest);
    }

    protected override void OnQuestUpdateProgress(Quest quest) => Refresh(quest);

    private void Refresh(Quest quest)
    {
        // The cast drops the fraction: 2.7 of 5 shows 2/5, and a rise to 2.9 writes nothing.
        int whole = (int)quest.CurProgress;
        if (progressText == null || whole == prevProgress)
        {
            return;
        }

        prevProgress = whole;
        progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", whole, (int)quest.MaxProgress);
    }
}
