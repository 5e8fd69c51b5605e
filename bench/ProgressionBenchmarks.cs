/*
 * Setup builds the managers once and makes one spell for each SpellData, and the three benchmarks
 * then work on that shared state. Nothing is reset between invocations, so a spell keeps the level
 * and timing it has reached. Each benchmark returns a value drawn from its work, which
 * BenchmarkDotNet consumes so that the calls cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The progression core on the game's own managers: one frame's step of the five spells (owned and
/// acting, the per-frame cost; it should allocate nothing), one talent offer and one drop-table roll.
/// </summary>
[MemoryDiagnoser]
public class ProgressionBenchmarks
{
    private readonly List<Spell> spells = new();
    private readonly List<DropResource> dropTable =
    [
        new(ResourceType.Gem, 2, 50f),
        new(ResourceType.Scroll, 1, 10f),
        new(ResourceType.Key, 1, 5f),
    ];

    private HeadlessHost? host;
    private TalentManager? talents;
    private ResourceManager? wallet;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameObject root = CoreSceneBuilder.AddManagers(null);
        talents = root.GetComponentInChildren<TalentManager>();
        wallet = root.GetComponentInChildren<ResourceManager>();
        SpellManager manager = root.GetComponentInChildren<SpellManager>()!;
        foreach (SpellData data in manager.SpellDatas)
        {
            // This changes the manager's own data object, and does so before the spell is created
            // and initialized from it.
            data.conditions = SpellCondition.None;
            Spell spell = PlayerSpellController.Create(data);
            spell.Initialize(data);
            spells.Add(spell);
        }

        // Seeded last, so random draws made during setup cannot shift where the benchmarks'
        // sequence starts.
        GameRandom.Seed(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SpellFrame()
    {
        int levels = 0;
        for (int i = 0; i < spells.Count; i++)
        {
            Spell spell = spells[i];
            // Once a spell has left level 0 this branch is skipped, so later invocations time the
            // update alone.
            if (spell.CurLevel == 0)
            {
                spell.LevelUp(1, ResourceOrigin.Forest);
            }

            spell.Update(0.02f);
            levels += spell.CurLevel;
        }

        return levels;
    }

    [Benchmark]
    public Talent? TalentOffer() => talents!.CombineTalents(7).First;

    [Benchmark]
    public int DropRoll() => wallet!.CalculateAmount(dropTable).Count;
}
