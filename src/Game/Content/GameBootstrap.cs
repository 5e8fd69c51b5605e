using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Sets the game up once the program has its window: settings store, scenes, first load.</summary>
public static class GameBootstrap
{
    public static void Start()
    {
        SettingsStore.Open(Application.PersistentDataPath);
        Application.Quitting += SaveSettings;
        SceneManager.Register(new CoreSceneBuilder());
        SceneManager.Register(new MainSceneBuilder());
        SceneManager.Register(new MenuSceneBuilder());
        SceneManager.LoadScene(CoreSceneBuilder.Name);
        Scene? main = SceneManager.LoadScene(MainSceneBuilder.Name, LoadSceneMode.Additive);
        if (main != null)
        {
            SceneManager.SetActiveScene(main);
        }
    }

    private static void SaveSettings() => SettingsStore.Save();
}
