/*
 * Checks owning, buying, wearing and browsing skins, and the family records and coat achievement
 * that depend on them. Fixture builds a SaveFixture whose SkinManager is filled from the
 * catalogue, and two fixtures over one folder play a save and the next run. Listen hooks the
 * static skin events into one shared list, and tests call it after their set-up so that the list
 * holds just what follows. Dispose releases each fixture a test made.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SkinManagerTests : IDisposable
{
    private readonly List<SaveFixture> fixtures = new();
    private readonly List<string> events = new();

    public void Dispose()
    {
        foreach (SaveFixture fixture in fixtures)
        {
            fixture.Dispose();
        }
    }

    /// <summary>
    /// Prices round to the nearest 50: 120 gives 100 and 130 gives 150. A price of 20 would round
    /// to 0 and is raised to 50, while a free skin stays at 0.
    /// </summary>
    [Theory]
    [InlineData(200, 200f)]
    [InlineData(120, 100f)]
    [InlineData(130, 150f)]
    [InlineData(20, 50f)]
    [InlineData(0, 0f)]
    public void TheExperienceBonusIsThePriceRoundedToFiftyAndAtLeastFiftyForAPricedSkin(int price, float bonus)
    {
        Assert.Equal(bonus, SkinManager.ExpBonusOf(price, 1f, 50f));
    }

    [Fact]
    public void TheDefaultSkinIsOwnedAndWornFromTheStart()
    {
        SaveFixture f = Fixture();

        Assert.Equal("Grey", f.Skins.DefaultSkin!.Id);
        Assert.Same(f.Skins.DefaultSkin, f.Player.CurSkin);
        Assert.Contains("Grey", f.Skins.acquiredSkinIds);
        Assert.DoesNotContain("Snow", f.Skins.acquiredSkinIds);
    }

    [Fact]
    public void BuyingPaysTheGemsGrantsTheBonusAndAnOwnedSkinIsNeverBoughtAgain()
    {
        SaveFixture f = Fixture();
        Skin snow = f.Skins.Find("Snow")!;
        f.Resources.AddResource(ResourceType.Gem, 500, ResourceOrigin.Cheat);
        float experience = f.Player.curExperience;
        Listen();

        f.Skins.BuySkin(snow);
        // The second purchase must change nothing: 500 - 200 leaves 300 gems rather than 100, and
        // the bonus of 200 is granted once.
        f.Skins.BuySkin(snow);

        Assert.True(snow.IsAcquired);
        Assert.Equal(300, f.Resources.GetResourceCount(ResourceType.Gem));
        Assert.Equal(experience + 200f, f.Player.curExperience, 3);
        Assert.Equal(new[] { "acquired", "bought" }, events);
        Assert.False(f.Skins.CanBuySkin(snow));
    }

    [Fact]
    public void WithoutEnoughGemsBuyingChangesNothingAndASkinNotOwnedCannotBeWorn()
    {
        SaveFixture f = Fixture();
        Skin snow = f.Skins.Find("Snow")!;
        // One gem short of Snow's price of 200, which tests the edge of the check.
        f.Resources.AddResource(ResourceType.Gem, 199, ResourceOrigin.Cheat);
        Listen();

        f.Skins.BuySkin(snow);
        f.Skins.SetSkin(f.Player, snow);

        Assert.False(snow.IsAcquired);
        Assert.Equal(199, f.Resources.GetResourceCount(ResourceType.Gem));
        Assert.Same(f.Skins.DefaultSkin, f.Player.CurSkin);
        Assert.Empty(events);
    }

    [Fact]
    public void ABrowsedPairRaisesOnlyWhatChangedSkinFirst()
    {
        SaveFixture f = Fixture();
        Skin snow = f.Skins.Find("Snow")!;
        Listen();

        // The first pair changes both parts and raises skin, then character. Repeating it raises
        // nothing, and the third pair keeps the character, so it raises skin alone.
        f.Skins.BrowsedSkin = (f.Player, snow);
        f.Skins.BrowsedSkin = (f.Player, snow);
        f.Skins.BrowsedSkin = (f.Player, f.Skins.DefaultSkin);

        Assert.Equal(new[] { "skin", "character", "skin" }, events);
    }

    [Fact]
    public void SavingAndLoadingKeepTheOwnedAndTheWornSkins()
    {
        string folder = SaveFixture.NewFolder();
        SaveFixture first = Fixture(folder);
        first.Resources.AddResource(ResourceType.Gem, 500, ResourceOrigin.Cheat);
        Skin ember = first.Skins.Find("Ember")!;
        first.Skins.BuySkin(ember);
        first.Skins.SetSkin(first.Player, ember);
        first.Save.SaveToLocal();

        // Building a fixture over a folder that holds a save also loads it, so no load call is
        // needed.
        SaveFixture second = Fixture(folder);

        Assert.Contains("Ember", second.Skins.acquiredSkinIds);
        Assert.True(second.Skins.Find("Ember")!.IsAcquired);
        Assert.Equal("Ember", second.Player.CurSkin!.Id);
    }

    [Fact]
    public void ALoadedSkinIdThatNamesNoSkinDressesTheWolfInTheDefaultSkin()
    {
        string folder = SaveFixture.NewFolder();
        SaveFixture first = Fixture(folder);
        // Written straight into the saved field, because SetSkin takes a skin and could not store
        // an id that names none.
        first.Skins.playerSkinId = "NoSuchCoat";
        first.Save.SaveToLocal();

        SaveFixture second = Fixture(folder);

        Assert.Same(second.Skins.DefaultSkin, second.Player.CurSkin);
        // The fallback also corrects the saved id, so the next save no longer carries the unknown
        // name.
        Assert.Equal("Grey", second.Skins.playerSkinId);
    }

    [Fact]
    public void AFamilyRecordWithoutAValidSkinWearsTheDefaultSkin()
    {
        SaveFixture f = Fixture();
        var empty = new FamilyManager.FamilyMemberData();
        var unknown = new FamilyManager.FamilyMemberData { skinId = "NoSuchCoat" };

        Assert.Same(f.Skins.DefaultSkin, empty.CurSkin);
        // Checked after CurSkin has been read: by then the record holds the default id as well as
        // showing the default skin.
        Assert.Equal("Grey", empty.skinId);
        Assert.Same(f.Skins.DefaultSkin, unknown.CurSkin);
    }

    [Fact]
    public void ALoadOfAnOlderSaveKeepsTheSkinsOwnedSinceAndTheNextSaveKeepsThemToo()
    {
        string folder = SaveFixture.NewFolder();
        SaveFixture f = Fixture(folder);
        f.SignIn();
        // This cloud save is made while only the default skin is owned, which makes it older than
        // the purchase of Snow below.
        f.Save.SaveToCloud();
        f.Frames();
        f.Resources.AddResource(ResourceType.Gem, 500, ResourceOrigin.Cheat);
        f.Skins.BuySkin(f.Skins.Find("Snow"));

        f.Save.LoadFromCloud();
        // Frames are run after each cloud call before its result is relied on. Loading must merge
        // the owned skins with the saved ones; replacing them would lose Snow.
        f.Frames();
        Assert.Contains("Snow", f.Skins.acquiredSkinIds);
        Assert.Contains("Grey", f.Skins.acquiredSkinIds);
        f.Save.SaveToLocal();

        SaveFixture again = Fixture(folder);
        Assert.True(again.Skins.Find("Snow")!.IsAcquired);
    }

    [Fact]
    public void TheCoatAchievementCountsCoatsBoughtBeforeItStartedAndEachOneAfter()
    {
        SaveFixture f = Fixture();
        f.Resources.AddResource(ResourceType.Gem, 5000, ResourceOrigin.Cheat);
        f.Skins.BuySkin(f.Skins.Find("Snow"));
        var manager = new GameObject("AchievementManager").AddComponent<AchievementManager>();
        BuySkinAchievement coats = new GameObject("Coats", manager.Transform).AddComponent<BuySkinAchievement>();
        coats.androidId = "coats";
        coats.targetProgress = 3f;
        // Runs after the target and id are set and after Snow is bought, so the first progress has
        // to come from skins already owned.
        manager.Init();
        f.Frames();
        // Grey is owned too, yet progress is 1: the default skin does not count as a bought coat.
        Assert.Equal(1f, coats.CurProgress);

        // Whichever skin comes first is taken, and the 5000 gems above are there to cover its
        // price.
        Skin other = f.Skins.Skins.First(s => !s.IsAcquired);
        f.Skins.BuySkin(other);

        Assert.Equal(2f, coats.CurProgress);
    }

    private SaveFixture Fixture(string? folder = null)
    {
        // The catalogue is filled in the configure callback, since saved ids can be matched only
        // to skins that exist. SkinManager is found by name as a sibling of SaveManager.
        var f = new SaveFixture(folder, save => SkinCatalogue.Populate(save.Transform.Parent!.Find("SkinManager")!.GameObject.GetComponent<SkinManager>()!));
        fixtures.Add(f);
        return f;
    }

    private void Listen()
    {
        // Short words in one list let a test compare the order across the four events as well as
        // their number.
        SkinManager.SkinAcquired += (_, _) => events.Add("acquired");
        SkinManager.SkinBought += (_, _) => events.Add("bought");
        SkinManager.BrowsedSkinChanged += (_, _) => events.Add("skin");
        SkinManager.BrowsedCharacterChanged += (_, _) => events.Add("character");
    }
}
