using System.Numerics;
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

    /// <summary>Where the panel's top sits below the screen's top with nothing in the way, canvas units.</summary>
    public float preferredTop = 28f;

    private float remainingSeconds;

    // A warning that holds while its cause lasts; a passing notice shows over it and gives way back to it.
    private string? standingTerm;
    private object?[] standingArguments = Array.Empty<object?>();

    public bool IsShown => panel != null && panel.ActiveSelf;

    public string? Term => message?.Term;

    public object?[]? Arguments => message?.Arguments;

    public bool IsWarning { get; private set; }

    /// <summary>The standing warning's term, or null when there is none.</summary>
    public string? StandingTerm => standingTerm;

    /// <summary>Shows <paramref name="term"/> as a warning that stays, between other notices, until <see cref="ClearStanding"/>.</summary>
    public void ShowStanding(string term, params object?[] arguments)
    {
        standingTerm = term;
        standingArguments = arguments;
        Show(term, float.PositiveInfinity, true, arguments);
    }

    /// <summary>Ends the standing warning, and takes it down when it is what shows.</summary>
    public void ClearStanding()
    {
        bool isShowing = standingTerm != null && IsShown && Term == standingTerm;
        standingTerm = null;
        standingArguments = Array.Empty<object?>();
        if (isShowing)
        {
            Hide();
        }
    }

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
        if (standingTerm != null && Term != standingTerm)
        {
            Show(standingTerm, float.PositiveInfinity, true, standingArguments);
            return;
        }

        remainingSeconds = 0f;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        KeepClearOfInterface();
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

    // Over the game window the banner goes down below the health bar, the corner buttons and the
    // rest of the fixed parts rather than cover them; elsewhere it keeps to the top.
    private void KeepClearOfInterface()
    {
        if (panel == null || !panel.ActiveSelf)
        {
            return;
        }

        RectTransform box = RectTransform.Of(panel);
        float scale = box.Rect.height > 0f ? box.WorldRect.height / box.Rect.height : 1f;
        Vector2 at = box.AnchoredPosition;
        Rect rect = box.WorldRect;
        rect.y += (-preferredTop - at.Y) * scale;
        float drop = InterfaceFixedPart.DropClear(rect, null);
        box.AnchoredPosition = new Vector2(at.X, -preferredTop - (drop / scale));
    }

    protected override void OnSingletonDestroy()
    {
    }
}
