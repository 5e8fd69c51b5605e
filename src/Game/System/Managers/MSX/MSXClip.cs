using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// One piece of music on its own source. Its volume glides towards the target in real time, so fades
/// run while the game is paused; at 0 the source holds its place and goes on from there when the
/// target rises. A clip still being synthesised waits, and starts once it is there. A clip made on
/// demand is held while its tracks may play soon (<see cref="Keep"/>) and handed back once silent
/// (<see cref="LetGo"/>); it keeps its place and goes on from there when it is made again.
/// </summary>
public class MSXClip : Behaviour
{
    /// <summary>The clip's own volume factor.</summary>
    public float volume = 1f;
    public AudioSource? source;
    public float targetVolume = 1f;

    /// <summary>Hands out the clip once it is synthesised (null until then); used while the source has none.</summary>
    public Func<AudioClip?>? readyClip;

    /// <summary>Asks for the clip to be made and kept; <see cref="releaseClip"/> lets it go again.</summary>
    public Action? holdClip;
    public Action? releaseClip;

    private bool isPlayPending;
    private bool isRestartPending;
    private bool isHeld;

    // Where the source stood when its clip was handed back, in clip frames; -1 when it was not.
    private int heldFrame = -1;

    /// <summary>Playback position at the end of the previous frame.</summary>
    public float PrevTime { get; private set; }

    /// <summary>The source was held by fading to 0.</summary>
    public bool IsPaused { get; private set; }

    public bool IsPlaying => source != null && source.IsPlaying;

    public float CurTime => source != null ? source.Time : 0f;

    public float CurVolume => source != null ? source.Volume : 0f;

    /// <summary>Whether the clip is asked for (see <see cref="Keep"/>).</summary>
    public bool IsHeld => isHeld;

    /// <summary>Not heard and not about to be: stopped or held at volume 0, with a target of 0.</summary>
    public bool IsSilent => source == null || (!source.IsPlaying && source.Volume <= 0f && targetVolume <= 0f);

    public float ClipVolumeChangeSpeed => MSXManager.InstanceOrNull?.ClipVolumeChangeSpeed ?? MSXManager.DefaultClipVolumeChangeSpeed;

    /// <summary>Starts from silence: from the beginning when asked or never started, otherwise where a fade held it.</summary>
    public void Play(bool restart)
    {
        if (source == null)
        {
            return;
        }

        Keep();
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
        else if (!source.IsPlaying)
        {
            // Made again after it was handed back: it goes on from its place as the fade rises.
            IsPaused = true;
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

    /// <summary>Asks for a clip made on demand, so that it is there when its track plays.</summary>
    public void Keep()
    {
        if (isHeld || holdClip == null)
        {
            return;
        }

        isHeld = true;
        holdClip();
    }

    /// <summary>Hands a clip made on demand back once it is silent; false while it is still heard.</summary>
    public bool LetGo()
    {
        if (!isHeld)
        {
            return true;
        }

        if (!IsSilent)
        {
            return false;
        }

        isHeld = false;
        if (source!.Clip != null && readyClip != null)
        {
            heldFrame = source.TimeSamples;
            source.Clip = null;
        }

        releaseClip?.Invoke();
        return true;
    }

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
            if (heldFrame > 0)
            {
                source.TimeSamples = heldFrame;
            }

            heldFrame = -1;
            return true;
        }

        return false;
    }
}
