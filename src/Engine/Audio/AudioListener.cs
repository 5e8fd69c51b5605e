using Howlwood.Engine.Core;

namespace Howlwood.Engine.Audio;

/// <summary>
/// The ears of the scene: positional sources are heard from its pose. The most recently enabled
/// listener is the one in use. Also holds the global audio pause and volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> enabledListeners = new();

    static AudioListener()
    {
        Runtime.AddResetHandler(enabledListeners.Clear);
    }

    /// <summary>The listener in use, or null when none is enabled (positional sources are then heard flat).</summary>
    public static AudioListener? Current => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    /// <summary>
    /// Global pause: while set, every source holds where it is, except those that ignore the
    /// listener's pause. The audio clock keeps running.
    /// </summary>
    public static bool IsPaused
    {
        get => AudioEngine.Instance.IsListenerPaused;
        set => AudioEngine.Instance.IsListenerPaused = value;
    }

    /// <summary>Overall output volume, 0..1, after the mixer.</summary>
    public static float Volume
    {
        get => AudioEngine.Instance.ListenerVolume;
        set => AudioEngine.Instance.ListenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        enabledListeners.Remove(this);
        enabledListeners.Add(this);
        AudioEngine.Instance.EnsureRegistered();
    }

    protected internal override void OnDisable() => enabledListeners.Remove(this);
}
