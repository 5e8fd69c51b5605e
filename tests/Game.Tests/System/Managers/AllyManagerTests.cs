/*
 * Tests which ally kinds AllyManager takes in, how a scheme's strength grows with the level, and
 * which companions are recorded for the save. Schemes read their base values from the archetypes
 * that the constructor loads into NPCManager, and apply their own multipliers on top. Companions
 * go from AllySpawner, which holds a squad with its timer, through RecordCompanions into
 * SavedCompanions, as pairs of scheme id and time left.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public class AllyManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly NPCManager creatures;
    private readonly AllyManager allies;

    public AllyManagerTests()
    {
        allies = CombatRig.Manager<AllyManager>();
        creatures = CombatRig.Manager<NPCManager>();
        creatures.SetArchetypes(CreatureCatalogue.CreateDefault().Archetypes);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASwitchedOffKindIsNoAllyKind()
    {
        var fox = new AllyScheme("fox_ally", "Fox");
        var deer = new AllyScheme("deer_ally", "Deer") { isActive = false };

        allies.SetSchemes([fox, deer]);

        Assert.Equal(new[] { fox }, allies.Schemes);
        Assert.False(allies.IdToScheme.ContainsKey("deer_ally"));
        Assert.True(allies.allySchemeToDistractCount.ContainsKey(fox));
    }

    [Fact]
    public void AKindClimbsFromItsArchetypeAtLevelOneToTheReinforcedOneAtTheEndLevel()
    {
        var fox = new AllyScheme("fox_ally", "Fox") { healthMaxMult = 2f, attackPowerMult = 1.5f };
        FighterArchetype archetype = fox.Archetype(creatures)!;
        // The product of the two reinforcement values is a percentage: 50, for instance, would
        // raise the health by half.
        float reinforcedHealth = archetype.HealthMax * (1f + (creatures.ReinforceHealthMax * creatures.ReinforceMax / 100f));

        // Level 1 of 100 gives the archetype's plain health and level 100 the reinforced one. The
        // scheme's multiplier of 2 applies to both.
        Assert.Equal(archetype.HealthMax * 2f, fox.GetMaxHealth(creatures, 1, 100), 3);
        Assert.Equal(reinforcedHealth * 2f, fox.GetMaxHealth(creatures, 100, 100), 3);
        creatures.playerFlockAttackPowerMult = 2f;
        Assert.Equal(archetype.AttackPower * 1.5f * 2f, fox.GetAttackPower(creatures, 1, 100), 3);

        // The pack's extra attack is left out of the might.
        float might = creatures.CalculateMight(archetype.HealthMax * 2f, archetype.AttackPower * 1.5f * archetype.AttackSpeed);
        // playerFlockAttackPowerMult is still 2 here, but the expected value holds only the
        // scheme's 1.5.
        Assert.Equal(might, fox.GetMight(creatures, 1, 100), 3);
    }

    [Fact]
    public void WithoutReinforcementTheMightIsTheSameAtEveryLevel()
    {
        // With all three growth values at zero the level has nothing left to change, so levels 1,
        // 150 and 300 must agree to four decimals.
        creatures.reinforceHealthMax = 0f;
        creatures.reinforceAttackPower = 0f;
        creatures.reinforceAttackSpeed = 0f;
        var boar = new AllyScheme("boar_ally", "Boar");

        Assert.Equal(boar.GetMight(creatures, 1, 300), boar.GetMight(creatures, 150, 300), 4);
        Assert.Equal(boar.GetMight(creatures, 1, 300), boar.GetMight(creatures, 300, 300), 4);
    }

    [Fact]
    public void SavingWithoutTheAllySpawnerLeavesTheSavedCompanions()
    {
        allies.SavedCompanions.Add(Tuple.Create("fox_ally", 30f));

        // Without a spawner there is nothing to record from, so the list is kept and not emptied.
        allies.RecordCompanions(null);

        Assert.Equal(new[] { Tuple.Create("fox_ally", 30f) }, allies.SavedCompanions);
    }

    [Fact]
    public void SavingKeepsEveryCompanionWithTimeLeftByItsFirstLivingMembersKind()
    {
        AllySpawner spawner = CombatRig.Singleton<AllySpawner>();
        var fox = new AllyScheme("fox_ally", "Fox");
        var deer = new AllyScheme("deer_ally", "Deer");
        Squad withTime = CompanionOf(fox, "a");
        Squad spent = CompanionOf(deer, "b");
        spawner.AddCompanion(withTime, new Timer(40f, 25f));
        // An expired timer has no time left, so the deer must not be saved, while the fox keeps
        // the 25 left of its 40.
        spawner.AddCompanion(spent, new Timer(40f, Timer.StartState.Expired));
        // An earlier entry must be gone afterwards, because with a spawner the list is rebuilt and
        // not added to.
        allies.SavedCompanions.Add(Tuple.Create("old", 1f));

        allies.RecordCompanions(spawner);

        Assert.Equal(new[] { Tuple.Create("fox_ally", 25f) }, allies.SavedCompanions);
    }

    /// <summary>
    /// Makes a squad of one. The scheme is set on the member, since that is where the saved id
    /// comes from.
    /// </summary>
    private static Squad CompanionOf(AllyScheme scheme, string name)
    {
        Squad squad = new GameObject("Companion " + name).AddComponent<Squad>();
        NPC npc = new GameObject(name).AddComponent<NPC>();
        npc.AllyScheme = scheme;
        squad.AddMember(npc);
        return squad;
    }
}
