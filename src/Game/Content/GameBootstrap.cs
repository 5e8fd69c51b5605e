using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>Sets the game up once the program has its window: settings store, scenes, first load.</summary>
public static class GameBootstrap
{
    public static void Start()
    {
        SettingsStore.Open(Application.PersistentDataPath);
        Application.Quitting += SaveSettings;
        TermTables.LoadInto();
        SceneManager.Register(new CoreSceneBuilder());
        SceneManager.Register(new MainSceneBuilder());
        SceneManager.Register(new MenuSceneAlias());
        SceneManager.LoadScene(CoreSceneBuilder.Name);

        // The menu is the start scene; the scene changer makes it active and loads the world on Play.
        Scene? menu = SceneManager.LoadScene(SceneData.menuSceneName, LoadSceneMode.Additive);
        if (menu != null)
        {
            SceneManager.SetActiveScene(menu);
        }
    }

    private static void SaveSettings() => SettingsStore.Save();
}
