/*
 * Turns its own GameObject on and gosToSwitch off when a quest completes, and the reverse when one
 * starts. The handlers must stay attached while this object is inactive, because the Completed
 * event is what activates it. Until the first event, the objects keep the state they had.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Shown while a completed quest is shown; the objects it switches show while a quest runs.</summary>
public class QuestCompletePanel : Behaviour, IInitializableUI
{
    public List<GameObject> gosToSwitch = new();

    public void OnInitializeUI() => Subscribe(AddHandlers, RemoveHandlers);

    private void AddHandlers()
    {
        Quest.Started += OnStarted;
        Quest.Completed += OnCompleted;
    }

    private void RemoveHandlers()
    {
        Quest.Started -= OnStarted;
        Quest.Completed -= OnCompleted;
    }

    private void Switch(bool isCompleted)
    {
        GameObject.SetActive(isCompleted);
        foreach (GameObject gameObject in gosToSwitch)
        {
            gameObject.SetActive(!isCompleted);
        }
    }

    private void OnStarted(Quest quest) => Switch(false);

    private void OnCompleted(Quest quest) => Switch(true);
}
