/*
 * Checks spell levels, timers, appear effects and saved records without a real display. The
 * constructor builds a managers root with a filled SpellManager and records level changes as text
 * in heard. Most tests take a TestSpell from Make, raise it with LevelUp and pass time with Run,
 * which calls Update in fixed steps. The save test uses SaveFixture instead, and the last test
 * uses a real player with its spell controller.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SpellTests : IDisposable
{
    /// <summary>
    /// Half a second is exact in binary, so repeated steps add no rounding error of their own.
    /// </summary>
    private const float Step = 0.5f;

    private readonly HeadlessHost host = new();
    private readonly SpellManager manager;
    private readonly List<string> heard = new();

    public SpellTests()
    {
        // Awake is held back until the whole tree stands and the catalogue is filled, so no
        // manager wakes to a missing sibling or an empty spell list.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        manager = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(manager);
        Runtime.ResumeAwake();
        Spell.LevelChanged += (_, a) => heard.Add($"level {a.spell.Id} {a.prevLevel}->{a.curLevel} {a.scrollOrigin}");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCatalogueHoldsTheFiveSpellsAndARandomScroll()
    {
        Assert.Equal(new[] { "Fireball", "Lightning", "NatureSpirits", "IceShield", "WingsOfLight" }, manager.SpellDatas.Select(d => d.Id));
        Assert.All(manager.ScrollDatas.Take(5), s => Assert.False(s.IsRandom));
        Assert.True(manager.ScrollDatas.Single(s => s.id == "Random").IsRandom);
        Assert.Equal(1f, manager.natureSpiritsFlockHealMult.CurValue);
    }

    [Fact]
    public void AnInCombatSpellLosesNoTimeOutOfCombatAndIsLostWhenItsTimeEndsInCombat()
    {
        TestSpell spell = Make(SpellCondition.InCombat);
        spell.LevelUp(1, ResourceOrigin.Forest);

        // Far longer than the 90 seconds the spell lasts, so any time counted out of combat would
        // end it.
        Run(spell, 200f);
        Assert.Equal(1, spell.CurLevel);
        Assert.Equal(90f, spell.Timer.TimeLeft, 3);

        spell.isInCombat = true;
        Run(spell, 89f);
        Assert.Equal(1, spell.CurLevel);
        // One second was left, so 1.5 seconds ends the spell. The loss is reported with the origin
        // Other, and lastActiveLevel keeps the level it had.
        Run(spell, 1.5f);
        Assert.Equal(0, spell.CurLevel);
        Assert.Equal(1, spell.SpellData.lastActiveLevel);
        Assert.Equal(0f, spell.NormalizedBuffValue);
        Assert.Equal("level Fireball 1->0 Other", heard[^1]);
    }

    [Fact]
    public void ALongerSpellTimeOfAQuarterMakesNinetySecondsLast112AndAHalf()
    {
        manager.addSpellTimePerc.StartValue = 25f;
        TestSpell spell = Make(SpellCondition.None);
        spell.LevelUp(1, ResourceOrigin.Forest);

        Run(spell, 112f);
        Assert.Equal(1, spell.CurLevel);
        // With 25 percent more spell time the timer runs at 1 / 1.25 = 0.8 speed. After 112
        // seconds it has used 89.6 of its 90, which leaves 0.4, or one last half second at that
        // speed.
        Assert.Equal(0.5f * 0.8f, spell.Timer.TimeLeft, 3);
        Run(spell, 1f);
        Assert.Equal(0, spell.CurLevel);
    }

    /// <summary>
    /// A third of 90 is 30. After 60 seconds 30 are left and become 60; after 10 seconds 80 are
    /// left, and 110 is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(10f, 90f)]
    public void ALevelUpFromLevelThreeAddsAThirdOfTheDurationCappedAtTheFull(float passed, float expectedLeft)
    {
        TestSpell spell = Make(SpellCondition.None);
        spell.LevelUp(3, ResourceOrigin.Forest);
        Run(spell, passed);

        // The argument is the level to reach, not the number of levels to add: 3 and then 4 gives
        // 4.
        spell.LevelUp(4, ResourceOrigin.Heap);

        Assert.Equal(4, spell.CurLevel);
        Assert.Equal(expectedLeft, spell.Timer.TimeLeft, 3);
    }

    [Fact]
    public void ALevelUpAtTheMaximumKeepsTheLevelAndReportsEqualLevels()
    {
        TestSpell spell = Make(SpellCondition.None);
        // Level 9 is held at the maximum of 5. The next call still raises the event, as 5->5, and
        // starts the demonstration.
        spell.LevelUp(9, ResourceOrigin.Forest);
        spell.LevelUp(6, ResourceOrigin.Chest);

        Assert.Equal(5, spell.CurLevel);
        Assert.Equal("level Fireball 5->5 Chest", heard[^1]);
        Assert.True(spell.IsDemonstrationActive);
    }

    [Fact]
    public void ALevelUpThatMakesTheSpellActPlaysOneAppearEffect()
    {
        TestSpell spell = Make(SpellCondition.None);

        spell.LevelUp(1, ResourceOrigin.Forest);
        Assert.Equal(new[] { Spell.AppearSituation.ByScrollAndConditions }, spell.appeared);

        // Later in the same frame no second effect plays.
        spell.LevelUp(2, ResourceOrigin.Forest);
        Assert.Single(spell.appeared);

        // A new frame allows another effect. The spell was already acting, so the cause is now the
        // scroll alone.
        host.Step();
        spell.LevelUp(3, ResourceOrigin.Forest);
        Assert.Equal(new[] { Spell.AppearSituation.ByScrollAndConditions, Spell.AppearSituation.ByScroll }, spell.appeared);
    }

    [Fact]
    public void ASavedRecordRestoresLevelAndTimeWithNoDemonstration()
    {
        TestSpell spell = Make(SpellCondition.InCombat);
        // Records hold id, level and time left. No spell matches "Unknown", so its record is
        // skipped and is gone after StoreSpells.
        manager.savedSpells = [Tuple.Create("Fireball", 3, 40f), Tuple.Create("Unknown", 2, 10f)];

        manager.RestoreSpells([spell]);

        Assert.Equal(3, spell.CurLevel);
        Assert.Equal(40f, spell.Timer.TimeLeft, 3);
        Assert.False(spell.IsDemonstrationActive);
        Assert.Empty(spell.appeared);
        Assert.Equal(new[] { "level Fireball 0->3 Other" }, heard);

        // Restoring plays nothing out of combat. Entering combat makes the spell act and plays the
        // effect by conditions, and the same update takes half a second, hence 39.5 below.
        spell.isInCombat = true;
        spell.Update(Step);
        Assert.Equal(new[] { Spell.AppearSituation.ByConditions }, spell.appeared);

        manager.StoreSpells([spell]);
        Assert.Equal(new[] { Tuple.Create("Fireball", 3, 39.5f) }, manager.savedSpells);
        // Counts levels, not records: one record of level 3 gives 3.
        Assert.Equal(3, manager.SavedSpellLevelCount);
    }

    [Fact]
    public void TheSavedSpellsSurviveASaveAndALoad()
    {
        string folder;
        using (var first = new SaveFixture(configure: s => AddSpellManager(s)))
        {
            SpellManager spells = first.Root.GetComponentInChildren<SpellManager>()!;
            spells.savedSpells = [Tuple.Create("Lightning", 2, 12.5f)];
            first.Save.SaveToLocal();
            folder = SaveFixture.NewFolder();
            // The file is copied to a fresh folder while the first fixture is still open, so the
            // second depends on nothing but the file.
            File.Copy(first.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        }

        using var second = new SaveFixture(folder, s => AddSpellManager(s));
        Assert.Equal(new[] { Tuple.Create("Lightning", 2, 12.5f) }, second.Root.GetComponentInChildren<SpellManager>()!.savedSpells);
    }

    [Fact]
    public void AnyChangeOfTheWolfsLifeStateStopsEverySpell()
    {
        Player player = CombatRig.Player(Vector3.Zero);
        PlayerSpellController controller = player.GameObject.AddComponent<PlayerSpellController>();
        // The controller's spells are used only after a frame has run.
        host.Step();
        Assert.Equal(5, controller.Spells.Count);
        controller.Spells[0].LevelUp(2, ResourceOrigin.Forest);
        controller.Spells[3].LevelUp(1, ResourceOrigin.Forest);

        player.DamageTaker!.Die(false);

        Assert.All(controller.Spells, s => Assert.Equal(0, s.CurLevel));
    }

    private static void AddSpellManager(SaveManager save)
        => new GameObject("SpellManager", save.Transform.Parent).AddComponent<SpellManager>();

    private TestSpell Make(SpellCondition conditions)
    {
        SpellData data = manager.SpellDatas[0];
        // Changes the catalogue entry itself, which stays within one test because each test builds
        // its own manager. Entry 0 is Fireball, the name seen in the expected texts.
        data.conditions = conditions;
        var spell = new TestSpell();
        spell.Initialize(data);
        return spell;
    }

    private static void Run(Spell spell, float seconds)
    {
        // The small margin keeps a rounding error from adding a step. A time that is no multiple
        // of Step is rounded up: 1.2 seconds takes three steps.
        for (float t = 0f; t < seconds - 0.0001f; t += Step)
        {
            spell.Update(Step);
        }
    }

    /// <summary>
    /// Replaces what would need a player: combat is a plain switch, the talent level is fixed at 0
    /// so no talent alters the results, and appear effects are listed instead of played.
    /// </summary>
    private sealed class TestSpell : Spell
    {
        public readonly List<AppearSituation> appeared = new();
        public bool isInCombat;

        public override int SpellTalentLevel => 0;

        public override bool IsInCombat => isInCombat;

        protected override void PlayAppearEffect(AppearSituation appearSituation) => appeared.Add(appearSituation);
    }
}
