using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

/// <summary>With a time budget an asynchronous load takes as many builder steps per frame as fit, up to a step that waits.</summary>
public sealed class SceneLoadBudgetTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABudgetedLoadRunsQuickStepsTogetherAndStopsAtAWait()
    {
        var steps = new List<int>();
        SceneManager.Register(new TestSceneBuilder("World", _ => Build(steps)));
        SceneManager.LoadTimeBudget = 10f;

        SceneOperation operation = SceneManager.LoadSceneAsync("World", LoadSceneMode.Additive)!;
        Assert.True(SceneManager.IsLoading);
        Runtime.Step(Dt);

        // Five quick steps, then the one that waits hands the frame back.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, steps);
        Assert.False(operation.IsDone);
        Runtime.Step(Dt);
        Assert.True(operation.IsDone);
        Assert.False(SceneManager.IsLoading);
        Assert.Equal(8, steps.Count);
    }

    [Fact]
    public void WithoutABudgetALoadTakesOneStepPerFrame()
    {
        var steps = new List<int>();
        SceneManager.Register(new TestSceneBuilder("World", _ => Build(steps)));

        SceneManager.LoadSceneAsync("World", LoadSceneMode.Additive);
        Runtime.Step(Dt);
        Runtime.Step(Dt);
        Assert.Equal(new[] { 0, 1 }, steps);
    }

    private static IEnumerator Build(List<int> steps)
    {
        for (int i = 0; i < 8; i++)
        {
            steps.Add(i);
            new GameObject("part" + i);
            yield return i == 4 ? SceneBuilder.NextFrame : null;
        }
    }
}
