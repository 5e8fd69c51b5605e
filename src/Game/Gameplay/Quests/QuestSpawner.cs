using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Offers quests and keeps the active one.</summary>
public class QuestSpawner : Singleton<QuestSpawner>
{
    public Quest? ActiveQuest { get; private set; }

    /// <summary>An active quest is set and in progress.</summary>
    public bool HasActiveQuest => ActiveQuest != null && ActiveQuest.IsInProgress;

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
