using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Shown when the wolf dies: the scene darkens while the game's sound fades out, the wolf is
/// revived at a spawn point, and the game window returns. Closing it early still revives the wolf.
/// </summary>
public class DeathWindow : WindowSingleton<DeathWindow>
{
    /// <summary>Seconds of the whole scene, of the sound's fade, and the moment the wolf is revived.</summary>
    public float animationLength = 3.5f;
    public float fadeOutLength = 1.5f;
    public float respawnTime = 2.6f;

    /// <summary>The master volume wanted while the window is shown; the scene drives it.</summary>
    public float masterVolume = 1f;

    /// <summary>Darkens with the scene; optional.</summary>
    public CanvasGroup? fadeGroup;

    private float animationTime;
    private bool isDeathShown;
    private bool isRespawnDone;

    public float AnimationTime => animationTime;

    private static SettingsManager? Settings => SettingsManager.Instance;

    /// <summary>The scene's revive moment: the wolf comes back at a spawn point and the game is saved.</summary>
    public void RespawnPlayer()
    {
        if (!isDeathShown || isRespawnDone)
        {
            return;
        }

        isRespawnDone = true;
        PlayerSpawner.Respawn();
    }

    /// <summary>The scene's end: back to the game window.</summary>
    public void OpenNextWindow() => GameWindow.Instance?.Open();

    protected override void OnWindowInitialize() => PlayerSecondBreath.SecondBreathFailed += OnSecondBreathFailed;

    protected override void OnWindowDestroy() => PlayerSecondBreath.SecondBreathFailed -= OnSecondBreathFailed;

    protected override void OnOpen()
    {
        animationTime = 0f;
        isDeathShown = true;
        isRespawnDone = false;
        masterVolume = 1f;
        Sample();
    }

    protected override void OnClose()
    {
        // Closed before the scene revived the wolf (another window opened): this death's respawn still runs.
        RespawnPlayer();
        isDeathShown = false;
        if (Settings != null)
        {
            Settings.MasterVolume = 1f;
        }
    }

    protected override void Update()
    {
        animationTime += Time.UnscaledDeltaTime;
        Sample();
        if (Settings != null)
        {
            Settings.MasterVolume = masterVolume;
        }

        if (animationTime >= respawnTime)
        {
            RespawnPlayer();
        }

        if (animationTime >= animationLength)
        {
            OpenNextWindow();
        }
    }

    private void Sample()
    {
        float fade = fadeOutLength > 0f ? Math.Clamp(animationTime / fadeOutLength, 0f, 1f) : 1f;
        masterVolume = 1f - fade;
        if (fadeGroup != null)
        {
            fadeGroup.Alpha = Math.Clamp(animationTime / 0.6f, 0f, 1f);
        }
    }

    private void OnSecondBreathFailed(object? sender, EventArgs e)
    {
        if (!IsOpened)
        {
            Open();
        }
    }
}
