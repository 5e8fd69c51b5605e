using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>The window and the frame loop: input in, one engine step, the world and overlay out.</summary>
internal sealed class DesktopHost : IDisposable
{
    private const int BenchGraceFrames = 3000;
    private const int ProfileWarmFrames = 10;
    private const int ProfileLines = 10;

    private readonly DesktopOptions options;
    private readonly InputBridge input;
    private readonly QuitSignals quitSignals = QuitSignals.Register();
    private bool isSignalQuitTaken;
    private readonly FrameStatistics? statistics;
    private WorldRenderer? renderer;
    private UiFontSet? uiFonts;
    private string? holdersAtEnd;
    private UiRenderer? ui;
    private DebugOverlay? overlay;
    private WorldLabelRenderer? labels;
    private bool wasMinimized;
    private bool wasFocused;
    private bool isPaused;
    private int appliedFrameRate = int.MinValue;
    private bool isScreenshotAttempted;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        input = new InputBridge(options.Script);
        if (options.IsBench)
        {
            statistics = new FrameStatistics(options.FrameLimit);
        }
    }

    /// <summary>False when text is drawn with the built-in font, which has no Cyrillic.</summary>
    public bool CanDrawCyrillic => uiFonts is { IsBaked: true };

    /// <summary>Opens the window and loads what drawing needs; false when that fails.</summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliasing is fixed when the window opens, so it follows the setting the last run stored.
        SettingsStore.Open(Application.PersistentDataPath);
        ConfigFlags flags = ConfigFlags.ResizableWindow | (Game.AntiAliasingSetting.IsStoredOn ? ConfigFlags.Msaa4xHint : 0);
        if (!options.IsUncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Application.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return false;
        }

        if (options.IsUncapped)
        {
            // Drivers may default to waiting for the display; a bench must not.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        int monitor = Raylib.GetCurrentMonitor();
        (int width, int height) = WindowFit.Fit(options.Width, options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width != options.Width || height != options.Height)
        {
            Log.Warning($"A {options.Width}x{options.Height} window does not fit the {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor; it opens at {width}x{height}.");
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(0, 0);
        }

        // The resolution setting offers this size and smaller ones of its shape.
        Game.ResolutionSetting.FullScreenModes = Game.ResolutionSetting.WindowSizesWithin(new Game.ScreenResolution(width, height));

        // Escape belongs to the game (menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        renderer = new WorldRenderer();
        if (!renderer.IsReady)
        {
            Log.Error("The world shader could not be built.");
            return false;
        }

        string? fontPath = FontLocator.Resolve(options.FontPath);
        // Interface text is laid out with the metrics of the fonts it is drawn with.
        uiFonts = UiFontSet.Load(fontPath);
        overlay = new DebugOverlay(uiFonts);
        labels = new WorldLabelRenderer(uiFonts);
        ui = new UiRenderer(uiFonts);
        Engine.UI.Text.Measurer = uiFonts.Measurer;
        Engine.UI.EventSystem.IsMouseHoverEnabled = true;
        Screen.ResolutionRequested += OnResolutionRequested;
        Screen.AntiAliasing = 4;
        UpdateScreen();
        wasFocused = Raylib.IsWindowFocused();
        input.HookWindow();
        wasMinimized = Raylib.IsWindowMinimized();
        return true;
    }

    public void Run()
    {
        if (renderer == null || overlay == null)
        {
            return;
        }

        int frame = 0;
        while (!Runtime.HasQuit)
        {
            long startTicks = Stopwatch.GetTimestamp();
            long startCpu = ThreadClock.Nanoseconds();
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            float realDelta = Raylib.GetFrameTime();
            float delta = options.FixedDelta ?? realDelta;
            if (options.Script != null && Game.PlayerSpawner.IsPlayerSpawned)
            {
                options.Script.Seconds += delta;
            }

            ApplyFrameRate();
            HandleWindow();
            UpdateScreen();
            if (quitSignals.HasSignal && !isSignalQuitTaken)
            {
                // Quit here, on the main thread, through the game's quit path (and its save).
                isSignalQuitTaken = true;
                Log.Info($"{quitSignals.ReceivedSignal} received: quitting.");
                Application.Quit();
            }

            // The step's split is counted over the measured frames after the first ten (first uploads, JIT).
            StepProfiler.IsEnabled = statistics != null && BenchFlight.IsInMainScene && statistics.Count >= ProfileWarmFrames;
            long stepTicks = Stopwatch.GetTimestamp();
            HostFrame.Step(delta, input);
            stepTicks = Stopwatch.GetTimestamp() - stepTicks;

            // The frame's input stays readable until the next frame begins.
            HandleShortcuts();
            if (Runtime.HasQuit)
            {
                break;
            }

            // A bench counts main-scene frames only (not the menu or loading).
            bool isMeasured = statistics != null && BenchFlight.IsInMainScene;
            frame++;

            // Closing the window ends the run like a frame limit does: this frame is drawn (and
            // captured), then Application.Quit lets the runtime take its quit path.
            bool isLastFrame = IsLastFrame(frame, isMeasured) || Raylib.WindowShouldClose();

            Raylib.BeginDrawing();
            long worldTicks = Stopwatch.GetTimestamp();
            renderer.Draw(Camera.Main, Screen.Width, Screen.Height);
            worldTicks = Stopwatch.GetTimestamp() - worldTicks;
            labels?.Draw();
            ui?.Draw(Screen.Height);
            renderer.DrawScreenEffects();
            overlay.Draw(realDelta, renderer);
            if (isLastFrame && options.ScreenshotPath != null)
            {
                TakeScreenshot(options.ScreenshotPath);
            }

            Raylib.EndDrawing();

            if (isMeasured)
            {
                if (statistics!.Count == 0)
                {
                    statistics.Start();
                }

                statistics.Record(
                    Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds,
                    (ThreadClock.Nanoseconds() - startCpu) / 1e6,
                    TicksToMilliseconds(stepTicks),
                    TicksToMilliseconds(worldTicks),
                    TicksToMilliseconds(renderer.DrawCallTicks),
                    renderer.DrawCallCpuNanoseconds / 1e6,
                    renderer.Triangles,
                    renderer.DrawCalls,
                    GC.GetAllocatedBytesForCurrentThread() - startBytes);
            }

            if (isLastFrame && isMeasured)
            {
                // Taken while the scene still stands: the quit path destroys it.
                holdersAtEnd = MemoryHolders.Describe(renderer);
            }

            if (isLastFrame)
            {
                // The next step runs the quit path (OnApplicationQuit and the rest); nothing is drawn after it.
                Application.Quit();
            }
        }

        if (options.ScreenshotPath != null && !isScreenshotAttempted)
        {
            Log.Warning("The game quit before a frame was drawn for the screenshot; none written.");
        }

        if (statistics != null)
        {
            StepProfiler.IsEnabled = false;

            // Muted, the music is never made: say so beside the memory, which is then far smaller.
            Console.WriteLine(statistics.Report(options.IsMuted ? "muted (--mute)" : "with sound"));
            if (holdersAtEnd != null)
            {
                Console.WriteLine(holdersAtEnd);
            }
            Console.WriteLine(StepProfiler.Report(ProfileLines));
            Console.WriteLine(StepProfiler.WorstReport(ProfileLines));
            Console.WriteLine(StepProfiler.AllocationReport(ProfileLines));
        }
    }

    public void Dispose()
    {
        quitSignals.Dispose();
        Screen.ResolutionRequested -= OnResolutionRequested;
        renderer?.Dispose();
        ui?.Dispose();
        uiFonts?.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private static double TicksToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private bool IsLastFrame(int frame, bool isMeasured)
    {
        if (options.FrameLimit <= 0)
        {
            return false;
        }

        if (statistics == null)
        {
            return frame >= options.FrameLimit;
        }

        // A bench whose main scene never comes up still ends, a generous while after the limit.
        if (!isMeasured && frame >= options.FrameLimit + BenchGraceFrames)
        {
            Log.Warning("Bench: the main scene did not come up; no frames measured.");
            return true;
        }

        return isMeasured && statistics.Count + 1 >= options.FrameLimit;
    }

    private static void UpdateScreen()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Screen.IsFullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    private static void ToggleFullScreen()
    {
        // Borderless full screen keeps the desktop's video mode, so switching is quick and safe.
        Raylib.ToggleBorderlessWindowed();
    }

    private void ApplyFrameRate()
    {
        // A load runs by time budget per frame and the start-up's services take a frame or more
        // each; the frame cap would only stretch them.
        bool isStarting = Game.Preloader.Exists && !Game.Preloader.Instance!.IsLoadEnded;
        int wanted = options.IsUncapped || SceneManager.IsLoading || isStarting ? 0 : Math.Max(0, Screen.TargetFrameRate);
        if (wanted != appliedFrameRate)
        {
            Raylib.SetTargetFPS(wanted);
            appliedFrameRate = wanted;
        }
    }

    // Read from the engine's input, so a quick tap counts like any other.
    private void HandleShortcuts()
    {
        if (InputDevices.GetKeyDown(Key.F11))
        {
            ToggleFullScreen();
        }

        if (InputDevices.GetKeyDown(Key.F3) && overlay != null)
        {
            overlay.IsVisible = !overlay.IsVisible;
        }
    }

    private void HandleWindow()
    {
        // Only changes count: a window that starts without focus (a headless display) is not a pause.
        bool isMinimized = Raylib.IsWindowMinimized();
        bool isFocused = Raylib.IsWindowFocused();
        if (isMinimized != wasMinimized || isFocused != wasFocused)
        {
            if (!isFocused && wasFocused)
            {
                InputDevices.Reset();
                input.ReleaseMouse();
            }

            bool shouldPause = isMinimized || !isFocused;
            if (shouldPause != isPaused)
            {
                isPaused = shouldPause;
                Runtime.SetPaused(isPaused);
            }

            wasMinimized = isMinimized;
            wasFocused = isFocused;
        }
    }

    private void OnResolutionRequested(int width, int height, bool isFullScreen)
    {
        bool isNowFullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (isFullScreen != isNowFullScreen)
        {
            ToggleFullScreen();
        }

        if (!isFullScreen)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    private void TakeScreenshot(string path)
    {
        // One attempt, one message: a failed write is reported here and not again at quit.
        isScreenshotAttempted = true;
        string? full = ScreenshotTarget.Resolve(path, out string? error);
        if (full == null)
        {
            Log.Error("Screenshot not written: " + error);
            return;
        }

        // Open the file ourselves first: the reason of a refusal is clearer than raylib's own lines.
        try
        {
            using var probe = new FileStream(full, FileMode.Create, FileAccess.Write);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written to {full}: {exception.Message}");
            return;
        }

        // Read the back buffer before EndDrawing swaps it away.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot written to {full}");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {full}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
