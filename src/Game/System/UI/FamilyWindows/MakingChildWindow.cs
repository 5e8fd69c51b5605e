using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Plays the scene of the making of a cub with its melody, the game's music paused; at the scene's
/// end, or whenever the window closes before it, the child is made, exactly once, and its hint shows.
/// </summary>
public class MakingChildWindow : WindowSingleton<MakingChildWindow>
{
    public const string PollerId = "MakingChildWindow_Update";

    public string hint = string.Empty;
    public AudioSource? audioSource;

    private Animator? animator;
    private float melodyTargetVolume;
    private double melodyStartTime;
    private bool isAnimationPlaying;
    private bool isMelodyPlaying;
    private bool isHintPending;

    public static float ClipVolumeChangeSpeed => MSXManager.InstanceOrNull?.ClipVolumeChangeSpeed ?? MSXManager.DefaultClipVolumeChangeSpeed;

    public bool IsAnimationPlaying => isAnimationPlaying;

    public Animator? SceneAnimator => animator;

    /// <summary>The scene's first event: the melody starts from silence and the music pauses.</summary>
    public void PlayMakeChildMusic()
    {
        MSXManager.InstanceOrNull?.Pause();
        melodyStartTime = Time.RealtimeSinceStartup;
        if (audioSource == null)
        {
            return;
        }

        audioSource.Play();
        isMelodyPlaying = true;
        melodyTargetVolume = audioSource.Volume;
        audioSource.Volume = 0f;
    }

    /// <summary>The scene's last event: the child is made, the melody stops, the music goes on, the hint shows.</summary>
    public void OnEndMakingChildAnimation() => EndMaking(false);

    protected override void OnWindowInitialize()
    {
        animator = GetComponent<Animator>();
        PlayerFamilyCreator.MakingChildStarted += OnMakingChildStarted;
        Tweens.Hook(PollerId, OnPollerFrame);
    }

    protected override void OnWindowDestroy()
    {
        PlayerFamilyCreator.MakingChildStarted -= OnMakingChildStarted;
        Tweens.Kill(PollerId);
    }

    // Closed before the scene ended (another window opened over it): the child is made all the same.
    protected override void OnClose()
    {
        if (isAnimationPlaying && !Application.IsQuitting)
        {
            EndMaking(true);
        }
    }

    protected override void Update()
    {
        if (!isMelodyPlaying || audioSource == null || animator == null)
        {
            return;
        }

        AnimatorStateInfo scene = animator.GetCurrentAnimatorStateInfo(0);
        audioSource.Volume = MelodyVolume(scene.NormalizedTime * scene.Length, scene.Length, (float)(Time.RealtimeSinceStartup - melodyStartTime), melodyTargetVolume, ClipVolumeChangeSpeed);
    }

    /// <summary>
    /// The melody's volume <paramref name="t"/> seconds into a scene of <paramref name="length"/>: rising
    /// from silence over the fade time (target / speed) of real time, then held, then falling to
    /// silence over the scene's last fade time.
    /// </summary>
    public static float MelodyVolume(float t, float length, float realSinceStart, float target, float speed)
    {
        float fade = speed > 0f ? target / speed : 0f;
        float volume;
        if (t < fade)
        {
            volume = fade > 0f ? target * realSinceStart / fade : target;
        }
        else if (t < length - fade)
        {
            volume = target;
        }
        else
        {
            volume = fade > 0f ? (1f - ((t - (length - fade)) / fade)) * target : 0f;
        }

        return Math.Clamp(volume, 0f, target);
    }

    private void OnMakingChildStarted(object? sender, EventArgs e)
    {
        Open();
        isAnimationPlaying = true;
    }

    private void EndMaking(bool isClosing)
    {
        if (!isAnimationPlaying)
        {
            return;
        }

        isAnimationPlaying = false;

        // Through the wolf's creator, which ends its making whether or not the family makes the child:
        // a refused child would otherwise leave the wolf making one for ever, and no cub could come again.
        if (PlayerSpawner.Player?.FamilyCreator is { } creator)
        {
            creator.MakeChild(true);
        }
        else
        {
            FamilyManager.InstanceOrNull?.MakeChild(true);
        }
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Volume = melodyTargetVolume > 0f ? melodyTargetVolume : audioSource.Volume;
        }

        isMelodyPlaying = false;
        MSXManager.InstanceOrNull?.UnPause();

        // While another window is opening, the hint waits for the next frame so as not to open in its midst.
        if (isClosing)
        {
            isHintPending = true;
            return;
        }

        ShowHint();
    }

    private void ShowHint()
    {
        HintsWindow.Instance?.Open(hint);

        // A hint that does not open would leave the finished scene standing.
        if (IsOpened)
        {
            GameWindow.Instance?.Open();
        }
    }

    private void OnPollerFrame(float unscaledDelta)
    {
        if (isHintPending)
        {
            isHintPending = false;
            ShowHint();
        }
    }
}
