namespace Howlwood.Engine.Core;

/// <summary>An asynchronous scene load or unload; a coroutine can yield it to wait.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 to 1; builders report steps, so this is a rough share of steps done.</summary>
    public float Progress { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
