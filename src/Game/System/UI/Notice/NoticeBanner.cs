using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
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

    /// <summary>The panel's fill, coloured by the kind of notice.</summary>
    public Image? background;

    public Color informationColor = new(0.10f, 0.20f, 0.17f, 0.94f);

    public Color warningColor = new(0.36f, 0.14f, 0.11f, 0.94f);

    private float remainingSeconds;

    public bool IsShown => panel != null && panel.ActiveSelf;

    public string? Term => message?.Term;

    public object?[]? Arguments => message?.Arguments;

    public bool IsWarning { get; private set; }

    /// <summary>Shows <paramref name="term"/> for <paramref name="seconds"/> unscaled seconds, replacing any notice shown.</summary>
    public void Show(string term, float seconds, params object?[] arguments) => Show(term, seconds, false, arguments);

    /// <summary>As <see cref="Show(string, float, object[])"/>, in the colours of something gone wrong.</summary>
    public void ShowWarning(string term, float seconds, params object?[] arguments) => Show(term, seconds, true, arguments);

    private void Show(string term, float seconds, bool isWarning, object?[] arguments)
    {
        if (panel == null || message == null)
        {
            return;
        }

        IsWarning = isWarning;
        if (background != null)
        {
            background.Color = isWarning ? warningColor : informationColor;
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
