using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// A part of the game window that opens and closes; the base switches at once, the kinds below
/// it show, hide or slide. A change completes when the current state reaches the target.
/// </summary>
public class FoldingPanel : Behaviour
{
    public State _curState = State.Closed;
    public State _targetState = State.Closed;

    private RectTransform? rectTransform;
    private bool isRectTransformInitialized;

    public event EventHandler? CurStateChanged;

    public event EventHandler? TargetStateChanged;

    public enum State
    {
        Opened = 0,
        Closed = 1,
    }

    public State CurState => _curState;

    public State TargetState => _targetState;

    public RectTransform? RectTransform
    {
        get
        {
            if (!isRectTransformInitialized)
            {
                rectTransform = GameObject.GetComponent<RectTransform>();
                isRectTransformInitialized = true;
            }

            return rectTransform;
        }
    }

    /// <summary>Heads for <paramref name="state"/> and takes the first step at once.</summary>
    public void SetState(State state)
    {
        if (state == _targetState)
        {
            return;
        }

        _targetState = state;
        TargetStateChanged?.Invoke(this, EventArgs.Empty);
        UpdateFolding(0f);
    }

    /// <summary>Heads for the other state; nothing while a change runs.</summary>
    public virtual void SwitchState()
    {
        if (_curState != _targetState)
        {
            return;
        }

        SetState(_targetState == State.Opened ? State.Closed : State.Opened);
    }

    public void UpdateFolding(float deltaTime)
    {
        State before = _curState;
        UpdateFolding(deltaTime, ref _curState);
        if (before != _curState && _curState == _targetState)
        {
            CurStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    protected virtual void UpdateFolding(float deltaTime, ref State curState) => curState = _targetState;

    protected override void Update() => UpdateFolding(Time.DeltaTime);
}
