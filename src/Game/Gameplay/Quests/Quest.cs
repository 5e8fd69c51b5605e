namespace Howlwood.Game;

/// <summary>A quest with a progress towards its goal.</summary>
public class Quest
{
    static Quest()
    {
        Quorvin.StaticStateReset.Register(() => Completed = null);
    }

    /// <summary>Raised when a quest is completed, with the quest as sender.</summary>
    public static event EventHandler? Completed;

    public bool IsInProgress { get; private set; }

    public float Progress { get; private set; }

    /// <summary>The progress that completes the quest.</summary>
    public float Target { get; private set; } = 1f;

    /// <summary>What completing the quest pays.</summary>
    public QuestReward Reward { get; set; } = new();

    /// <summary>Fills the progress, ends the quest, resets its progress and raises <see cref="Completed"/>.</summary>
    public void CompleteQuest()
    {
        Progress = Target;
        IsInProgress = false;
        Progress = 0f;
        Completed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>A quest's reward; the wolf gets its experience.</summary>
    public sealed class QuestReward
    {
        public float experience;

        /// <summary>Gems paid into the wallet on completion.</summary>
        public int gems;
    }
}
