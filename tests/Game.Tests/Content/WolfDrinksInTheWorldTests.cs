using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The wolf drinking at the generated world's lake, on the real start-up, with the first-drink quest running.</summary>
public sealed class WolfDrinksInTheWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWolfWalksToTheLakeDrinksThereAndTheFirstDrinkQuestIsDone()
    {
        var completed = new List<string>();
        Quest.Completed += quest => completed.Add(quest.Name);
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = HeadlessHost.FindPlayer()!.GetComponent<Player>()!;
        PlayerDrinker drinker = player.Drinker!;

        // The guide holds the first quest back until its own steps are done; start it as they would.
        Quest firstDrink = QuestManager.Instance!.StartQuests.Single(q => q.Name == "FirstDrink");
        QuestSpawner.Instance!.StartNewQuest(firstDrink);
        Assert.True(firstDrink.IsInProgress);

        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Shore, out Vector3 shore, out float yaw));
        player.Movement!.TeleportAndGround(shore, Quaternions.Euler(0f, yaw, 0f));
        host.Step(5);
        host.HoldKey(Key.W);
        Assert.True(host.StepUntil(() => drinker.CanDrink, 20f), $"no water to drink at {player.Transform.Position}");
        host.ReleaseKey(Key.W);
        host.Step(25);
        Assert.True(drinker.CanDrink);

        Game.Quorvin.Input.OnDrink();
        host.Step();
        Assert.True(drinker.IsDrinking);
        Assert.True(host.StepUntil(() => drinker.IsSaturated, 10f), $"still drinking at {drinker.NormalizedDrinkTime}");
        host.Step(5);

        Assert.False(drinker.IsDrinking);
        Assert.False(player.InputHandler!.IsCommandExecuting);
        Assert.Contains("FirstDrink", completed);
        Assert.Empty(host.Errors);
    }
}
