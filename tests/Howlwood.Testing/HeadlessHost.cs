using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Testing;

/// <summary>
/// The program without a window, for the tests and the benchmarks: a fresh engine over a temporary
/// data folder, the log captured, frames of one fixed length stepped through the same
/// <see cref="HostFrame.Step"/> the desktop runs, scripted keys and pointers in place of devices,
/// and the real start-up into the menu and into the main scene.
/// </summary>
public sealed class HeadlessHost : IInputSource, IDisposable
{
    /// <summary>The length of every frame the host steps, in real seconds.</summary>
    public const float FrameLength = 0.02f;

    /// <summary>The shared random generator's seed at every reset; a test that needs another seeds it itself.</summary>
    public const int DefaultSeed = 1;

    public const int ScreenWidth = 1280;

    public const int ScreenHeight = 720;

    private readonly List<(Key Key, bool IsDown)> pendingKeys = new();
    private readonly List<Pointer> pendingPointers = new();
    private readonly List<(int Button, bool IsDown)> pendingButtons = new();
    private (Vector2 Position, Vector2 Delta, float Scroll)? pendingMouse;
    private readonly string folder;
    private readonly bool ownsFolder;
    private bool isDisposed;

    /// <summary>Resets the engine; <paramref name="dataFolder"/> is kept when given, else a temporary one is made and removed on dispose.</summary>
    public HeadlessHost(string? dataFolder = null)
    {
        ownsFolder = dataFolder == null;
        folder = Path.GetFullPath(dataFolder ?? Path.Combine(Path.GetTempPath(), "howlwood-host-" + Guid.NewGuid().ToString("N")));
        Probe = new FakeConnectionProbe();
        ResetEngine();
        Log.MessageReceived += OnLog;
    }

    /// <summary>
    /// The data folder the run saves to: the settings store, saves and the local cloud. Made on
    /// first use, as the program's is, so the many tests that never write pay nothing for it.
    /// </summary>
    public string DataFolder
    {
        get
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Answers the game's connectivity checks; no test reaches the network.</summary>
    public FakeConnectionProbe Probe { get; }

    /// <summary>Every log line since the host was made, in order.</summary>
    public List<(string Message, LogType Type)> Entries { get; } = new();

    /// <summary>The text of every log line so far.</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (Entries)
            {
                return Entries.Select(e => e.Message).ToList();
            }
        }
    }

    public IEnumerable<string> Warnings => MessagesOf(LogType.Warning);

    public IEnumerable<string> Errors => MessagesOf(LogType.Error).Concat(MessagesOf(LogType.Exception));

    /// <summary>Real seconds since start-up, as the frames built them.</summary>
    public static double Now => Time.RealtimeSinceStartup;

    /// <summary>Steps frames; before each, background work is let finish so its answer lands on a known frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            SpinWait.SpinUntil(() => BackgroundWork.IsIdle, TimeSpan.FromSeconds(10));
            HostFrame.Step(FrameLength, this);
        }
    }

    /// <summary>Steps frames without waiting for background work (it may be stuck on purpose).</summary>
    public void StepFreely(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            HostFrame.Step(FrameLength, this);
        }
    }

    public void StepSeconds(float seconds) => Step(FramesIn(seconds));

    /// <summary>Steps until the condition holds; false when it did not within the given real seconds.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameLength);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>The whole number of frames that make up <paramref name="seconds"/>.</summary>
    public static int FramesIn(float seconds) => (int)MathF.Round(seconds / FrameLength);

    /// <summary>The key goes down on the next frame and stays down.</summary>
    public void HoldKey(Key key) => pendingKeys.Add((key, true));

    /// <summary>The key comes up on the next frame.</summary>
    public void ReleaseKey(Key key) => pendingKeys.Add((key, false));

    /// <summary>One frame with the key down, then one with it up.</summary>
    public void PressKey(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    /// <summary>A touch or mouse pointer in the next frame only.</summary>
    public void Pointer(Vector2 position, PointerPhase phase, int id = 0) => Pointer(new Pointer(id, position, Vector2.Zero, phase));

    public void Pointer(Pointer pointer) => pendingPointers.Add(pointer);

    /// <summary>The mouse moves to the point (and scrolls) in the next frame.</summary>
    public void Mouse(Vector2 position, float scroll = 0f, Vector2 delta = default) => pendingMouse = (position, delta, scroll);

    /// <summary>A mouse button goes down or up in the next frame; several calls are taken in order, as the desktop takes the window system's edges.</summary>
    public void MouseButton(int button, bool isDown) => pendingButtons.Add((button, isDown));

    /// <summary>A press and a release at the point, one frame each.</summary>
    public void Click(Vector2 position)
    {
        Pointer(position, PointerPhase.Began);
        Step();
        Pointer(position, PointerPhase.Ended);
        Step();
    }

    /// <summary>A click at the centre of the interface element.</summary>
    public void Click(RectTransform target) => Click(target.WorldRect.Center);

    /// <summary>A click on the interface element at the path under the interface root, such as "MenuWindow/Panel/PlayButton".</summary>
    public void Click(string path) => Click(Interface<RectTransform>(path));

    /// <summary>The component on the interface element at the path under the interface root.</summary>
    public T Interface<T>(string path) where T : class
    {
        GameObject root = GameObject.Find(InterfaceBuilder.RootName) ?? throw new InvalidOperationException("There is no interface root.");
        Transform target = root.Transform.Find(path) ?? throw new InvalidOperationException($"The interface has no '{path}'.");
        return target.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");
    }

    /// <summary>The program's real start-up, as the desktop runs it once its window is open.</summary>
    public void Boot()
    {
        Screen.Width = ScreenWidth;
        Screen.Height = ScreenHeight;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        GameBootstrap.Start();
    }

    /// <summary>Boots and steps until the start-up has handed over from the loading window to the menu.</summary>
    public void BootToMenu(float maxSeconds = 60f)
    {
        Boot();
        Require(StepUntil(() => MenuWindow.Instance?.IsOpened == true, maxSeconds), "the menu to open");
    }

    /// <summary>Presses the menu's Play button and steps until the main scene is loaded, active and in play.</summary>
    public void PlayToMainScene(float maxSeconds = 60f)
    {
        // The scene generates its world on a worker thread while frames go on; made ready here first,
        // the load takes the same frames on every run.
        PrepareWorld();
        Click("MenuWindow/Panel/PlayButton");
        Require(
            StepUntil(() => (GameWindow.Instance?.IsOpened == true || HintsWindow.Instance?.IsOpened == true) && SceneManager.GetActiveScene().Name == MainSceneBuilder.Name && FindPlayer() != null, maxSeconds),
            "the main scene to be in play");

        // A first game opens the introduction over the game window; the player reads it and closes it.
        if (HintsWindow.Instance is { IsOpened: true } hints)
        {
            hints.CloseWindow();
            Step();
        }

        Require(GameWindow.Instance?.IsOpened == true, "the game window after the introduction");
    }

    /// <summary>The player's object: the one with the player component, wherever the world put it.</summary>
    public static GameObject? FindPlayer() => GameObject.FindObjectOfType<Player>()?.GameObject;

    /// <summary>Asks the program to quit, as closing the window does, and runs the quit path.</summary>
    public void Quit()
    {
        Application.Quit();
        Step();
        Require(Runtime.HasQuit, "the quit path to run");
    }

    /// <summary>Ends the run as a new start of the program would: everything goes, the data folder stays.</summary>
    public void Restart()
    {
        pendingKeys.Clear();
        pendingPointers.Clear();
        pendingButtons.Clear();
        pendingMouse = null;
        ResetEngine();
    }

    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }

        isDisposed = true;
        Log.MessageReceived -= OnLog;
        Probe.Release();
        Runtime.Reset();
        InputDevices.Reset();
        if (ownsFolder && Directory.Exists(folder))
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    void IInputSource.Read(float unscaledDeltaTime)
    {
        for (int i = 0; i < pendingKeys.Count; i++)
        {
            InputDevices.SetKey(pendingKeys[i].Key, pendingKeys[i].IsDown);
        }

        for (int i = 0; i < pendingPointers.Count; i++)
        {
            InputDevices.AddPointer(pendingPointers[i]);
        }

        if (pendingMouse is { } mouse)
        {
            InputDevices.SetMouse(mouse.Position, mouse.Delta, mouse.Scroll);
        }

        for (int i = 0; i < pendingButtons.Count; i++)
        {
            InputDevices.SetMouseButton(pendingButtons[i].Button, pendingButtons[i].IsDown);
        }

        pendingKeys.Clear();
        pendingButtons.Clear();
        pendingPointers.Clear();
        pendingMouse = null;
    }

    /// <summary>
    /// Makes the world of <see cref="MainSceneBuilder.WorldSeed"/> ready in this process. The game's
    /// test assemblies run side by side and build the same world: it is read from a cache they share,
    /// made for this build alone, and the first process to need it makes it while the others wait.
    /// </summary>
    // Each build has its own key, and a world is about 60 MB: worlds of builds unused for a day go.
    private static void PruneOldWorlds(string root)
    {
        if (!Directory.Exists(root))
        {
            return;
        }

        foreach (string old in Directory.GetDirectories(root))
        {
            try
            {
                if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddDays(-1))
                {
                    Directory.Delete(old, true);
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Another process may be reading it; the next new build tries again.
            }
        }
    }

    public static void PrepareWorld()
    {
        if (MainSceneBuilder.IsWorldReady)
        {
            return;
        }

        string root = Path.Combine(Path.GetTempPath(), "howlwood-test-worlds");
        string folder = Path.Combine(root, WorldCache.KeyFor(MainSceneBuilder.WorldSeed).ToString("x16"));
        if (!Directory.Exists(folder))
        {
            PruneOldWorlds(root);
        }

        Directory.CreateDirectory(folder);
        string? own = MainSceneBuilder.WorldCacheFolder;
        using (LockFolder(folder))
        {
            MainSceneBuilder.WorldCacheFolder = folder;
            try
            {
                MainSceneBuilder.GetWorld();
            }
            finally
            {
                MainSceneBuilder.WorldCacheFolder = own;
            }
        }
    }

    // Held by one process at a time; another waits for it, so the world is made once.
    private static FileStream LockFolder(string folder)
    {
        string path = Path.Combine(folder, "lock");
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 1200)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static void Require(bool isMet, string what)

    {
        if (!isMet)
        {
            throw new InvalidOperationException("The headless host waited in vain for " + what + ".");
        }
    }

    private void ResetEngine()
    {
        Runtime.Reset();

        // A run without a seed of its own is still the same run every time: the reset seeds from the clock.
        GameRandom.Seed(DefaultSeed);
        InputDevices.Reset();
        Log.Echo = null;
        Application.PersistentDataPath = folder;
        PlayGamesService.ResetInstance();
        OnlineServicesPlatform.ResetInstance();
        AdvertisingService.ResetInstance();
        InternetUtils.Probe = Probe;
    }

    private IEnumerable<string> MessagesOf(LogType type)
    {
        lock (Entries)
        {
            return Entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (Entries)
        {
            Entries.Add((message, type));
        }
    }
}
