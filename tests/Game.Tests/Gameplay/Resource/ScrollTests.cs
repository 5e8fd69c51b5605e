/*
 * Checks how a scroll gets its spell and what picking it up does. The selection tests set the
 * weights in the rig's SpellManager and then draw repeatedly through Scroll.SelectSpell; the last
 * one lets the wolf collect a scroll from the forest and reads the result from its
 * PlayerSpellController and the wallet.
 */
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ScrollTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The KilledEnemy row has heapScrollByPriorities off and still expects the weighted spell, so
    /// the flag matters for heap scrolls alone.
    /// </summary>
    [Theory]
    [InlineData(ResourceOrigin.Forest, true)]
    [InlineData(ResourceOrigin.Heap, true)]
    [InlineData(ResourceOrigin.KilledEnemy, false)]
    public void ANewScrollTakesItsSpellByPriority(ResourceOrigin origin, bool heapByPriorities)
    {
        var rig = new ResourceRig();
        rig.Spells.heapScrollByPriorities = heapByPriorities;
        OnlyWeighs(rig.Spells, SpellCatalogue.Lightning);

        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(SpellCatalogue.Lightning, Scroll.SelectSpell(origin)!.id);
        }
    }

    [Fact]
    public void AHeapScrollIgnoringPrioritiesMayCarryAnyEntryAlike()
    {
        var rig = new ResourceRig();
        rig.Spells.heapScrollByPriorities = false;
        OnlyWeighs(rig.Spells, SpellCatalogue.Lightning);

        Dictionary<string, int> drawn = Enumerable.Range(0, 600)
            .Select(_ => Scroll.SelectSpell(ResourceOrigin.Heap)!.id)
            .GroupBy(id => id)
            .ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(rig.Spells.ScrollDatas.Select(s => s.id).OrderBy(id => id), drawn.Keys.OrderBy(id => id));
        // 600 draws with 60 to 140 per entry fit a catalogue of five to ten entries; a larger or
        // smaller one needs other bounds.
        Assert.All(drawn.Values, count => Assert.InRange(count, 60, 140));
    }

    [Fact]
    public void APickedWorldScrollRaisesTheSpellItCarries()
    {
        var rig = new ResourceRig();
        PlayerSpellController controller = rig.Player!.GameObject.AddComponent<PlayerSpellController>();
        rig.Player.GameObject.AddComponent<PlayerResourcePicker>();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        ResourceSpawner.ResourceSpawnData scroll = rig.Records(ResourceType.Scroll).First(r => r.scrollData is { IsRandom: false });
        // The id is noted before the pick, to compare with the spell that rises.
        string carried = scroll.scrollData!.id;

        rig.LookAt(scroll.spawnPosition);
        rig.Player.Transform.Position = scroll.spawnPosition;
        Assert.True(host.StepUntil(() => !spawner.SpawnDatas.Contains(scroll), 5f), "the scroll should be picked");

        Spell raised = Assert.Single(controller.Spells, s => s.CurLevel > 0);
        Assert.Equal(carried, raised.Id);
        Assert.Equal(1, rig.Wallet.GetResourceCount(ResourceType.Scroll));
    }

    private static void OnlyWeighs(SpellManager spells, string id)
    {
        foreach (ScrollData entry in spells.scrollDatas)
        {
            // One entry weighs 1 and the others 0, so a draw by priority has a single possible
            // result.
            float weight = entry.id == id ? 1f : 0f;
            entry._priority = new(weight, weight);
        }
    }
}
