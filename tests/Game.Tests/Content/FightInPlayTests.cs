using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: the wolf meets a creature of the forest and they fight to the end.</summary>
public sealed class FightInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWolfAndACreatureFightUntilOneOfThemIsDown()
    {
        // Seeded: which squads come near the wolf's cave first must not change from run to run.
        GameRandom.Seed(11);
        host.BootToMenu();
        host.PlayToMainScene();
        // Hungry allies may come into the world first: wait for a creature to fight.
        NPC? creature = null;
        Assert.True(host.StepUntil(() => (creature = InPlayFoes.FirstEnemy()) != null, 20f), "enemy creatures should appear near the wolf");
        Player wolf = PlayerSpawner.Player!;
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
