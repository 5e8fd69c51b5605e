namespace Howlwood.Game;

/// <summary>Handler of the quest events: the quest that started, progressed, completed or was skipped.</summary>
public delegate void QuestHandler(Quest quest);
