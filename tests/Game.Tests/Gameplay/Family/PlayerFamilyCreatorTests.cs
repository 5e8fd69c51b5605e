/*
 * Drives a PlayerFamilyCreator on a headless host and checks when a cub may be made, what it costs
 * and what sets the making off. The constructor gives the shared starting state: a spouse, no cub,
 * and two rows of conditions (level 5 for 100 gems, level 12 for 300). A test then sets level,
 * gems and flags, and either calls the creator directly or steps the host so that its frame update
 * runs. The starts counter, fed by the creator's event, tells how many makings began.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>When the wolf may get a cub, and how the making starts: by the button, or by itself with automatic making.</summary>
public sealed class PlayerFamilyCreatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerManager players;
    private readonly FamilyManager family;
    private readonly ResourceManager wallet;
    private readonly PlayerFamilyCreator creator;
    private int starts;

    public PlayerFamilyCreatorTests()
    {
        players = CombatRig.Manager<PlayerManager>();
        family = CombatRig.Manager<FamilyManager>();
        wallet = CombatRig.Manager<ResourceManager>();
        family.SetScheme(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildStartStage });
        family.SetScheme(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildMidStage });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse });
        // The row in force follows the number of cubs: the first row rules with none, the second
        // after one, and the last goes on giving the level once all are used.
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 5, cost = 100 });
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 12, cost = 300 });
        Player player = CombatRig.Player(Vector3.Zero);
        creator = player.GameObject.AddComponent<PlayerFamilyCreator>();
        creator.Initialize();
        PlayerFamilyCreator.MakingChildStarted += (_, _) => starts++;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void LevelGemsAndNoGrowingChildAllowACubWhenMakingIsByHand()
    {
        // Left at its default, as in the automatic tests, this flag makes the cost 0 and lets
        // frames start a making; turned off, gems are spent.
        family._autoChildMaking = false;
        players.level = 5;
        wallet.AddResource(ResourceType.Gem, 100, ResourceOrigin.Other);
        Assert.True(creator.CanMakeChild());

        Assert.True(creator.MakeChild(false));
        Assert.Equal(0, wallet.GetResourceCount(ResourceType.Gem));
        Assert.False(creator.CanMakeChild());
        // Ends the cub's growth; while one is growing, neither level nor gems would make the last
        // check true.
        family.AddExperience(5000f, family.GrowingChild!);

        players.level = 12;
        // 299 gems are one short of the second row's 300, so the next single gem shows that the
        // limit is inclusive.
        wallet.AddResource(ResourceType.Gem, 299, ResourceOrigin.Other);
        Assert.False(creator.CanMakeChild());
        wallet.AddResource(ResourceType.Gem, 1, ResourceOrigin.Other);
        Assert.True(creator.CanMakeChild());
    }

    [Fact]
    public void AutomaticMakingStartsOnTheFirstFrameItIsAllowedButNotWhileTheWolfSleeps()
    {
        players.level = 4;
        host.Step(3);
        Assert.Equal(0, starts);
        Assert.Equal(0, creator.NewChildCost);

        players.level = 5;
        players.isSleeping = true;
        // The level now suffices, so sleep alone holds the start back.
        host.Step(3);
        Assert.Equal(0, starts);

        players.isSleeping = false;
        host.Step();
        Assert.Equal(1, starts);
        Assert.True(creator.IsMakingChild);

        // The making window ends it; the family's new member clears the making.
        host.Step(3);
        Assert.Equal(1, starts);
        Assert.True(family.MakeChild(true));
        Assert.False(creator.IsMakingChild);
    }

    [Fact]
    public void WithEveryRowUsedTheLastRowHoldsNoCubIsMadeByItselfAndTheNextReplacesTheLast()
    {
        players.level = 20;
        // Two grown cubs use up both rows, and level 20 meets either, so the missing start comes
        // from the full family and not from the level.
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });

        host.Step(3);

        Assert.Equal(0, starts);
        Assert.Equal(12, creator.LevelForNewChild);
        Assert.Equal(0, creator.NewChildCost);
        Assert.True(creator.NeedToReleaseChild);
        Assert.True(creator.CanMakeChild());
    }

    [Fact]
    public void ASecondPressWhileAMakingRunsDoesNothing()
    {
        family._autoChildMaking = false;
        players.level = 5;
        wallet.AddResource(ResourceType.Gem, 100, ResourceOrigin.Other);
        int updates = 0;
        // Subscribed after level and gems are set, so only updates caused by the presses and the
        // frame are counted.
        PlayerFamilyCreator.CanMakeChildUpdated += (_, _) => updates++;

        Howlwood.Game.Quorvin.Input.OnMakeChildPressed();
        Howlwood.Game.Quorvin.Input.OnMakeChildPressed();
        host.Step();

        Assert.Equal(1, starts);
        Assert.False(creator.CanMakeChild());
        Assert.Equal(0, updates);
    }

    [Fact]
    public void AutomaticMakingWaitsWhileAnotherWindowHoldsTheScreen()
    {
        var game = new GameObject("GameWindow").AddComponent<GameWindow>();
        var other = new GameObject("OtherWindow").AddComponent<OtherWindow>();
        game.OnInitializeUI();
        other.OnInitializeUI();
        players.level = 5;
        // The level already allows a start, which leaves the open window as the only thing in the
        // way.
        other.Open();
        host.Step(3);
        Assert.Equal(0, starts);

        game.Open();
        host.Step();
        Assert.Equal(1, starts);
    }

    private sealed class OtherWindow : Howlwood.Game.Quorvin.Window
    {
        /// <summary>
        /// The odd spelling must match the base method it overrides.
        /// </summary>
        protected override void Initialze()
        {
        }
    }
}
