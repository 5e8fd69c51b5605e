using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>Sets the game up once the program has its window: settings store, scenes, first load.</summary>
public static class GameBootstrap
{
    /// <summary>Seconds of each frame a scene load may take: the loading window still gets its frames.</summary>
    public const float LoadTimeBudget = 0.03f;

    public static void Start()
    {
        SceneManager.LoadTimeBudget = LoadTimeBudget;
        SettingsStore.Open(Application.PersistentDataPath);
        Application.Quitting += SaveSettings;
        TermTables.LoadInto();
        SceneManager.Register(new CoreSceneBuilder());
        SceneManager.Register(new MainSceneBuilder());
        SceneManager.Register(new MenuSceneAlias());
        SceneManager.LoadScene(CoreSceneBuilder.Name);
        MainSceneBuilder.WorldCacheFolder = Application.PersistentDataPath;

        // The menu is the start scene; the scene changer makes it active and loads the world on Play.
        Scene? menu = SceneManager.LoadScene(SceneData.menuSceneName, LoadSceneMode.Additive);
        if (menu != null)
        {
            SceneManager.SetActiveScene(menu);
        }

        // Read while the menu comes up, so Play finds the world ready. Making it anew takes every
        // core for seconds, so without a cached world that waits until the menu shows.
        if (MainSceneBuilder.HasCachedWorld())
        {
            MainSceneBuilder.Prepare();
        }
        else
        {
            Window.Opened += PrepareOnceTheMenuShows;
        }
    }

    private static void SaveSettings() => SettingsStore.Save();

    private static void PrepareOnceTheMenuShows(Window? previous)
    {
        if (Window.CurWindow is MenuWindow)
        {
            Window.Opened -= PrepareOnceTheMenuShows;
            MainSceneBuilder.Prepare();
        }
    }
}
