namespace Howlwood.Engine.Core;

/// <summary>Yielded from a coroutine: the routine resumes once <see cref="KeepWaiting"/> is false, checked each frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
