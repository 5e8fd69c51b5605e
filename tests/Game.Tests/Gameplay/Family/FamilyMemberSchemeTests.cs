/*
 * Checks the fighting numbers that a family scheme works out from a 100-health, 10-attack "Wolf"
 * archetype. The constructor builds the three managers under one root and registers the archetype
 * both in the list and by id. Each test then sets a level, bonus or multiplier on a manager and
 * reads the scheme's computed properties, so the order of setting and reading matters.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A scheme's level-scaled fighting numbers over its archetype, the family bonuses and the flock's remote multiplier.</summary>
public sealed class FamilyMemberSchemeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerManager players;
    private readonly NPCManager creatures;
    private readonly FamilyManager family;

    public FamilyMemberSchemeTests()
    {
        var root = new GameObject("Managers");
        players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        family = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        var wolf = new FighterArchetype("Wolf") { healthMax = 100f, attackPower = 10f, attackSpeed = 1f, critChance = 7f, stunChance = 4f };
        creatures.Archetypes.Add(wolf);
        creatures.IdToArchetype[wolf.Id] = wolf;
        players.level = 1;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At level 1 the health is 100 × 0.8 = 80, and at 300 it is 80 × 1.6 = 128. Level 400 gives
    /// the same 128, as the growth has ended by 300. A bonus of 25 multiplies the result: 80 × 1.25
    /// = 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 80f)]
    [InlineData(300, 0f, 128f)]
    [InlineData(400, 0f, 128f)]
    [InlineData(1, 25f, 100f)]
    public void HealthRisesBySixtyPercentToTheEndLevelAndTheFamilyBonusAddsOnTop(int level, float bonus, float expected)
    {
        players.level = level;
        family.familyHealthBonusPerc.SetModifier("Test", ModChar.ModLevel.Base, ModChar.ValueType.Unit, bonus);
        FamilyMemberScheme scheme = Scheme(FamilyMemberScheme.Id.Spouse, healthMaxMult: 0.8f);

        Assert.Equal(expected, scheme.HealthMax, 3);
    }

    [Fact]
    public void AGrownChildDiffersFromTheSpouseOnlyByTheGrownChildrenBonus()
    {
        // The bonus is a percentage: 50 turns the grown child's 10 into 15 and must leave the
        // spouse at 10.
        family.adultChildrenAttackPowerBonusPerc.SetModifier("Test", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 50f);
        FamilyMemberScheme spouse = Scheme(FamilyMemberScheme.Id.Spouse);
        FamilyMemberScheme grown = Scheme(FamilyMemberScheme.Id.ChildEndStage);

        Assert.Equal(10f, spouse.AttackPower, 3);
        Assert.Equal(15f, grown.AttackPower, 3);
        Assert.Equal(spouse.HealthMax, grown.HealthMax);
    }

    [Fact]
    public void MightIgnoresTheFlocksRemoteAttackMultiplierThatTheHitsFollow()
    {
        FamilyMemberScheme scheme = Scheme(FamilyMemberScheme.Id.Spouse);
        // Read before the multiplier changes, so the second reading can prove that it stays put.
        float might = scheme.Might;

        creatures.playerFlockAttackPowerMult = 3f;

        Assert.Equal(30f, scheme.AttackPower, 3);
        Assert.Equal(might, scheme.Might);
        Assert.Equal((0.05f * 100f) + 10f, might, 3);
    }

    [Fact]
    public void CritAndStunAreTheArchetypesAndAnUnknownArchetypeStillGivesNumbers()
    {
        FamilyMemberScheme scheme = Scheme(FamilyMemberScheme.Id.Spouse);
        Assert.Equal(7f, scheme.CritChance);
        Assert.Equal(4f, scheme.StunChance);

        // This id is not registered, so the health has to come from some fallback; only its being
        // positive is fixed here.
        scheme.archetypeId = "Nobody";
        Assert.True(scheme.HealthMax > 0f);
    }

    private FamilyMemberScheme Scheme(FamilyMemberScheme.Id id, float healthMaxMult = 1f)
    {
        var scheme = new FamilyMemberScheme { id = id, archetypeId = "Wolf", healthMaxMult = healthMaxMult };
        family.SetScheme(scheme);
        return scheme;
    }
}
