using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// One piece of music on its own source. Its volume glides towards the target in real time, so fades
/// run while the game is paused; at 0 the source holds its place and goes on from there when the
/// target rises. A clip still being synthesised waits, and starts once it is there.
/// </summary>
public class MSXClip : Behaviour
{
    /// <summary>The clip's own volume factor.</summary>
    public float volume = 1f;
    public AudioSource? source;
    public float targetVolume = 1f;

    /// <summary>Hands out the clip once it is synthesised (null until then); used while the source has none.</summary>
    public Func<AudioClip?>? readyClip;

    private bool isPlayPending;
    private bool isRestartPending;

    /// <summary>Playback position at the end of the previous frame.</summary>
    public float PrevTime { get; private set; }

    /// <summary>The source was held by fading to 0.</summary>
    public bool IsPaused { get; private set; }

    public bool IsPlaying => source != null && source.IsPlaying;

    public float CurTime => source != null ? source.Time : 0f;

    public float CurVolume => source != null ? source.Volume : 0f;

    public float ClipVolumeChangeSpeed => MSXManager.InstanceOrNull?.ClipVolumeChangeSpeed ?? MSXManager.DefaultClipVolumeChangeSpeed;

    /// <summary>Starts from silence: from the beginning when asked or never started, otherwise where a fade held it.</summary>
    public void Play(bool restart)
    {
        if (source == null)
        {
            return;
        }

        if (!HasClip())
        {
            isPlayPending = true;
            isRestartPending |= restart;
            return;
        }

        PrevTime = source.Time;
        if (!source.IsPlaying)
        {
            source.Volume = 0f;
        }

        if (source.Time == 0f || restart)
        {
            IsPaused = false;
            PrevTime = 0f;
            source.Stop();
            source.Play();
        }
    }

    /// <summary>Fades out; the source keeps its place.</summary>
    public void Stop()
    {
        targetVolume = 0f;
        isPlayPending = false;
        isRestartPending = false;
    }

    public void SetTargetVolume(float t) => targetVolume = volume * t;

    protected override void Update()
    {
        if (source == null)
        {
            return;
        }

        if (isPlayPending && HasClip())
        {
            isPlayPending = false;
            bool restart = isRestartPending;
            isRestartPending = false;
            Play(restart);
        }

        float current = source.Volume;
        float next = Mathf.MoveTowards(current, targetVolume, ClipVolumeChangeSpeed * Time.UnscaledDeltaTime);
        if (next != current)
        {
            source.Volume = next;
        }

        if (current > 0f && next <= 0f && !IsPaused)
        {
            // Held by its place, not by its voice: a silent stem gives its mixer voice back.
            float at = source.Time;
            source.Stop();
            source.Time = at;
            IsPaused = true;
        }
        else if (next > 0f && IsPaused)
        {
            source.Play();
            IsPaused = false;
        }
    }

    protected override void LateUpdate() => PrevTime = CurTime;

    private bool HasClip()
    {
        if (source!.Clip != null)
        {
            return true;
        }

        if (readyClip?.Invoke() is { } clip)
        {
            source.Clip = clip;
            readyClip = null;
            return true;
        }

        return false;
    }
}
