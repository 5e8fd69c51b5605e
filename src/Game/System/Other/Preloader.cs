using System.Collections;
using System.Text;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The start-up sequence: once the first scene shows something, brings the services up one after
/// another (advertising, platform sign-in, cloud load, online services, remote settings), records
/// per module whether it was attempted and whether it succeeded, and keeps the game covered for at
/// most <see cref="maxBlockTime"/> seconds of real time. Gameplay never waits for it.
/// </summary>
public sealed class Preloader : Singleton<Preloader>
{
    private static readonly ModuleId[] StatusOrder =
        [ModuleId.Scene, ModuleId.Ads, ModuleId.Soc, ModuleId.Cld, ModuleId.Onl_Srv, ModuleId.Rmt];

    /// <summary>
    /// Seconds of real time between scene ready and the first service. On a phone the engine's logo
    /// splash fills these first seconds; the desktop has no splash, so the delay only lets the first
    /// menu frames settle before the services start (a few frames), and would otherwise keep the menu covered.
    /// </summary>
    public float startDelay = 0.05f;

    /// <summary>Longest time in real seconds the game stays covered; loading goes on uncovered afterwards.</summary>
    public float maxBlockTime = 15f;

    private Timer? blockTimer;

    static Preloader()
    {
        // Its per-frame step sees what every other component did this frame.
        ExecutionOrder.Set<Preloader>(int.MaxValue);
        StaticStateReset.Register(() =>
        {
            LoadStarted = null;
            ModuleLoadAttemptEnded = null;
            BlockStateChanged = null;
            LoadEnded = null;
        });
    }

    /// <summary>The sequence begins.</summary>
    public static event EventHandler? LoadStarted;

    /// <summary>A module's attempt ended, or advertising succeeded later.</summary>
    public static event EventHandler? ModuleLoadAttemptEnded;

    /// <summary>The cover ended (raised again when the sequence finishes).</summary>
    public static event EventHandler? BlockStateChanged;

    /// <summary>The sequence finished.</summary>
    public static event EventHandler? LoadEnded;

    [Flags]
    public enum ModuleId
    {
        None = 0,
        Scene = 1,
        Ads = 2,
        Soc = 4,
        Cld = 8,
        Onl_Srv = 16,
        Rmt = 64,
    }

    public bool IsLoadEnded { get; private set; }

    public bool IsGameBlockActive { get; private set; } = true;

    public ModuleId LoadingModule { get; private set; }

    public ModuleId LoadAttemptCompletedMask { get; private set; }

    public ModuleId LoadedModulesMask { get; private set; }

    /// <summary>The scene changer has finished its first change of the active scene (without one, the active scene is loaded).</summary>
    public bool IsStartSceneLoaded
    {
        get
        {
            SceneChanger? changer = FindChanger();
            return changer != null ? changer.IsInitialized : SceneManager.GetActiveScene().IsLoaded;
        }
    }

    /// <summary>The engine's start-up splash has finished; the desktop build has none.</summary>
    public bool IsSplashScreenFinished => true;

    /// <summary>
    /// The start scene is loaded and shows the wolf that stands for the player: the menu wolf in the
    /// menu scene, the player in the main scene. Where no such wolf is part of the scene, the scene
    /// counts as shown once it is loaded.
    /// </summary>
    public bool IsCameraReady
    {
        get
        {
            if (!IsStartSceneLoaded)
            {
                return false;
            }

            SceneChanger? changer = FindChanger();
            SceneId active = changer != null ? changer.CurActiveScene.Id : SceneId.None;
            if (active == SceneId.Menu)
            {
                MenuFamilySpawner? spawner = MenuFamilySpawner.Exists ? MenuFamilySpawner.Instance : null;
                if (spawner == null)
                {
                    return true;
                }

                if (!spawner.IsMenuFamilySpawned)
                {
                    return false;
                }

                MenuWolf? wolf = spawner.SpawnedPlayer;
                return wolf == null || IsShown(wolf.Renderer);
            }

            if (active == SceneId.Main)
            {
                if (PlayerSpawner.IsPlayerSpawned)
                {
                    return IsShown(PlayerSpawner.Player!.MeshRenderer);
                }

                return GameObject.FindObjectOfType<PlayerSpawner>() == null;
            }

            return true;
        }
    }

    /// <summary>"v" and the version, then every module whose attempt ended with "+" or "-".</summary>
    public string ModulesStatusLine
    {
        get
        {
            var line = new StringBuilder("v").Append(Application.Version).Append(' ');
            for (int i = 0; i < StatusOrder.Length; i++)
            {
                ModuleId module = StatusOrder[i];
                if ((LoadAttemptCompletedMask & module) != 0)
                {
                    line.Append(module.ToString()).Append(' ').Append((LoadedModulesMask & module) != 0 ? '+' : '-').Append(' ');
                }
            }

            return line.ToString();
        }
    }

    protected override void OnSingletonInitialize()
    {
        blockTimer = new Timer(maxBlockTime, Timer.StartState.Full);
        StartCoroutine(LoadRoutine());
    }

    protected override void OnSingletonDestroy()
    {
    }

    protected override void Update()
    {
        if (blockTimer == null)
        {
            return;
        }

        blockTimer.Tick(Mathf.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaximumDeltaTime));
        if (blockTimer.Expired && IsGameBlockActive)
        {
            IsGameBlockActive = false;
            BlockStateChanged?.Invoke(this, EventArgs.Empty);
        }

        if ((LoadedModulesMask & ModuleId.Ads) == 0 && IsAdsInitialized())
        {
            LoadedModulesMask |= ModuleId.Ads;
            ModuleLoadAttemptEnded?.Invoke(this, EventArgs.Empty);
        }
    }

    // A host that draws nothing sees no renderer: there a renderer switched on counts as shown.
    private static bool IsShown(MeshRenderer? renderer)
        => renderer == null || (MeshRenderer.IsVisibilityMarked ? renderer.IsVisible : renderer.Enabled && renderer.GameObject.ActiveInHierarchy);

    private static bool IsAdsInitialized()
    {
        AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
        return ads != null && ads.IsInitialized;
    }

    // Searched at most once while none exists; a changer that starts later records itself.
    private static SceneChanger? FindChanger() => SceneChanger.Exists ? SceneChanger.Instance : null;

    private static bool IsMenuActive()
    {
        SceneChanger? changer = FindChanger();
        return changer != null && changer.CurActiveScene.Id == SceneId.Menu;
    }

    private IEnumerator LoadRoutine()
    {
        LoadStarted?.Invoke(this, EventArgs.Empty);
        LoadingModule = ModuleId.Scene;
        while (!(IsStartSceneLoaded && IsSplashScreenFinished && IsCameraReady))
        {
            yield return null;
        }

        LoadingModule = ModuleId.None;
        EndAttempt(ModuleId.Scene, true);
        yield return new WaitForSecondsRealtime(startDelay);

        LoadingModule = ModuleId.Ads;
        (AdsController.Exists ? AdsController.Instance : null)?.Initialize();
        EndAttempt(ModuleId.Ads, false);

        LoadingModule = ModuleId.Soc;
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        bool isSignedIn = false;
        if (social != null && social.UserWantsAuthenticate)
        {
            social.Authenticate();
            while (social != null && !social.IsAuthAttemptEnded && social.IsAuthenticating)
            {
                yield return null;
            }

            isSignedIn = social != null && social.IsAuthenticated;
        }

        LoadingModule = ModuleId.None;
        EndAttempt(ModuleId.Soc, isSignedIn);

        LoadingModule = ModuleId.Cld;
        bool isCloudLoaded = false;
        if (social != null && social.IsAuthenticated && IsMenuActive())
        {
            SaveManager? save = SaveManager.Instance;
            if (save != null)
            {
                save.LoadFromCloud();
                while (save != null && save.IsLoadingFromCloud)
                {
                    yield return null;
                }

                isCloudLoaded = social != null && social.IsAuthenticated;
            }
        }

        LoadingModule = ModuleId.None;
        EndAttempt(ModuleId.Cld, isCloudLoaded);

        LoadingModule = ModuleId.Onl_Srv;
        OnlineServicesController? services = OnlineServicesController.Instance;
        if (services != null)
        {
            services.Initialize();
            while (services != null && !services.IsInitializationAttemptEnded)
            {
                yield return null;
            }
        }

        LoadingModule = ModuleId.None;
        EndAttempt(ModuleId.Onl_Srv, services != null && services.State == ServicesInitializationState.Initialized);

        LoadingModule = ModuleId.Rmt;
        RemoteSettingsLoader? remote = RemoteSettingsLoader.Instance;
        if (remote != null)
        {
            remote.Initialize();
            while (remote != null && !remote.IsLoadAttemptEnded)
            {
                yield return null;
            }
        }

        LoadingModule = ModuleId.None;
        EndAttempt(ModuleId.Rmt, remote != null && remote.IsLoaded);

        IsLoadEnded = true;
        IsGameBlockActive = false;
        BlockStateChanged?.Invoke(this, EventArgs.Empty);
        LoadEnded?.Invoke(this, EventArgs.Empty);
    }

    private void EndAttempt(ModuleId module, bool isSuccess)
    {
        if (isSuccess)
        {
            LoadedModulesMask |= module;
        }

        LoadAttemptCompletedMask |= module;
        ModuleLoadAttemptEnded?.Invoke(this, EventArgs.Empty);
    }
}
