using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// The game's interface root over a core scene with the game's managers, the scene changer, a loaded
/// menu scene and a main scene that takes a few frames to load, on a 1280 x 720 screen.
/// </summary>
internal sealed class InterfaceRig : IDisposable
{
    public const string MainSceneName = "Main";

    private readonly FrameRig frame = new();

    public InterfaceRig(bool withPreloader = false, int mainLoadFrames = 3, IReadOnlyList<OnOffSetting>? onOffSettings = null)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        TermTables.LoadInto();
        SceneManager.Register(new TestScene(SceneData.menuSceneName, 0));
        SceneManager.Register(new TestScene(MainSceneName, mainLoadFrames));

        Scene core = SceneManager.CreateScene("Core_Scene");
        SceneManager.SetActiveScene(core);
        SceneManager.LoadScene(SceneData.menuSceneName, LoadSceneMode.Additive);

        // The game's own managers, as the core scene has them.
        GameObject managers = CoreSceneBuilder.AddManagers(null);
        Debug = managers.GetComponentInChildren<DebugManager>()!;
        Save = managers.GetComponentInChildren<SaveManager>()!;
        Settings = managers.GetComponentInChildren<SettingsManager>()!;
        Settings.language = "English";
        Settings.onOffSettings.AddRange(onOffSettings ?? []);
        Social = managers.GetComponentInChildren<SocialPlatformManager>()!;
        Social.userWantsAuthenticate = false;

        // A player who has read the introduction, so Play lands on the game window; the guide's own tests open it.
        Guide = managers.GetComponentInChildren<GuideManager>()!;
        Guide.shownHints.Add(HintCatalogue.Introduction);

        Changer = new GameObject("SceneChanger").AddComponent<SceneChanger>();
        Changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        Changer.allScenes.Add(new SceneData(SceneId.Main, MainSceneName));

        Root = InterfaceBuilder.Build([.. OnOffSettings.All, .. onOffSettings ?? []]);
        if (withPreloader)
        {
            var services = new GameObject("Services");
            services.AddComponent<AdsController>();
            services.AddComponent<OnlineServicesController>();
            services.AddComponent<RemoteSettingsLoader>();
            Preloader = new GameObject("Preloader").AddComponent<Preloader>();
        }

        Window.Opened += previous => Opened.Add(Window.CurWindow?.GetType().Name ?? "none");
    }

    public FrameRig Frame => frame;

    public GameObject Root { get; }

    public SceneChanger Changer { get; }

    public DebugManager Debug { get; }

    public SaveManager Save { get; }

    public SettingsManager Settings { get; }

    public SocialPlatformManager Social { get; }

    public GuideManager Guide { get; }

    public Preloader? Preloader { get; }

    /// <summary>Types of the windows opened, in order.</summary>
    public List<string> Opened { get; } = new();

    public LoadingWindow Loading => LoadingWindow.Instance!;

    public MenuWindow Menu => MenuWindow.Instance!;

    public GameWindow Game => GameWindow.Instance!;

    public SettingsWindow SettingsPage => SettingsWindow.Instance!;

    public void Step(int frames = 1) => frame.Step(frames);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f) => frame.StepUntil(condition, maxSeconds);

    /// <summary>Steps until the interface has handed over from the loading window to the menu.</summary>
    public void StartToMenu()
    {
        Assert.True(StepUntil(() => MenuWindow.Instance?.IsOpened == true, 60f));
    }

    /// <summary>One frame with the key pressed, then one with it released.</summary>
    public void Press(Key key) => frame.Host.PressKey(key);

    /// <summary>A mouse click at the centre of the named object's box.</summary>
    public void Click(string path)
    {
        Transform? target = Root.Transform.Find(path);
        Assert.NotNull(target);
        frame.Host.Click(target!.GameObject.GetComponent<RectTransform>()!);
    }

    public T Find<T>(string path) where T : class
    {
        Transform? target = Root.Transform.Find(path);
        Assert.NotNull(target);
        T? component = target!.GameObject.GetComponent<T>();
        Assert.NotNull(component);
        return component!;
    }

    /// <summary>Signs the player in through the platform stand-in and waits for the answer.</summary>
    public void SignIn()
    {
        PlayGamesService.Instance.AutomaticSignInOverride = SignInStatus.Success;
        Social.Authenticate();
        Assert.True(StepUntil(() => !Social.IsAuthenticating, 5f));
        Assert.True(Social.IsAuthenticated);
    }

    public void Dispose() => frame.Dispose();

    private sealed class TestScene : SceneBuilder
    {
        private readonly string name;
        private readonly int steps;

        public TestScene(string name, int steps)
        {
            this.name = name;
            this.steps = steps;
        }

        public override string SceneName => name;

        public override IEnumerator Build(Scene scene)
        {
            _ = new GameObject(name + " ground");
            for (int i = 0; i < steps; i++)
            {
                yield return null;
            }
        }
    }
}
