using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A running visual effect.</summary>
public class VFXEffect : Behaviour
{
    public bool IsPlaying { get; private set; }

    /// <summary>Told to stop while its inner effects are still finishing.</summary>
    public bool IsStopping { get; private set; }

    /// <summary>Stops a playing effect that is not already stopping; with no inner effect running it finishes at once.</summary>
    public void Stop()
    {
        if (!IsPlaying || IsStopping)
        {
            return;
        }

        IsPlaying = false;
    }

    /// <summary>Plays the effect on the target that owns it.</summary>
    public void Play() => Begin();

    internal void Begin()
    {
        IsPlaying = true;
        IsStopping = false;
    }
}
