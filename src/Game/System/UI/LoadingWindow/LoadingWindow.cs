/*
 * Decides from live state whether the cover is needed: IsNeedToBeActive joins five conditions, and
 * UpdateState opens the window or hands over when the answer and the window disagree. Events from
 * the scene changer, sign-in, preloader and save manager trigger that check, and Update repeats it
 * each frame while the window is open. HandOver leaves by opening another window, chosen from two
 * flags that remember a scene change or a sign-in, and from the window that was open before.
 * UpdateStatus separately writes the start-up progress text.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Covers the screen while the game must not be touched: a scene loading or the active scene
/// changing, a sign-in, a cloud save that pauses the game or a cloud load, and the start-up
/// sequence's cover. When nothing needs it any more it opens the main window of the active scene,
/// or the settings window when it covered that one.
/// </summary>
public sealed class LoadingWindow : WindowSingleton<LoadingWindow>
{
    /// <summary>The number of start-up modules the percentage counts.</summary>
    public const int ModuleCount = 6;

    /// <summary>
    /// Must hold as many entries as ModuleCount says, since ProgressPercent counts these and
    /// divides by that; with fewer, the percentage could not reach 100.
    /// </summary>
    private static readonly Preloader.ModuleId[] Modules =
    [
        Preloader.ModuleId.Scene, Preloader.ModuleId.Ads, Preloader.ModuleId.Soc,
        Preloader.ModuleId.Cld, Preloader.ModuleId.Onl_Srv, Preloader.ModuleId.Rmt,
    ];

    /// <summary>In release mode, the start-up progress shows as a percentage instead of the module line.</summary>
    public bool showPercentsOnReleaseState = true;

    /// <summary>The percentage is rounded to a multiple of this.</summary>
    public float preloadPercRounding = 1f;

    public Text? preloadStatusText;

    /// <summary>
    /// Remembers a scene load or change until HandOver, so the new scene's main window opens
    /// instead of the settings window that may have been covered.
    /// </summary>
    private bool needProcessSceneChange;
    /// <summary>
    /// Remembers a sign-in in the same way; HandOver looks at it after the scene flag.
    /// </summary>
    private bool needProcessAuthEnd;

    public bool IsSceneLoading
    {
        get
        {
            SceneChanger? changer = Changer;
            // The change of active scene counts as well as the load, so the cover stays up between
            // the two.
            return changer != null && (changer.IsSceneLoading || changer.IsActiveSceneChanging);
        }
    }

    public bool IsSocialAuthenticating
    {
        get
        {
            SocialPlatformManager? social = SocialPlatformManager.Instance;
            return social != null && social.IsAuthenticating;
        }
    }

    public bool IsSavingToCloud
    {
        get
        {
            SaveManager? save = SaveManager.Instance;
            // A save flagged as running without a pause does not raise the cover, so play goes on
            // during it.
            return save != null && save.IsSavingToCloud && !save.IsSavingToCloudWithoutPause;
        }
    }

    public bool IsLoadingFromCloud
    {
        get
        {
            SaveManager? save = SaveManager.Instance;
            return save != null && save.IsLoadingFromCloud;
        }
    }

    /// <summary>The start-up sequence has not finished and still covers the game.</summary>
    public bool IsPreloaderLoading
    {
        get
        {
            Preloader? preloader = StartUp;
            // A start-up still running but no longer blocking the game does not count, so its
            // remaining modules can finish behind the game.
            return preloader != null && !preloader.IsLoadEnded && preloader.IsGameBlockActive;
        }
    }

    public bool IsNeedToBeActive => IsSceneLoading || IsSocialAuthenticating || IsSavingToCloud || IsLoadingFromCloud || IsPreloaderLoading;

    private static SceneChanger? Changer => SceneChanger.Exists ? SceneChanger.Instance : null;

    private static Preloader? StartUp => Preloader.Exists ? Preloader.Instance : null;

    /// <summary>
    /// The start-up progress: 100 times the modules whose attempt ended over <see cref="ModuleCount"/>,
    /// rounded to a multiple of <paramref name="rounding"/>.
    /// </summary>
    public static float ProgressPercent(Preloader.ModuleId attemptsEnded, float rounding)
    {
        int ended = 0;
        for (int i = 0; i < Modules.Length; i++)
        {
            // Each module is a bit in the mask, and a failed attempt counts like a successful one,
            // because the mask records that attempts ended.
            if ((attemptsEnded & Modules[i]) != 0)
            {
                ended++;
            }
        }

        // Two ended modules of six give 33.33, which a rounding of 1 turns into 33; a rounding of
        // 0 or less returns the raw value.
        float percent = 100f * ended / ModuleCount;
        return rounding > 0f ? MathUtils.Round(percent, rounding) : percent;
    }

    /// <summary>Opens the menu window in the menu scene, else the game window.</summary>
    public static void OpenMainWindow()
    {
        SceneChanger? changer = Changer;
        // Without a scene changer the scene cannot be asked, and the game window is opened.
        if (changer != null && changer.CurActiveScene.IsMenuScene)
        {
            MenuWindow.Instance?.Open();
        }
        else
        {
            GameWindow.Instance?.Open();
        }
    }

    protected override void OnWindowInitialize()
    {
        SceneChanger? changer = Changer;
        // The changer may not be ready yet; in that case the subscription waits for its initialize
        // event.
        if (changer != null && changer.IsInitialized)
        {
            SubscribeToChanger();
        }
        else
        {
            Subscribe(() => SceneChanger.initializeEvent += OnChangerInitialized, StopWaitingForChanger);
        }

        Subscribe(AddHandlers, RemoveHandlers);
        // Run after the handlers are attached, to pick up work that began before this window could
        // hear of it.
        UpdateState();
        UpdateStatus();
    }

    protected override void OnWindowDestroy()
    {
    }

    protected override void Update()
    {
        // Some conditions end without an event handled here: a sign-in is announced when it
        // starts, but its end is only noticed by this check. It also closes the cover opened at
        // start when nothing needs it.
        if (IsOpened && !IsNeedToBeActive)
        {
            HandOver();
        }
    }

    private void OnChangerInitialized()
    {
        // The wait is over after one call; leaving it in place would let a second initialize event
        // subscribe to the changer twice.
        Unsubscribe(StopWaitingForChanger);
        SubscribeToChanger();
    }

    /// <summary>
    /// A named method rather than a lambda, because the same delegate is given to Subscribe and
    /// later to Unsubscribe.
    /// </summary>
    private void StopWaitingForChanger() => SceneChanger.initializeEvent -= OnChangerInitialized;

    private void SubscribeToChanger()
        => Subscribe(() => SceneChanger.activeSceneChanged += OnActiveSceneChanged, () => SceneChanger.activeSceneChanged -= OnActiveSceneChanged);

    private void OnActiveSceneChanged(SceneId newActiveScene)
    {
        needProcessSceneChange = true;
        // Hands over even if the cover is not open, so a scene change always leads to the new
        // scene's main window. If something else still needs the cover, the flag waits for it.
        if (!IsNeedToBeActive)
        {
            HandOver();
        }
    }

    private void OnSceneLoadStart(SceneId sceneId)
    {
        needProcessSceneChange = true;
        UpdateState();
    }

    private void OnAuthenticating()
    {
        needProcessAuthEnd = true;
        UpdateState();
    }

    private void OnPreloaderStateChanged(object? sender, EventArgs e)
    {
        UpdateState();
        UpdateStatus();
    }

    private void OnModuleLoadAttemptEnded(object? sender, EventArgs e) => UpdateStatus();

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs e) => UpdateState();

    private void OnSaveEnded(object? sender, SaveManager.SaveEndedArgs e) => UpdateState();

    private void OnLoadStarted(object? sender, SaveManager.LoadStartedArgs e) => UpdateState();

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateState();

    private void UpdateState()
    {
        // Acts only when need and state differ, so repeated events neither reopen an open cover
        // nor disturb the window shown after it.
        bool isNeeded = IsNeedToBeActive;
        if (isNeeded && !IsOpened)
        {
            Open();
        }
        else if (!isNeeded && IsOpened)
        {
            HandOver();
        }
    }

    private void HandOver()
    {
        // A scene change or a sign-in outranks the return to settings; only without either does a
        // covered SettingsWindow come back.
        if (needProcessSceneChange)
        {
            needProcessSceneChange = false;
            OpenMainWindow();
        }
        else if (needProcessAuthEnd)
        {
            needProcessAuthEnd = false;
            OpenMainWindow();
        }
        else if (PrevWindow is SettingsWindow)
        {
            PrevWindow.Open();
        }
        else
        {
            OpenMainWindow();
        }
    }

    private void UpdateStatus()
    {
        if (!IsPreloaderLoading)
        {
            SetStatus(string.Empty);
            return;
        }

        // IsPreloaderLoading was true just above, which means StartUp is not null.
        Preloader preloader = StartUp!;
        string line = preloader.ModulesStatusLine;
        float percent = ProgressPercent(preloader.LoadAttemptCompletedMask, preloadPercRounding);
        string percentText = percent.ToString(CultureInfo.InvariantCulture);
        if (showPercentsOnReleaseState && DebugModeView.IsRelease)
        {
            SetStatus(string.Format(CultureInfo.InvariantCulture, "v{0} {1}%", Application.Version, percentText));
        }
        else
        {
            SetStatus(line);
        }

        Log.Info("Preloader: " + percentText + "/100 " + line);
    }

    private void SetStatus(string text)
    {
        if (preloadStatusText != null)
        {
            preloadStatusText.Content = text;
        }
    }

    private void AddHandlers()
    {
        SceneChanger.sceneLoadStartEvent += OnSceneLoadStart;
        SocialPlatformManager.Authenticating += OnAuthenticating;
        Preloader.LoadStarted += OnPreloaderStateChanged;
        Preloader.LoadEnded += OnPreloaderStateChanged;
        Preloader.BlockStateChanged += OnPreloaderStateChanged;
        Preloader.ModuleLoadAttemptEnded += OnModuleLoadAttemptEnded;
        SaveManager.SaveStarted += OnSaveStarted;
        SaveManager.SaveEnded += OnSaveEnded;
        SaveManager.LoadStarted += OnLoadStarted;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        SceneChanger.sceneLoadStartEvent -= OnSceneLoadStart;
        SocialPlatformManager.Authenticating -= OnAuthenticating;
        Preloader.LoadStarted -= OnPreloaderStateChanged;
        Preloader.LoadEnded -= OnPreloaderStateChanged;
        Preloader.BlockStateChanged -= OnPreloaderStateChanged;
        Preloader.ModuleLoadAttemptEnded -= OnModuleLoadAttemptEnded;
        SaveManager.SaveStarted -= OnSaveStarted;
        SaveManager.SaveEnded -= OnSaveEnded;
        SaveManager.LoadStarted -= OnLoadStarted;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
