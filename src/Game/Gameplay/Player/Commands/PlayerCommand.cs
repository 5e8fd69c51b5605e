namespace Howlwood.Game;

/// <summary>One action of the wolf, run by the input handler one at a time.</summary>
public abstract class PlayerCommand
{
    public bool IsExecuting { get; private set; }

    public abstract PlayerCommandId Id { get; }

    /// <summary>The running commands this one may interrupt.</summary>
    public virtual PlayerCommandId CancelMask => PlayerCommandId.None;

    /// <summary>The player the command acts on; the handler's own wolf.</summary>
    protected Player Player { get; }

    protected PlayerCommand(Player player) => Player = player;

    /// <summary>A command that completes inside its start is no longer executing when this returns.</summary>
    public void Execute()
    {
        IsExecuting = true;
        OnExecute();
    }

    public virtual void Cancel()
    {
        if (IsExecuting)
        {
            IsExecuting = false;
            OnEndExecution();
        }
    }

    /// <summary>Progress of the action, 0 to 1, for the button's fill.</summary>
    public virtual float GetExecutedTimePart() => 0f;

    public abstract void Update(float deltaTime);

    protected abstract void OnExecute();

    protected void CompleteExecution()
    {
        IsExecuting = false;
        OnEndExecution();
    }

    protected virtual void OnEndExecution()
    {
    }
}
