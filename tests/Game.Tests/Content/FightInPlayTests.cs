namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: the wolf meets a creature of the forest and they fight to the end.</summary>
public sealed class FightInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWolfAndACreatureFightUntilOneOfThemIsDown()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Assert.True(host.StepUntil(() => EnemySpawner.Instance is { SpawnedNPCs.Count: > 0 }, 20f), "creatures should appear near the wolf");
        Player wolf = PlayerSpawner.Player!;
        NPC? creature = null;
        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            if (npc.Squad is { IsEnemy: true } && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                creature = npc;
                break;
            }
        }

        Assert.NotNull(creature);
        var wolfHits = new List<float>();
        var creatureHits = new List<float>();
        wolf.DamageTaker!.DamageTaken += (_, args) => wolfHits.Add(args.damage);
        creature!.DamageTaker!.DamageTaken += (_, args) => creatureHits.Add(args.damage);
        Assert.True(Howlwood.Game.Content.FightShowcase.Stage(wolf, creature));

        bool isOver = host.StepUntil(
            () => creature.DamageTaker.CurLifeState != DamageTaker.LifeState.Alive || wolf.DamageTaker.IsInjured || wolf.DamageTaker.CurLifeState != DamageTaker.LifeState.Alive,
            120f);

        Assert.True(isOver, $"the fight should end: the wolf hit {creatureHits.Count} times, the creature {wolfHits.Count} times");
        Assert.NotEmpty(creatureHits);
        Assert.NotEmpty(wolfHits);
        Assert.Empty(host.Errors);
    }
}
