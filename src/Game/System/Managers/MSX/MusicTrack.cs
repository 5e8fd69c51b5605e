using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A track of clips that play together. A run starts from stopped and ends after a random duration
/// of game time, or, without one, when a clip wraps around.
/// </summary>
public abstract class MusicTrack<TClip> : IMusicTrack
    where TClip : ClipData
{
    public List<TClip> clips = new();
    public float volume = 1f;
    public float priority = 1f;

    /// <summary>The run ends after a duration drawn from <see cref="duration"/>; otherwise when its clips wrap.</summary>
    public bool specialDuration = true;
    public FloatRange duration = new(200f, 300f);
    public int minPlayerLevel = 1;

    /// <summary>A name for logs and tests.</summary>
    public string name = string.Empty;

    private float curSpecialDuration;
    private float curTime;
    private List<ClipData>? clipsList;

    public IReadOnlyList<ClipData> Clips
    {
        get
        {
            if (clipsList == null || clipsList.Count != clips.Count)
            {
                clipsList = new List<ClipData>(clips);
            }

            return clipsList;
        }
    }

    public MusicTrackState CurState { get; private set; } = MusicTrackState.Stopped;

    public float Volume => volume;

    public float Priority => priority;

    public bool HasReachedEnd { get; private set; } = true;

    public int MinPlayerLevel => minPlayerLevel;

    public virtual bool IsAllowed => MSXManager.PlayerLevel >= minPlayerLevel;

    /// <summary>The duration drawn for the current run.</summary>
    public float CurSpecialDuration => curSpecialDuration;

    /// <summary>Game time the current run has lasted.</summary>
    public float CurTime => curTime;

    public void Play()
    {
        if (CurState == MusicTrackState.Active || !IsAllowed)
        {
            return;
        }

        if (CurState == MusicTrackState.Stopped)
        {
            HasReachedEnd = false;
            curTime = 0f;
            if (specialDuration)
            {
                curSpecialDuration = GameRandom.Range(duration.min, duration.max);
            }
        }

        CurState = MusicTrackState.Active;
    }

    public void Pause() => CurState = MusicTrackState.Paused;

    public void Stop() => CurState = MusicTrackState.Stopped;

    public void Update(float deltaTime)
    {
        if (CurState != MusicTrackState.Active || HasReachedEnd)
        {
            return;
        }

        if (specialDuration)
        {
            curTime += deltaTime;
            HasReachedEnd = curTime >= curSpecialDuration;
            return;
        }

        HasReachedEnd = HasWrapped();
    }

    public override string ToString() => name;

    // Only the restarting clips count when the track has any: the others loop on their own.
    private bool HasWrapped()
    {
        bool hasRestarting = false;
        for (int i = 0; i < clips.Count; i++)
        {
            hasRestarting |= clips[i].restartOnActivate;
        }

        for (int i = 0; i < clips.Count; i++)
        {
            TClip entry = clips[i];
            if ((!hasRestarting || entry.restartOnActivate) && entry.clip != null && entry.clip.CurTime < entry.clip.PrevTime)
            {
                return true;
            }
        }

        return false;
    }
}
