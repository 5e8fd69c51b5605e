using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

/// <summary>A scene builder whose steps are given by the test.</summary>
internal sealed class TestSceneBuilder : SceneBuilder
{
    private readonly Func<Scene, IEnumerator> build;

    public TestSceneBuilder(string sceneName, Func<Scene, IEnumerator> build)
    {
        SceneName = sceneName;
        this.build = build;
    }

    public override string SceneName { get; }

    public override IEnumerator Build(Scene scene) => build(scene);

    /// <summary>A builder that puts one root named after the scene into it, in a single step.</summary>
    public static TestSceneBuilder WithRoot(string sceneName) => new(sceneName, _ => OneRoot(sceneName + "-root"));

    private static IEnumerator OneRoot(string rootName)
    {
        _ = new GameObject(rootName);
        yield break;
    }
}
