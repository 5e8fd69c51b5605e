/*
 * Checks the row of spell and buff icons in the booted main scene, and the effect window opened
 * from it. Tests level spells or turn buffs on, step so that the row catches up, then read the
 * panel that PanelOf gives for the effect. A panel's place in the row is its sibling index: spells
 * stand before buffs, and the newest comes first within its kind. The front spell's panel also
 * carries the right-spell mark as a guide id. The effect window opens from a press on an icon or,
 * for a new buff, by itself after the guide delay.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: the spells and buffs row of the game window and the effect window it opens.</summary>
public sealed class EffectsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> guideChanges = new();

    public EffectsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
    }

    public void Dispose() => host.Dispose();

    private static BuffsAndSpellsPanel Row => BuffsAndSpellsPanel.Instance!;

    private static EffectWindow Window => EffectWindow.Instance!;

    private static PlayerSpellController Spells => PlayerSpawner.Player!.SpellController!;

    /// <summary>
    /// Throws when the player has no spell with this id, so a missing spell stops the test here.
    /// </summary>
    private static Spell SpellOf(string id) => Spells.Spells.First(spell => spell.Id == id);

    private static PlayerBuff Saturation => PlayerManager.Instance!.NameToBuff[PlayerTuning.SaturationBuffName];

    [Fact]
    public void ANewSpellGoesFirstAndBecomesTheRightSpellPanelAndTheBadgeShowsFromLevelTwo()
    {
        Spell fireball = SpellOf(SpellCatalogue.Fireball);
        Spell shield = SpellOf(SpellCatalogue.IceShield);
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        host.Step();
        EffectPanel first = Row.PanelOf(fireball)!;
        Assert.False(first.levelPanel!.ActiveSelf);
        Assert.Same(InterfaceIcons.Fireball, first.icon!.Sprite);
        Assert.Same(first, BuffsAndSpellsPanel.RightSpellPanel);
        Assert.Equal([EffectPanel.RightSpellPanelId], first.GuideStrIds);
        // Subscribed once the panel already has its mark, so the list records only later changes.
        // The same holds for the shield's panel below.
        first.GuideStrIdsChanged += (_, _) => guideChanges.Add("fireball");

        shield.LevelUp(1, ResourceOrigin.Cheat);
        host.Step();
        EffectPanel second = Row.PanelOf(shield)!;
        second.GuideStrIdsChanged += (_, _) => guideChanges.Add("shield");
        // Index 0 is the front: the newer spell pushes the fireball back and takes its mark.
        Assert.Equal(0, second.Transform.GetSiblingIndex());
        Assert.Same(second, BuffsAndSpellsPanel.RightSpellPanel);
        Assert.Empty(first.GuideStrIds);
        Assert.Equal([EffectPanel.RightSpellPanelId], second.GuideStrIds);

        // A level-up counts like a new spell for the order, so the fireball moves from behind the
        // shield back to index 0 and regains the mark.
        fireball.LevelUp(2, ResourceOrigin.Cheat);
        host.Step();
        Assert.Equal(0, first.Transform.GetSiblingIndex());
        Assert.True(first.levelPanel.ActiveSelf);
        Assert.Equal("2", first.levelText!.Content);
        Assert.Same(first, BuffsAndSpellsPanel.RightSpellPanel);
        // The fireball lost the mark to the shield, then took it back, and the shield lost it.
        Assert.Equal(["fireball", "fireball", "shield"], guideChanges);

        fireball.Stop();
        shield.Stop();
        host.Step();
        // With both spells stopped no panel may hold the mark, and the fireball's panel must be
        // unlinked and hidden, not left standing in the row.
        Assert.Null(Row.PanelOf(fireball));
        Assert.Null(BuffsAndSpellsPanel.RightSpellPanel);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASpellWaitingForItsConditionsShowsTheWaitingFill()
    {
        // Out of a fight the fireball waits.
        Spell fireball = SpellOf(SpellCatalogue.Fireball);
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        host.Step(2);
        EffectPanel panel = Row.PanelOf(fireball)!;
        Assert.False(fireball.IsEnabled);
        Assert.True(panel.disabledFill!.GameObject.ActiveSelf);
        Assert.False(panel.fill!.GameObject.ActiveSelf);

        // Removing the conditions lets the spell run without staging a fight. The two fills must
        // then swap, since one stands for waiting and the other for running.
        fireball.SpellData.conditions = SpellCondition.None;
        host.Step(2);
        Assert.True(fireball.IsEnabled);
        Assert.True(panel.fill.GameObject.ActiveSelf);
        Assert.False(panel.disabledFill.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANewBuffGoesInFrontOfTheBuffsButBehindTheSpells()
    {
        Spell fireball = SpellOf(SpellCatalogue.Fireball);
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        CheerfulBuff cheerful = CheerfulBuff.Instance!;
        // The cheerful buff has to be on before Saturation, as the older of the two. It may be on
        // already and is then left alone.
        if (!cheerful.IsTurnedOn)
        {
            cheerful.TurnOn();
        }

        // Turned on last, so plain newest-first order would put it at index 0. The expected order
        // is the spell, Saturation, then the cheerful buff.
        Saturation.TurnOn();
        host.Step();

        int spell = Row.PanelOf(fireball)!.Transform.GetSiblingIndex();
        int saturation = Row.PanelOf(Saturation)!.Transform.GetSiblingIndex();
        int rest = Row.PanelOf(cheerful)!.Transform.GetSiblingIndex();
        Assert.True(spell < saturation, "the spell stays first");
        Assert.True(saturation < rest, "the newer buff is in front of the older one");

        // Turning on a buff that is already on must not add a second entry. Keys are compared by
        // reference, so only this very buff is counted.
        Saturation.TurnOn();
        Assert.Equal(1, Row.EffectToPanel.Count(entry => ReferenceEquals(entry.Key, Saturation)));
    }

    [Fact]
    public void PressingASpellIconExplainsItAsNewOnceAndAsOpenedByThePlayer()
    {
        var openings = new List<bool>();
        // Records for each opening whether it counts as the player's; the click and the direct
        // call below must both give true.
        EffectWindow.OpenedForSpell += (_, args) => openings.Add(args.wasOpenedByPlayer);
        Spell fireball = SpellOf(SpellCatalogue.Fireball);
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        host.Step(2);

        // Clicks through the interface instead of calling the row, so the wiring from the icon's
        // child to the effect window is covered too.
        host.Click(Row.PanelOf(fireball)!.Transform.Find("Back")!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(Window.IsOpened);
        Assert.True(Window.windowTitleLoc!.GameObject.ActiveSelf);
        Assert.Equal(EffectWindow.NewSpellTitle, Window.windowTitleLoc.Term);
        Assert.Equal("Effects/Fireball_1Name", Window.effectTitleLoc!.Term);
        Assert.Equal("Effects/Fireball_2Description", Window.descriptionLoc!.Term);
        Assert.True(Window.spellIcon!.GameObject.ActiveSelf);
        Assert.False(Window.buffIcon!.GameObject.ActiveSelf);
        Assert.True(Window.returnButton!.ActiveSelf);
        Assert.False(Window.resumeButton!.ActiveSelf);
        Assert.False(Window.releaseButton!.ActiveSelf);
        Assert.False(Window.upgradePanel!.ActiveSelf);
        Assert.True(GuideManager.Instance!.wasSpellEffectWindowOpenedByPlayer);

        host.PressKey(Key.Escape);
        Assert.True(GameWindow.Instance!.IsOpened);
        // Second opening of the same spell: it has been explained by now, so the new-spell title
        // stays hidden.
        Row.OpenEffectDescription(Row.PanelOf(fireball)!);
        Assert.False(Window.windowTitleLoc.GameObject.ActiveSelf);
        Assert.Equal([true, true], openings);
    }

    [Fact]
    public void ABuffTurnedOnForTheFirstTimeOpensItsExplanationAfterTheDelayWithTheResumeButtonAndOnlyOnce()
    {
        float delay = GuideManager.Instance!.EffectGuideDelay;
        Saturation.TurnOn();
        // The window must be shut at 0.8 of the delay and then has one more delay to open. With a
        // delay of 2 seconds, for instance, it is shut at 1.6 and open by about 3.6.
        host.StepSeconds(delay * 0.8f);
        Assert.False(Window.IsOpened);
        Assert.True(host.StepUntil(() => Window.IsOpened, delay));
        Assert.True(Window.buffIcon!.GameObject.ActiveSelf);
        Assert.Equal(EffectWindow.NewEffectTitle, Window.windowTitleLoc!.Term);
        // An explanation that opens by itself offers resume, while one opened from an icon offers
        // return.
        Assert.True(Window.resumeButton!.ActiveSelf);
        Assert.False(Window.returnButton!.ActiveSelf);

        Window.Back();
        // Turning the buff off first makes the next TurnOn a real second start. Three delays then
        // pass to show that it brings no second explanation.
        Saturation.TurnOff();
        Saturation.TurnOn();
        host.StepSeconds(delay * 3f);
        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void PressingABuffIconExplainsThatBuff()
    {
        Saturation.TurnOn();
        host.Step();
        // Pressed one step after the buff starts, before its automatic explanation is due. Opening
        // it by hand has to settle that, so the buff is no longer pending at the end.
        Row.OpenEffectDescription(Row.PanelOf(Saturation)!);

        Assert.True(Window.IsOpened);
        Assert.Equal("Effects/SaturationBuff_1Name", Window.effectTitleLoc!.Term);
        Assert.True(Window.returnButton!.ActiveSelf);
        Assert.False(Window.IsBuffPending(Saturation));
    }
}
