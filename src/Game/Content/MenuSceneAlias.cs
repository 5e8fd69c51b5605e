using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>The menu glade under the name the scene changer knows the menu scene by.</summary>
public sealed class MenuSceneAlias : SceneBuilder
{
    private readonly MenuSceneBuilder glade = new();

    public override string SceneName => SceneData.menuSceneName;

    public override IEnumerator Build(Scene scene) => glade.Build(scene);
}
