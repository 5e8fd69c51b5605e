using Howlwood.Engine.Core;

namespace Howlwood.Engine.Animation;

/// <summary>
/// Plays named clips by time alone, without a state machine (effect flashes, spins, pulses).
/// One clip plays at a time; stepped by the engine after Update like the animators.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly List<LegacyAnimationState> clips = new();
    private bool isRegistered;

    /// <summary>The clip <see cref="Play()"/> starts; the first clip added unless set.</summary>
    public string DefaultClip { get; set; } = string.Empty;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public IReadOnlyList<LegacyAnimationState> Clips => clips;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < clips.Count; i++)
            {
                if (clips[i].IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public LegacyAnimationState? this[string name] => Find(name);

    /// <summary>Adds a clip, or replaces the one of that name.</summary>
    public LegacyAnimationState AddClip(string name, float length, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        var state = new LegacyAnimationState(name, length, wrapMode);
        int index = IndexOf(name);
        if (index >= 0)
        {
            clips[index] = state;
        }
        else
        {
            clips.Add(state);
        }

        if (DefaultClip.Length == 0)
        {
            DefaultClip = name;
        }

        return state;
    }

    public bool IsPlayingClip(string name) => Find(name)?.IsPlaying ?? false;

    public bool Play() => Play(DefaultClip);

    /// <summary>
    /// Plays a clip and stops the others. A clip that already plays goes on from where it is;
    /// any other starts from the beginning. False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        LegacyAnimationState? state = Find(name);
        if (state == null)
        {
            Log.Warning($"Legacy animation on '{Name}' has no clip '{name}'.");
            return false;
        }

        for (int i = 0; i < clips.Count; i++)
        {
            if (!ReferenceEquals(clips[i], state))
            {
                StopState(clips[i]);
            }
        }

        if (!state.IsPlaying)
        {
            state.Time = 0f;
            state.IsPlaying = true;
        }

        return true;
    }

    /// <summary>Stops and rewinds every clip.</summary>
    public void Stop()
    {
        for (int i = 0; i < clips.Count; i++)
        {
            StopState(clips[i]);
        }
    }

    public void Stop(string name)
    {
        LegacyAnimationState? state = Find(name);
        if (state != null)
        {
            StopState(state);
        }
    }

    /// <summary>Advances the playing clips by <paramref name="deltaTime"/> seconds (also while disabled).</summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            return;
        }

        for (int i = 0; i < clips.Count; i++)
        {
            clips[i].Advance(deltaTime);
        }
    }

    protected internal override void OnEnable()
    {
        if (!isRegistered)
        {
            AnimationSystem.Instance.Add(this);
            isRegistered = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (isRegistered)
        {
            AnimationSystem.Instance.Remove(this);
            isRegistered = false;
        }
    }

    private static void StopState(LegacyAnimationState state)
    {
        state.IsPlaying = false;
        state.Time = 0f;
    }

    private LegacyAnimationState? Find(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? clips[index] : null;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
