/*
 * Checks how scrolls, gems, saved data and the wolf's death change the levels and remaining times
 * of the player's spells. The constructor builds the managers and the spell catalogue with Awake
 * suspended, then adds the controller to a player and runs one frame. Some tests call the
 * controller directly, while others only add resources to the wallet, which also covers the link
 * from wallet to controller. Bonuses are set on the spell or ally manager before the action, and
 * the outcome is read from the controller's spell list.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerSpellControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SpellManager spells;
    private readonly ResourceManager wallet;
    private readonly PlayerSpellController controller;

    public PlayerSpellControllerTests()
    {
        // No manager may wake before the catalogue is filled, so Awake resumes only after
        // Populate. The player is made later and so finds the managers ready.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        wallet = new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(spells);
        Runtime.ResumeAwake();
        Player player = CombatRig.Player(Vector3.Zero);
        controller = player.GameObject.AddComponent<PlayerSpellController>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Searched again on each read; Single throws if the fireball is missing or listed twice.
    /// </summary>
    private Spell Fireball => controller.Spells.Single(s => s.Id == SpellCatalogue.Fireball);

    /// <summary>
    /// The result is the higher of level and bonus level, plus one, and at most 5: (2, 0) gives 3,
    /// (2, 3) gives 4, and (5, 3) stays at 5 because of the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 3)]
    [InlineData(2, 3, 4)]
    [InlineData(5, 3, 5)]
    public void AScrollRaisesItsSpellToOneAboveItsLevelOrItsBonusLevel(int level, int bonusLevel, int expected)
    {
        spells.fireballBonusLevel.StartValue = bonusLevel;
        if (level > 0)
        {
            Fireball.LevelUp(level, ResourceOrigin.Cheat);
        }

        controller.UseSpellFromOriginalScroll(Fireball, ResourceOrigin.Heap);

        Assert.Equal(expected, Fireball.CurLevel);
    }

    [Fact]
    public void AVirtualScrollRaisesASpellByItsPriority()
    {
        foreach (ScrollData entry in spells.scrollDatas)
        {
            // Only the ice shield keeps a priority above zero, so both scrolls must land on it.
            // The sum of all levels being 2 then shows that no other spell rose.
            entry._priority = new(entry.id == SpellCatalogue.IceShield ? 1f : 0f, entry.id == SpellCatalogue.IceShield ? 1f : 0f);
        }

        wallet.AddResource(ResourceType.Scroll, 2, ResourceOrigin.Heap);

        Assert.Equal(2, controller.Spells.Single(s => s.Id == SpellCatalogue.IceShield).CurLevel);
        Assert.Equal(2, controller.Spells.Sum(s => s.CurLevel));
    }

    [Fact]
    public void AChestOfThreeScrollsGivesThreeDifferentNewSpells()
    {
        wallet.AddResource(ResourceType.Scroll, 3, ResourceOrigin.Chest);

        // Counting spells at exactly level 1 proves the three differ: a scroll landing twice on
        // one spell would make it level 2 and lower the count.
        Assert.Equal(3, controller.Spells.Count(s => s.CurLevel == 1));
        Assert.Equal(2, controller.Spells.Count(s => s.CurLevel == 0));
    }

    [Fact]
    public void AChestWhenEverySpellIsAtItsMaximumOnlyProlongsThem()
    {
        foreach (Spell spell in controller.Spells)
        {
            spell.LevelUp(5, ResourceOrigin.Cheat);
            // The second argument is time already spent, so each spell has 10 s left of its 90.
            spell.Timer.Restart(spell.SpellData.time, 80f);
        }

        wallet.AddResource(ResourceType.Scroll, 4, ResourceOrigin.Chest);

        Assert.All(controller.Spells, s => Assert.Equal(5, s.CurLevel));

        // Each of the four scrolls adds a fifth of the duration to some spell: 18 s.
        Assert.Equal((5 * 10f) + (4 * 18f), controller.Spells.Sum(s => s.Timer.TimeLeft), 2);
    }

    [Fact]
    public void AForestScrollWithTheBonusChanceMetStartsAnotherUnownedSpell()
    {
        // A chance of 100 percent removes luck from the test, so one scroll must give two spells
        // of level 1.
        spells.extraSpellChance.StartValue = 100f;

        wallet.AddResource(ResourceType.Scroll, 1, ResourceOrigin.Forest);

        Assert.Equal(2, controller.Spells.Count(s => s.CurLevel == 1));
    }

    /// <summary>
    /// 30 percent of a 90 s spell is 27 s. Distributing among three owned spells leaves 10 percent,
    /// or 9 s, for each; the simple mode gives each the full 27 s, as does distributing with a
    /// single owner.
    /// </summary>
    [Theory]
    [InlineData(SpellManager.ExtendMode.Distribute, 3, 9f)]
    [InlineData(SpellManager.ExtendMode.Simple, 3, 27f)]
    [InlineData(SpellManager.ExtendMode.Distribute, 1, 27f)]
    public void ExtendingSplitsThePercentAmongTheOwnedSpellsInTheDistributingMode(SpellManager.ExtendMode mode, int owned, float expectedGain)
    {
        spells.extendSpellMode = mode;
        for (int i = 0; i < owned; i++)
        {
            controller.Spells[i].LevelUp(1, ResourceOrigin.Cheat);
            // 60 of 90 s are spent, which leaves the 30 s that the expected gain is added to.
            controller.Spells[i].Timer.Restart(90f, 60f);
        }

        controller.ExtendSpells(30f);

        Assert.All(controller.Spells.Take(owned), s => Assert.Equal(30f + expectedGain, s.Timer.TimeLeft, 3));
        Assert.All(controller.Spells.Skip(owned), s => Assert.Equal(0, s.CurLevel));
    }

    [Fact]
    public void ExtendingWithNoOwnedSpellDoesNothing()
    {
        controller.ExtendSpells(30f);

        Assert.All(controller.Spells, s => Assert.Equal(0, s.CurLevel));
        Assert.All(controller.Spells, s => Assert.Equal(0f, s.Timer.TimeLeft));
    }

    [Fact]
    public void KeysAndGemsRaiseNoSpell()
    {
        wallet.AddResource(ResourceType.Key, 2, ResourceOrigin.Forest);
        wallet.AddResource(ResourceType.Gem, 5, ResourceOrigin.Forest);

        // With no spell owned, a gem has nothing to lengthen and must not start one.
        Assert.False(controller.HasSpell);
    }

    [Fact]
    public void AnyChangeOfTheWolfsLifeClearsEverySpellAndRespawningBringsNoneBack()
    {
        controller.Spells[0].LevelUp(3, ResourceOrigin.Cheat);
        controller.Spells[2].LevelUp(1, ResourceOrigin.Cheat);
        DamageTaker taker = controller.GetComponent<PlayerDamageTaker>()!;

        taker.ChangeState(DamageTaker.LifeState.Dying);
        // No frame is stepped after the change of state, so the spells have to be cleared within
        // that call.
        Assert.False(controller.HasSpell);
        Assert.All(controller.Spells, s => Assert.Equal(0f, s.Timer.TimeLeft));

        taker.ChangeState(DamageTaker.LifeState.Dead);
        taker.Respawn();
        host.Step();
        Assert.False(controller.HasSpell);
    }

    [Fact]
    public void AForestScrollBringsTheAlliesExtraScrollsAndLengthensTheOwnedSpells()
    {
        AllyManager allies = AllyManager.InstanceOrNull!;
        // The picked scroll and two extra ones make the three levels expected below.
        allies.extraForestPickScroll.StartValue = 2f;
        allies.spellExtendPercByScroll.StartValue = 10f;

        wallet.AddResource(ResourceType.Scroll, 1, ResourceOrigin.Forest);

        Assert.Equal(3, controller.Spells.Sum(s => s.CurLevel));

        // From a heap neither the extra scrolls nor the lengthening apply.
        int before = controller.Spells.Sum(s => s.CurLevel);
        wallet.AddResource(ResourceType.Scroll, 1, ResourceOrigin.Heap);
        Assert.Equal(before + 1, controller.Spells.Sum(s => s.CurLevel));
    }

    /// <summary>
    /// 10 percent of 90 s is 9 s, granted only when the gem comes from the forest; the same gem
    /// from a heap adds nothing.
    /// </summary>
    [Theory]
    [InlineData(ResourceOrigin.Forest, 9f)]
    [InlineData(ResourceOrigin.Heap, 0f)]
    public void AForestGemLengthensTheOwnedSpellsByTheAlliesShare(ResourceOrigin origin, float expectedGain)
    {
        AllyManager.InstanceOrNull!.spellExtendPercByGem.StartValue = 10f;
        spells.extendSpellMode = SpellManager.ExtendMode.Simple;
        Spell owned = controller.Spells[1];
        owned.LevelUp(1, ResourceOrigin.Cheat);
        owned.Timer.Restart(90f, 60f);

        wallet.AddResource(ResourceType.Gem, 1, origin);

        Assert.Equal(30f + expectedGain, owned.Timer.TimeLeft, 3);
        Assert.Equal(1, controller.Spells.Count(s => s.CurLevel > 0));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void SavedSpellsComeBackOnlyWhenSavingSpellsIsOn(bool saveSpells, int expectedLevel)
    {
        spells.saveSpells = saveSpells;
        // Each entry holds a spell id, a level and the time left. The unknown id must be skipped
        // without an error, and the sum of levels below shows that its 2 levels went to no other
        // spell.
        spells.savedSpells = new() { Tuple.Create(SpellCatalogue.Lightning, 3, 20f), Tuple.Create("NoSuchSpell", 2, 5f) };

        // The flag and the saved list are read from the manager during this call, so both must be
        // set before it.
        controller.InitializeSpells(spells);

        Spell lightning = controller.Spells.Single(s => s.Id == SpellCatalogue.Lightning);
        Assert.Equal(expectedLevel, lightning.CurLevel);
        Assert.Equal(expectedLevel, controller.Spells.Sum(s => s.CurLevel));
        if (saveSpells)
        {
            Assert.Equal(20f, lightning.Timer.TimeLeft, 3);
        }
    }
}
