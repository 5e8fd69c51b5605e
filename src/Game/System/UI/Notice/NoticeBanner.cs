using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A short message to the player across the top of the screen (a save that failed, a cloud
/// result), in the current language, hidden again after a few seconds of real time.
/// </summary>
public sealed class NoticeBanner : Singleton<NoticeBanner>
{
    public const float DefaultSeconds = 6f;

    /// <summary>The shown part; the banner itself stays active so that it can count down.</summary>
    public GameObject? panel;

    public LocalizedText? message;

    private float remainingSeconds;

    public bool IsShown => panel != null && panel.ActiveSelf;

    public string? Term => message?.Term;

    public object?[]? Arguments => message?.Arguments;

    /// <summary>Shows <paramref name="term"/> for <paramref name="seconds"/> unscaled seconds, replacing any notice shown.</summary>
    public void Show(string term, float seconds, params object?[] arguments)
    {
        if (panel == null || message == null)
        {
            return;
        }

        message.SetTerm(term, arguments);
        remainingSeconds = seconds;
        panel.SetActive(true);
    }

    public void Hide()
    {
        remainingSeconds = 0f;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (remainingSeconds <= 0f)
        {
            return;
        }

        // Real time: a notice shown while the game is paused still goes away.
        remainingSeconds -= Time.UnscaledDeltaTime;
        if (remainingSeconds <= 0f)
        {
            Hide();
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
