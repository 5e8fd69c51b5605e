/*
 * Tests the panels over companion squads and family members, together with the bubble that shows a
 * member's wish. The constructor sets up a fight rig, interface tables, the creature catalogue, a
 * camera and the panel manager. Companion adds a squad with one fox, whose panel is looked up by
 * the squad's object rather than the fox's. Tests change health, membership or wishes, step long
 * enough for the panels to fade, and read visibility and alpha. Wishes come from the static
 * FamilyPanel.DemandOf, which Dispose clears.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The panels over companions, ally squads and the family, and the wish bubble they carry.</summary>
public sealed class FriendPanelsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly ExternalPanels panels;

    public FriendPanelsTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        rig = new FightRig();
        // Without regeneration, health that a test sets is not raised again while frames are
        // stepped.
        rig.Creatures.healthRegen = 0f;
        InterfaceTables.Populate(CombatRig.Manager<UIManager>());
        CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), rig.Creatures, rig.Enemies);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        panels = PanelsCanvas.Build();
    }

    public void Dispose()
    {
        // The delegate is static and would outlive this test, so a later one would see wishes it
        // did not set.
        FamilyPanel.DemandOf = null;
        host.Dispose();
    }

    /// <summary>
    /// Creates a one-fox squad in view of the camera. It is entered in the enemy spawner's table
    /// before the ally spawner takes it as a companion, so it can already be found by its object.
    /// </summary>
    private (Squad Squad, NPC Member) Companion(float health = 100f)
    {
        // The population's first full respawn, which sends companions away, is behind us.
        host.Step(2);
        Squad squad = new GameObject("Companions").AddComponent<Squad>();
        NPC fox = rig.Creature("Fox", squad, new Vector3(2f, 0f, 6f), health);
        EnemySpawner.Instance!.GOToSquad[squad.GameObject] = squad;
        AllySpawner.Instance!.AddCompanion(squad, new Timer(60f));

        return (squad, fox);
    }

    [Fact]
    public void ACompanionsPanelIsInvisibleAtFullHealthOutOfAFightAndShowsWhenBadlyHurt()
    {
        // Held still, so the bar shows exactly the health set below.
        rig.Creatures.playerFlockHealthRegen.StartValue = 0f;
        (Squad squad, NPC fox) = Companion();
        // Leaves time for a fade in, so an alpha of 0 means the panel is kept invisible and has
        // not merely failed to appear yet.
        host.StepSeconds(0.6f);
        var panel = (CompanionPanel)panels.TargetGOToPanel[squad.GameObject];
        Assert.Same(fox, panel.Companion);
        Assert.Equal(0f, panel.CurAlpha);

        // 4 of 100 health is low enough to count as badly hurt, and the bar has to show that same
        // number.
        fox.DamageTaker!.SetupCurHealth(4f);
        host.StepSeconds(0.6f);
        Assert.False(panel.HasToBeHidden(squad.GameObject));
        Assert.True(panel.CurAlpha > 0.9f);
        Assert.Equal(4f, panel.healthBar!.TargetValue, 2);
    }

    [Fact]
    public void ACompanionSquadWithNoLivingMemberKeepsItsPanelInvisibleAtItsLastPlace()
    {
        (Squad squad, NPC fox) = Companion();
        host.StepSeconds(0.6f);
        var panel = (CompanionPanel)panels.TargetGOToPanel[squad.GameObject];
        // Read while the fox is still a member; afterwards there is no living member to take a
        // position from, and the panel must fall back on this place.
        Vector3 centre = squad.Center;

        squad.RemoveMember(fox);
        Assert.Empty(squad.AliveMembers);
        host.StepSeconds(0.6f);

        Assert.Equal(centre, panel.GetTargetPosition(squad.GameObject));
        Assert.Equal(Vector3.Zero, panel.GetWorldPositionOffset(squad.GameObject));
        Assert.Equal(0f, panel.GetCustomAlphaMultiplier(squad.GameObject));
        // The defend panel's template is asked directly, so its rules for an empty squad are
        // tested without an active defend panel.
        var defend = (DefendPanel)panels.defendPanelsData.TemplatePanel!;
        Assert.Equal(centre, defend.GetTargetPosition(squad.GameObject));
        Assert.Equal(0f, defend.GetCustomAlphaMultiplier(squad.GameObject));
        Assert.False(defend.DefineTargetActiveState(squad.GameObject));
    }

    [Theory]
    [InlineData("Dig", "Dig")]
    [InlineData("Mushroom", "Food")]
    [InlineData("fox", "Enemy")]
    [InlineData("no_such_creature", "")]
    public void AWishShowsItsIconAndAnUnknownOneNone(string demand, string shown)
    {
        var panel = (FamilyPanel)panels.familyPanelsData.TemplatePanel!;
        DemandPanel bubble = panel.demandInfo!;
        // A first wish leaves the creature icon on, so each row also proves that the old icon is
        // cleared. For an unknown wish the bubble and the child icon stay, but none of the
        // specific icons do.
        bubble.SetDemand("hare", true);
        Assert.True(bubble.enemyIcon!.GameObject.ActiveSelf);

        bubble.SetDemand(demand, true);

        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.True(bubble.childIconGO!.ActiveSelf);
        Assert.False(bubble.giftIconGO!.ActiveSelf);
        Assert.Equal(shown == "Dig", bubble.digIconGO!.ActiveSelf);
        Assert.Equal(shown == "Food", bubble.foodIcon!.GameObject.ActiveSelf);
        Assert.Equal(shown == "Enemy", bubble.enemyIcon.GameObject.ActiveSelf);
        Assert.False(bubble.minibossIconGO!.ActiveSelf);
        if (shown == "Food")
        {
            Assert.Same(InterfaceIcons.Mushroom, bubble.foodIcon.Sprite);
        }
    }

    [Fact]
    public void AFamilyMemberShowsItsWishAloneWhenWellAndItsHealthWhenBadlyHurtButNothingWhenInjured()
    {
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(-2f, 0f, 6f));
        // Only the spouse has a wish; null stands for having none.
        FamilyPanel.DemandOf = member => member == spouse ? "Mushroom" : null;
        host.StepSeconds(0.6f);
        var panel = (FamilyPanel)panels.TargetGOToPanel[spouse.GameObject];
        Assert.False(panel.npcShortPanel!.ActiveSelf);
        Assert.True(panel.demandInfo!.GameObject.ActiveSelf);
        Assert.True(panel.demandInfo.foodIcon!.GameObject.ActiveSelf);

        FamilyMemberDamageTaker taker = spouse.DamageTaker!;
        rig.Creatures.surrenderHealth = 1f;
        // 4 percent of maximum health brings up the health part while the panel stays active. The
        // 0.5 set further down is below the surrender health of 1, and that, with the wolf down,
        // makes the member injured.
        taker.SetupCurHealth(taker.MaxHealth * 0.04f);
        host.Step();
        Assert.True(panel.npcShortPanel.ActiveSelf);
        Assert.True(panel.DefineTargetActiveState(spouse.GameObject));

        // A member can be injured only in a fight or while the wolf is down.
        rig.Player.DamageTaker!.Die(false);
        taker.SetupCurHealth(0.5f);
        Assert.True(taker.IsInjured);
        Assert.False(panel.DefineTargetActiveState(spouse.GameObject));

        // Taking the wish away must close the bubble on the next frame, even though the member is
        // injured by now.
        FamilyPanel.DemandOf = null;
        host.Step();
        Assert.False(panel.demandInfo.GameObject.ActiveSelf);
    }
}
