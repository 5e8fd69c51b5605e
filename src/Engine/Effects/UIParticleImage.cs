using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Effects;

/// <summary>
/// Particles over the interface: a screen-space particle system on the same object that emits
/// from the centre of the object's rectangle and runs on the real frame time, so it also plays
/// while the game is paused behind a window.
/// </summary>
public sealed class UIParticleImage : Behaviour
{
    private ParticleSystem? system;

    public UIParticlePlayMode PlayMode { get; set; } = UIParticlePlayMode.None;

    /// <summary>The emitter; made on first use when the object has none.</summary>
    public ParticleSystem System
    {
        get
        {
            if (system == null)
            {
                system = GetComponent<ParticleSystem>() ?? GameObject.AddComponent<ParticleSystem>();
                system.SimulationSpace = ParticleSpace.Screen;
                system.UseUnscaledTime = true;
            }

            return system;
        }
    }

    public bool IsPlaying => System.IsPlaying;

    public void Play()
    {
        Follow();
        System.Play();
    }

    /// <summary>Stops and clears the live particles.</summary>
    public void Stop() => System.Stop(true, true);

    protected internal override void OnEnable()
    {
        if (PlayMode == UIParticlePlayMode.OnEnable)
        {
            Play();
        }
    }

    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            // The interface counts up from the bottom; screen particles count down from the top.
            Vector2 center = rect.WorldRect.Center;
            System.ScreenPosition = new Vector2(center.X, Screen.Height - center.Y);
        }
    }
}
