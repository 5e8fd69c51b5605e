using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Kept for the scene data that names it; nothing calls its conversions.</summary>
public sealed class SceneNameConverter
{
    public const string menuSceneName = "Menu";

    private static SceneNameConverter? instance;

    public static SceneNameConverter Instance => instance ??= new SceneNameConverter();

    public string? GetNameById(SceneId sceneId) => null;

    public SceneId GetIdByName(string sceneName) => SceneId.None;
}
