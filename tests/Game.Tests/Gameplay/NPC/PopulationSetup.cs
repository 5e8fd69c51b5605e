/*
 * Wires up managers, catalogue, habitats and population for tests, in the order they need one
 * another: the managers first, then the catalogue applied to them, then the population built on
 * both and configured last. A test changes the catalogue through edit and the time through Now,
 * which does not advance by itself.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The creature managers with the built-in catalogue, a square of habitats far from the camera and a seeded population on a clock the test moves.</summary>
internal sealed class PopulationSetup
{
    public static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0);

    public PopulationSetup(int habitatCount = 200, int seed = 7, Action<CreatureCatalogueData>? edit = null)
    {
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        Creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        Enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        Runtime.ResumeAwake();
        Catalogue = CreatureCatalogue.CreateDefault();
        // Runs before Apply, so that the managers and the population both get the edited
        // catalogue.
        edit?.Invoke(Catalogue);
        Catalogue = CreatureCatalogue.Apply(Catalogue, Creatures, Enemies);
        Habitats = MakeHabitats(habitatCount);
        Population = new EnemyPopulation(Creatures, Enemies, Habitats, new RandomSource(seed))
        {
            EndLevel = PlayerTuning.EndLevel,
            PlayerAndFamilyMight = 15f,
            CameraPosition = new Vector3(-100000f, 0f, 0f),
            HabitatCountReserved = 0,
        };
        // Reads Now at each call, so setting Now later moves the population's time as well.
        Population.clock = () => Now;
        Population.bossSpawnPosition = new Vector3(0f, 0f, -500f);
        CreatureCatalogue.Configure(Population, Catalogue);
    }

    public DateTime Now { get; set; } = Start;

    public NPCManager Creatures { get; }

    public EnemyManager Enemies { get; }

    public CreatureCatalogueData Catalogue { get; }

    public List<HabitatArea> Habitats { get; }

    public EnemyPopulation Population { get; }

    public EnemyScheme Scheme(string id) => Enemies.IdToScheme[id];

    public FighterArchetype Archetype(string id) => Creatures.IdToArchetype[id];

    public static List<HabitatArea> MakeHabitats(int count)
    {
        var habitats = new List<HabitatArea>();
        // Side of the smallest square that holds them all: 200 habitats give rows of 15, the last
        // with 5. A count of 0 gives a side of 0, but the loop that divides by it then does not
        // run.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // Column from the remainder, row from the whole division: index 17 of 200 stands at X
            // 200, Z 100.
            var position = new Vector3((i % side) * 100f, 0f, (i / side) * 100f);
            habitats.Add(new HabitatArea("h" + i, [new NPCPatrolZone(position, Quaternion.Identity, new Vector3(16f, 2f, 16f))]));
        }

        return habitats;
    }
}
