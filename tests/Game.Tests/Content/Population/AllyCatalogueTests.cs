/*
 * Tests that the built-in ally content passes its own check, and that applying a catalogue fills
 * the ally manager while bad entries are logged and dropped. The constructor gives the creature
 * manager the default archetypes first, because ally kinds refer to archetypes by name. Both tests
 * then call Apply and read the ally manager and the host's messages.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public class AllyCatalogueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// managers are created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly NPCManager creatures;
    private readonly AllyManager allies;

    public AllyCatalogueTests()
    {
        allies = CombatRig.Manager<AllyManager>();
        creatures = CombatRig.Manager<NPCManager>();
        creatures.SetArchetypes(CreatureCatalogue.CreateDefault().Archetypes);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheBuiltInContentIsSoundAndGivesKindsShieldDemandsAndABag()
    {
        List<AllyScheme> schemes = AllyCatalogue.CreateSchemes();

        Assert.Empty(AllyCatalogue.Check(schemes, AllyCatalogue.ShieldAlly, AllyCatalogue.CreateDemands(), AllyCatalogue.CreateGratitudeResources(), [], creatures, null));

        AllyCatalogue.Apply(allies, creatures, null, null);
        Assert.Equal(4, allies.Schemes.Count);
        Assert.Same(allies.IdToScheme[AllyCatalogue.ShieldAlly], allies.companionWithShieldScheme);
        Assert.Equal(new[] { ItemTypeId.Mushroom, ItemTypeId.Berries, ItemTypeId.Flower }, allies.Demands);
        Assert.NotEmpty(allies.GratitudeResources);
        Assert.All(allies.Schemes, s =>
        {
            Assert.True(s.materials.Count >= 2, s.Id + " rotates skins");
            Assert.True(s.infoPanelOffset.Y > 0.3f, s.Id + " has its panel above it");
            Assert.True(allies.allySchemeToDistractCount.ContainsKey(s));
        });
        Assert.Contains(host.Messages, m => m.Contains("Allies: 4 kinds", StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenKindsDemandsAndDropsAreLoggedAndLeftOut()
    {
        List<AllyScheme> schemes = AllyCatalogue.CreateSchemes();
        // One kind has an unknown archetype, one an unknown template, and one repeats a built-in
        // id. None adds to the list, so the count below stays at four.
        schemes.Add(new AllyScheme("ghost_ally", "Ghost") { template = "Hare" });
        schemes.Add(new AllyScheme("rockling", "Hare") { template = "Rock" });
        schemes.Add(new AllyScheme(AllyCatalogue.FoxAlly, "Fox") { template = "Fox" });
        List<ItemTypeId> demands = [ItemTypeId.Mushroom, ItemTypeId.InedibleMushroom];
        // The Gem entry has an amount of 0 and is refused; the Key entry is the single one left.
        List<DropResource> bag = [new DropResource(ResourceType.Gem, 0, 100f), new DropResource(ResourceType.Key, 1, 10f)];

        AllyCatalogue.Apply(allies, creatures, null, null, schemes, "nobody", demands, bag);

        Assert.Equal(4, allies.Schemes.Count);
        Assert.DoesNotContain(allies.Schemes, s => s.Id is "ghost_ally" or "rockling");
        // An unknown shield id leaves the scheme null; it does not fall back to the built-in
        // shield ally.
        Assert.Null(allies.companionWithShieldScheme);
        Assert.Equal(new[] { ItemTypeId.Mushroom }, allies.Demands);
        Assert.Single(allies.GratitudeResources);
        // Six faults went in, and each must leave its own message.
        foreach (string expected in new[] { "ghost_ally names archetype Ghost", "rockling names template Rock", "'fox_ally' has no id or is listed twice", "shield companion nobody", "Demand InedibleMushroom", "Gratitude entry 0" })
        {
            Assert.Contains(host.Messages, m => m.Contains(expected, StringComparison.Ordinal));
        }
    }
}
