using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The last resort for any error that escapes the game's code: it stops the game, shows the
/// date, message, stack trace, platform and version, and offers only the way out. It listens
/// from the interface initialisation on, also while hidden.
/// </summary>
public sealed class ErrorWindow : Behaviour, IInitializableUI
{
    /// <summary>The ru-RU general date and time, as in 07.03.2024 9:05:41.</summary>
    public const string DateFormat = "dd.MM.yyyy H:mm:ss";

    private static ErrorWindow? listening;

    public Text? errorText;
    public Text? platformText;
    public Text? gameVersionText;

    static ErrorWindow()
    {
        // The log outlives every run of the engine; a dropped window must not keep hearing it.
        StaticStateReset.Register(StopListening);
    }

    /// <summary>Shown once an exception arrived; stays until the application quits.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The date as both error displays write it.</summary>
    public static string FormatDate(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public void OnInitializeUI()
    {
        if (listening == null)
        {
            Log.MessageReceived += OnLogMessage;
        }

        listening = this;
    }

    /// <summary>Bound to the only button.</summary>
    public void ExitGame() => Application.Quit();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(listening, this))
        {
            StopListening();
        }
    }

    private static void StopListening()
    {
        Log.MessageReceived -= OnLogMessage;
        listening = null;
    }

    private static void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception)
        {
            return;
        }

        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => listening?.Show(message, stackTrace));
            return;
        }

        listening?.Show(message, stackTrace);
    }

    private void Show(string message, string stackTrace)
    {
        if (!this)
        {
            return;
        }

        if (platformText != null)
        {
            platformText.Content = Application.Platform;
        }

        if (gameVersionText != null)
        {
            gameVersionText.Content = Application.Version;
        }

        if (errorText != null)
        {
#pragma warning disable RS0030 // The error window shows when the error happened, in local time.
            errorText.Content = FormatDate(DateTime.Now) + " " + message + "\n" + stackTrace;
#pragma warning restore RS0030
        }

        IsShown = true;
        GameObject.SetActive(true);

        // From now on no window may start time again behind this one.
        Window.IsTimeHeldByErrorWindow = true;
        Time.TimeScale = 0f;
    }
}
