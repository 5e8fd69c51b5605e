/*
 * Tests the creature catalogue, the enemy stats worked out from it, and the habitats and patrol
 * zones of squads. Tests of applied data build a PopulationSetup, whose optional edit alters the
 * catalogue data, and then read its managers and the host's messages. A single bad entry is
 * dropped with a message, while a catalogue that lacks one of the tested ranks is replaced by the
 * built-in one. The habitat, zone and pack health tests call their code directly.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public class CreatureCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheBuiltInCatalogueHasEverySpeciesRankAndListAndNoProblem()
    {
        CreatureCatalogueData data = CreatureCatalogue.CreateDefault();
        var fatal = new List<string>();

        // Check reports in two places, its return value and the list handed in, so both have to be
        // empty.
        Assert.Empty(CreatureCatalogue.Check(data, fatal));
        Assert.Empty(fatal);
        Assert.Equal(
            new[] { "Hare", "Fox", "Deer", "Boar", "Elk", "StrangerWolf", "Bear", "BossWolf" },
            data.Archetypes.Select(a => a.Id));
        Assert.Single(data.Schemes, s => s.Rank == EnemyRank.Boss);
        Assert.Contains(data.Schemes, s => s.Rank == EnemyRank.MiniBoss);
        Assert.Contains(data.Schemes, s => s.Rank == EnemyRank.Convoy);
        Assert.All(data.Archetypes, a => Assert.Contains(data.Experiences, e => e.archetypeId == a.Id));
        // A template is plain text, so it has to match the name of a CreatureKind exactly,
        // including case.
        Assert.All(data.Schemes, s => Assert.Contains(Enum.GetNames<CreatureKind>(), kind => kind == s.template));
    }

    [Fact]
    public void AppliedCatalogueGivesCreaturesSensesThatNoticeTheWolf()
    {
        var setup = new PopulationSetup();

        Assert.InRange(setup.Creatures.hearing.GetValue(1, PlayerTuning.EndLevel, 1), 12f, 20f);
        Assert.InRange(setup.Creatures.visionAngle.GetValue(1, PlayerTuning.EndLevel, 1), 100f, 130f);
        Assert.InRange(setup.Creatures.visionDistance.GetValue(PlayerTuning.EndLevel, PlayerTuning.EndLevel, 1), 15f, 25f);
        Assert.Equal(8, setup.Creatures.Archetypes.Count);
        Assert.DoesNotContain(setup.Enemies.ArchetypeToSchemes[setup.Archetype("BossWolf")], s => s.Rank != EnemyRank.Boss);
    }

    /// <summary>
    /// The first text selects the edit in the test below, the second is part of the expected
    /// message. A new first text needs its own branch there, or it falls into the one that removes
    /// Elk's experience.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { "missing archetype", "names archetype Ghost, which does not exist" },
        { "no experience", "Archetype Elk has no experience entry" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void ABrokenEntryIsLoggedAndLeftOutWhileTheRestIsUsed(string broken, string message)
    {
        var setup = new PopulationSetup(edit: data =>
        {
            if (broken == "missing archetype")
            {
                data.Schemes.Add(new EnemyScheme("ghost", "Ghost", EnemyRank.Simple));
            }
            else
            {
                data.Experiences.RemoveAll(e => e.archetypeId == "Elk");
            }
        });

        Assert.Contains(host.Messages, m => m.Contains(message, StringComparison.Ordinal));
        Assert.DoesNotContain(setup.Enemies.Schemes, s => s.Id == "ghost");
        Assert.Contains(setup.Enemies.Schemes, s => s.Id == "hare");

        // A kill of an archetype without experience pays nothing, once logged, and does not throw.
        float elk = setup.Enemies.GetExperience(setup.Archetype("Elk"));
        // Elk's entry is removed only in the "no experience" case; in the other it is intact and
        // pays 28.
        Assert.Equal(broken == "no experience" ? 0f : 28f, elk);
    }

    [Theory]
    [InlineData(EnemyRank.Boss)]
    [InlineData(EnemyRank.Convoy)]
    [InlineData(EnemyRank.MiniBoss)]
    public void ACatalogueWithoutARankIsRefusedAndTheBuiltInOneIsUsed(EnemyRank rank)
    {
        var setup = new PopulationSetup(edit: data => data.Schemes.RemoveAll(s => s.Rank == rank));

        Assert.Contains(host.Messages, m => m.Contains("refused: No usable scheme of rank " + rank, StringComparison.Ordinal));
        Assert.True(setup.Enemies.RankToSchemes.ContainsKey(rank));
    }

    [Fact]
    public void TheWorldsHabitatMarkersGiveAboutOneHundredAndThirtySquadsRoomAndAllAreUsable()
    {
        // The seed is static and could keep a value set elsewhere, so it is set before GetWorld is
        // called.
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        WorldData world = MainSceneBuilder.GetWorld();
        int markers = world.Markers.Count(m => m.Kind == SpawnMarkerKind.Habitat);

        List<HabitatArea> habitats = HabitatCatalogue.Validate(HabitatCatalogue.FromMarkers(world.Markers));

        // Equal counts show that each habitat marker became a habitat and that Validate dropped
        // none.
        Assert.Equal(markers, habitats.Count);
        Assert.True(habitats.Count >= 130, $"{habitats.Count} habitats");
        Assert.All(habitats, h => Assert.Equal(3, h.PatrolZones.Count));
    }

    [Fact]
    public void HabitatsWithoutZonesOrWithAFlatZoneAreRefused()
    {
        var good = new HabitatArea("good", [new NPCPatrolZone(Vector3.Zero, Quaternion.Identity, new Vector3(10f, 2f, 10f))]);
        var empty = new HabitatArea("empty", []);
        // The depth is tiny but not zero, so a plain comparison with zero would let this zone
        // through.
        var flat = new HabitatArea("flat", [new NPCPatrolZone(Vector3.Zero, Quaternion.Identity, new Vector3(10f, 2f, 0.0001f))]);

        List<HabitatArea> usable = HabitatCatalogue.Validate([good, empty, flat]);

        Assert.Equal(new[] { good }, usable);
        Assert.Contains(host.Messages, m => m.Contains("Habitat empty has no patrol zones", StringComparison.Ordinal));
        Assert.Contains(host.Messages, m => m.Contains("Habitat flat has a patrol zone of near-zero width", StringComparison.Ordinal));
    }

    [Fact]
    public void AZoneTurnedAQuarterKeepsItsRandomPointsInsideItsTurnedBox()
    {
        // The box measures 10 by 4, so its half sizes are 5 along X and 2 along Z. A quarter turn
        // about Y swaps them, which gives the limits of 2 for X and 5 for Z below; the extra
        // 0.0001 allows for rounding. With a height of 0, each point keeps the centre's Y of 1.
        var zone = new NPCPatrolZone(new Vector3(5f, 1f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), new Vector3(10f, 0f, 4f));
        var random = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            Vector3 point = zone.GetRandomPoint(random);
            Assert.InRange(point.X - 5f, -2.0001f, 2.0001f);
            Assert.InRange(point.Z - 5f, -5.0001f, 5.0001f);
            Assert.Equal(1f, point.Y, 4);
        }
    }

    [Fact]
    public void PackPotentialHealthWithNoEaterIsTheCurrentHealth()
    {
        // No eater: the average of nothing is 0, not 0 / 0.
        Assert.Equal(60f, NPCManager.CalculatePotentialHealth(60f, 100f, 0f, 0));
        // The eaten amount is shared: 60 + 40 / 2 = 80. In the next case 90 + 50 would be 140, and
        // the maximum of 100 caps it.
        Assert.Equal(80f, NPCManager.CalculatePotentialHealth(60f, 100f, 40f, 2));
        Assert.Equal(100f, NPCManager.CalculatePotentialHealth(90f, 100f, 50f, 1));
    }

    [Fact]
    public void SchemeStatsFollowTheReinforceLevelAndTheRankFactor()
    {
        var setup = new PopulationSetup();
        setup.Enemies.minibossAttackPowerMult = 2f;
        var scheme = new EnemyScheme("t", "Boar", EnemyRank.MiniBoss) { attackPowerMult = 1.5f };
        setup.Enemies.SetCatalogue(setup.Creatures, [scheme], []);
        // Changed after SetCatalogue, and the expected 18 depends on it, so the scheme must read
        // the archetype's power when asked.
        setup.Creatures.IdToArchetype["Boar"].attackPower = 5f;

        // 5 * 1.5 * 2 = 15 from archetype, scheme and miniboss factor; reinforce level 2 supplies
        // the remaining factor of 1.2.
        Assert.Equal(18f, scheme.GetAttackPower(2, setup.Creatures, setup.Enemies), 4);
        Assert.Equal(120f, scheme.GetMaxHealth(0, setup.Creatures), 4);
        Assert.Equal(1.3f, scheme.GetScaleMult(2), 4);
    }
}
