/*
 * Checks how companions that join and leave show up in the companion icons and in the effect
 * window's explanations. The constructor starts the game on the interface rig, creates an ally
 * spawner and registers two schemes. Join hands a squad to the spawner; the tests then read the
 * icon maps at once, or step for a share or multiple of the guide delay to see whether an
 * explanation opens. Icons are mapped both by squad and by scheme, and come from a pool.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Frame;

/// <summary>Companions in the game window's companion icons and in the effect window, over the game's interface.</summary>
public sealed class CompanionEffectsTests : IDisposable
{
    private readonly InterfaceRig rig = new();
    private readonly AllySpawner allies;
    private readonly AllyScheme fox = new("fox_friend", "fox");
    private readonly AllyScheme hare = new("hare_friend", "hare");

    public CompanionEffectsTests()
    {
        rig.StartToMenu();
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        // The spawner is made by hand and set up as the singleton here, before a companion joins
        // through it.
        allies = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        allies.InitializeSingleton();
        AllyManager.Instance!.Schemes.Add(fox);
        AllyManager.Instance.Schemes.Add(hare);
        // Only the fox gets sprites; the hare serves where just the identity or the order of the
        // icons matters.
        UIManager.Instance!.allySprites.Add(new UIManager.AllySprite { schemeId = fox.Id, sprite = InterfaceIcons.Fox, effectSprite = InterfaceIcons.Health, effectImproveSprite = InterfaceIcons.Armor });
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private static EffectWindow Window => EffectWindow.Instance!;

    private static CompanionsPanel Icons => CompanionsPanel.Instance!;

    private static float Delay => GuideManager.Instance!.EffectGuideDelay;

    /// <summary>
    /// Builds a squad with a single member of the scheme and adds it with a full 60-second timer.
    /// The scheme is set and the member added before AddCompanion, because the icon is filed under
    /// that scheme as soon as the companion joins. The timer is returned so that a test can see it
    /// run out.
    /// </summary>
    private (Squad Squad, Timer Timer) Join(AllyScheme scheme)
    {
        Squad squad = new GameObject("Companion " + scheme.Id).AddComponent<Squad>();
        NPC member = new GameObject(scheme.Id).AddComponent<NPC>();
        member.AllyScheme = scheme;
        squad.AddMember(member);
        var timer = new Timer(60f, Timer.StartState.Full);
        allies.AddCompanion(squad, timer);
        return (squad, timer);
    }

    [Fact]
    public void ANewKindOfCompanionIsExplainedAfterTheDelayWithoutReleaseAndItsIconOffersTheRelease()
    {
        (Squad squad, Timer timer) = Join(fox);
        // At 0.8 of the delay nothing may have opened. The wait after it allows one more delay, so
        // the window has to open by about 1.8 delays.
        rig.Step(HeadlessHost.FramesIn(Delay * 0.8f));
        Assert.False(Window.IsOpened);
        Assert.True(rig.StepUntil(() => Window.IsOpened, Delay));
        Assert.True(Window.companionIcon!.GameObject.ActiveSelf);
        Assert.Equal(EffectWindow.NewCompanionTitle, Window.windowTitleLoc!.Term);
        Assert.Equal("Effects/fox_friend_1Name", Window.effectTitleLoc!.Term);
        Assert.False(Window.releaseButton!.ActiveSelf);
        Assert.True(Window.resumeButton!.ActiveSelf);
        Assert.False(Window.upgradePanel!.ActiveSelf);
        Assert.False(Window.companionIcon.improveBuffIcon!.GameObject.ActiveSelf);
        Window.Back();

        // The second opening goes through the icon: the title for a new companion is gone, and the
        // release that the first explanation withheld is offered.
        Icons.OpenEffectDescription(Icons.SquadToPanel[squad]);
        Assert.True(Window.IsOpened);
        Assert.False(Window.windowTitleLoc.GameObject.ActiveSelf);
        Assert.True(Window.releaseButton.ActiveSelf);
        Assert.True(Window.releaseButtonSpace!.ActiveSelf);
        Assert.True(Window.returnButton!.ActiveSelf);
        Assert.Same(squad, Window.CompanionSquad);

        // Fetched before the release, so the check below does not rely on the map still holding
        // the squad afterwards.
        EffectPanel icon = Icons.SquadToPanel[squad];
        Window.ReleaseCompanion();
        Assert.True(timer.Expired);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.True(rig.Game.IsOpened);
        Assert.Null(Window.CompanionSquad);
    }

    [Fact]
    public void ACompanionThatLeavesBeforeItsExplanationIsNotExplainedLater()
    {
        (Squad squad, _) = Join(fox);
        Assert.Equal(1, Window.PendingCompanionCount);

        // The companion leaves while its explanation is still pending, so the queue must drop it.
        // Three delays are then ample for a leftover entry to show itself.
        allies.RemoveCompanion(squad);
        rig.Step(HeadlessHost.FramesIn(Delay * 3f));

        Assert.False(Window.IsOpened);
        Assert.Equal(0, Window.PendingCompanionCount);
    }

    [Fact]
    public void NoCompanionIsExplainedWhileAnotherWindowIsOpen()
    {
        HintsWindow.Instance!.Open();
        // The companion joins while the hints window is up. Returning to the game and waiting
        // three delays shows that its explanation is not made up for later.
        Join(fox);
        rig.Game.Open();
        rig.Step(HeadlessHost.FramesIn(Delay * 3f));

        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void ACompanionsIconAppearsOnJoiningAndALeftCompanionsIconServesTheNextOne()
    {
        // Measured before the join, which must take exactly one icon from the pool.
        int pooled = Icons.PooledCount;
        (Squad first, _) = Join(fox);
        EffectPanel icon = Icons.SquadToPanel[first];
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Same(InterfaceIcons.Fox, icon.icon!.Sprite);
        Assert.Same(InterfaceIcons.Health, icon.buffIcon!.Sprite);
        Assert.True(icon.buffIcon.GameObject.ActiveSelf);
        Assert.False(icon.improveBuffIcon!.GameObject.ActiveSelf);
        Assert.Same(icon, Icons.AllySchemeToPanel[fox]);
        Assert.Equal(pooled - 1, Icons.PooledCount);

        allies.RemoveCompanion(first);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.False(Icons.AllySchemeToPanel.ContainsKey(fox));

        (Squad second, _) = Join(hare);
        // The very same icon object comes back for the hare, so it must no longer be listed under
        // the fox.
        Assert.Same(icon, Icons.SquadToPanel[second]);
        Assert.False(Icons.AllySchemeToPanel.ContainsKey(fox));
        Assert.Same(icon, Icons.AllySchemeToPanel[hare]);
    }

    [Fact]
    public void IconsStandInTheOrderTheCompanionsJoinedNewestLast()
    {
        (Squad first, _) = Join(fox);
        (Squad second, _) = Join(hare);

        // A lower sibling index stands earlier in the row, so the first companion must have the
        // smaller one.
        Assert.True(Icons.SquadToPanel[first].Transform.GetSiblingIndex() < Icons.SquadToPanel[second].Transform.GetSiblingIndex());
    }
}
