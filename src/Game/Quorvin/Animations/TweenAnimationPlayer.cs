using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Plays the object's <see cref="TweenAnimation"/> as one sequence, looping it unless told not to.
/// The sequence is kept after it completes so that it can be restarted.
/// </summary>
public sealed class TweenAnimationPlayer : Behaviour
{
    public bool autoPlay;
    public bool loop = true;

    private Sequence? sequence;

    public Sequence? Sequence => sequence;

    /// <summary>
    /// Builds the sequence on the first call; later calls restart the same one, so that a single
    /// sequence ever drives the object.
    /// </summary>
    public void Play()
    {
        if (sequence != null && sequence.IsActive)
        {
            sequence.Restart(true);
            return;
        }

        TweenAnimation? animation = GetComponent<TweenAnimation>();
        if (animation == null)
        {
            return;
        }

        sequence = Tweens.Sequence();
        for (int i = 0; i < animation.tweens.Count; i++)
        {
            Tween? tween = animation.CreateTween(animation.tweens[i]);
            if (tween != null)
            {
                sequence.Append(tween);
            }
        }

        sequence.SetAutoKill(false);
        sequence.Restart(true);
    }

    /// <summary>Back to the start; with <see cref="loop"/> set the next frame plays it again.</summary>
    public void Stop()
    {
        sequence?.Rewind(true);
    }

    protected override void Start()
    {
        if (autoPlay)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (sequence != null && loop && sequence.IsActive && !sequence.IsPlaying)
        {
            sequence.Restart(true);
        }
    }

    protected override void OnDestroy()
    {
        sequence?.Kill(false);
        sequence = null;
    }
}
