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
        SceneManager.Register(new PlaceholderSceneBuilder());
        SceneManager.LoadScene(CoreSceneBuilder.Name);
        Scene? main = SceneManager.LoadScene(PlaceholderSceneBuilder.MainSceneName, LoadSceneMode.Additive);
        if (main != null)
        {
            SceneManager.SetActiveScene(main);
        }
    }

    private static void SaveSettings() => SettingsStore.Save();
}
