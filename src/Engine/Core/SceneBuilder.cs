namespace Howlwood.Engine.Core;

/// <summary>
/// Builds a scene's content in code. <see cref="Build"/> yields between chunks of work so that
/// an asynchronous load can spread it over frames; a synchronous load runs it to the end.
/// </summary>
public abstract class SceneBuilder
{
    /// <summary>Yielded by a build step that waits (for a worker, say): the load goes on next frame, whatever the time budget.</summary>
    public static readonly object NextFrame = new();

    public abstract string SceneName { get; }

    public abstract System.Collections.IEnumerator Build(Scene scene);
}
